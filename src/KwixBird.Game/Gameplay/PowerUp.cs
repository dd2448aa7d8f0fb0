/*
 * Moves a pickup left until it leaves the screen or the bird touches it. A touch looks up the kind
 * by the object's tag, records it in the static CurrentPowerup, which PowerUpAudio and Sanic poll
 * in their own updates, and then starts overlays, pipes and the controller's phase.
 */
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>A pickup: scrolls left like the pipes; touched by the bird, it sets the power-up and starts its phase.</summary>
public sealed class PowerUp : Component
{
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
            // Does not leave the method, so the pickup still moves once in this frame.
            Enabled = false;
        }
        Transform.Translate(-Speed * Time.deltaTime, 0f, 0f);
        // Spawned at x = 1, a pickup with Speed 1 gets here after about two seconds.
        if (Transform.Position.X < -1f)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(Tags.Player) || GameController.GameOver)
        {
            return;
        }
        GameController controller = GameController.Instance!;
        if (PowerUpKinds.WithTag(Tag) is { } kind)
        {
            // Runs first so that CurrentPowerup already holds the new kind when the overlays,
            // pipes and controller start.
            Collect(kind, shake: kind.Shakes && shakeCamera);
            kind.StartOverlays(controller);
            kind.StartPipes(PipeGenerator.Instance!);
        }
        controller.BackgroundAnimation(true);
        controller.SetPowerUp();
        GameObject.SetActive(false);
    }

    private static void Collect(PowerUpKind kind, bool shake)
    {
        CurrentPowerup = kind.Kind;
        PowerUpStats.Count(kind.Kind);
        KwixText text = KwixText.Instance!;
        text.ShowKwixText(text.GetRandomText(kind.Texts(text)));
        if (shake)
        {
            CameraShake.Shake();
        }
    }
}
