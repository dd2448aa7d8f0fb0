using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>A pickup: scrolls left like the pipes; touched by the bird, it sets the power-up and starts its phase.</summary>
public sealed class PowerUp : Component
{
    public const string PlayerTag = "Player";
    public const string ZunkTag = "PowerUp";
    public const string MtnTag = "PowerUpMtn";
    public const string SanicTag = "PowerUpSanic";
    public const string IlluminatiTag = "PowerUpIlluminati";
    public const string DoritosTag = "PowerUpDoritos";

    static PowerUp() => ProgramState.OnReset(static () => CurrentPowerup = CurrentPowerUp.None);

    /// <summary>The power-up in force in the run.</summary>
    public static CurrentPowerUp CurrentPowerup { get; set; }

    public float Speed = 1f;
    public bool shakeCamera = true;

    protected override void Awake() => CurrentPowerup = CurrentPowerUp.None;

    protected override void Update()
    {
        if (GameController.GameOver)
        {
            Enabled = false;
        }
        Transform.Translate(-Speed * Time.deltaTime, 0f, 0f);
        if (Transform.Position.X < -1f)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(PlayerTag) || GameController.GameOver)
        {
            return;
        }
        GameController controller = GameController.Instance!;
        KwixText text = KwixText.Instance!;
        PipeGenerator pipes = PipeGenerator.Instance!;
        switch (Tag)
        {
            case ZunkTag:
                Collect(CurrentPowerUp.Zunk, text.PickWeed, shake: false);
                pipes.StartProGenerator();
                break;
            case MtnTag:
                Collect(CurrentPowerUp.Mtn, text.PickMtn, shakeCamera);
                controller.StartCoroutine(controller.PowerUpWOW());
                pipes.StartMtnGenerator();
                break;
            case SanicTag:
                Collect(CurrentPowerUp.Sanic, text.PickMtn, shakeCamera);
                pipes.StartSanicGenerator();
                break;
            case IlluminatiTag:
                Collect(CurrentPowerUp.Illuminati, text.PickIlluminati, shake: false);
                pipes.StartIlluminatiGenerator();
                break;
            case DoritosTag:
                Collect(CurrentPowerUp.Doritos, text.PickMtn, shakeCamera);
                controller.StartCoroutine(controller.PowerUpDoritos());
                controller.StartCoroutine(controller.PowerUpFucker());
                pipes.StartMtnGenerator();
                break;
        }
        controller.BackgroundAnimation(true);
        controller.SetPowerUp();
        GameObject.SetActive(false);
    }

    private static void Collect(CurrentPowerUp kind, List<string> texts, bool shake)
    {
        CurrentPowerup = kind;
        PowerUpStats.Count(kind);
        KwixText.Instance!.ShowKwixText(KwixText.Instance.GetRandomText(texts));
        if (shake)
        {
            CameraShake.Shake();
        }
    }
}
