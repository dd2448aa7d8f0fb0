using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>A pipe pair: scrolls left at the power-up's speed, shows the power-up's artwork, returns to the pool past the left line.</summary>
public sealed class Pipe : Component
{
    public float Speed;
    public float PowerUpSpeed;
    public float PowerUpSpeedMtn;
    public float PowerUpSpeedSanic;
    public float PowerUpSpeedIlluminati;
    public GameObject Pipe_Up = null!;
    public GameObject Pipe_Down = null!;
    public GameObject Zonko_Up = null!;
    public GameObject Zonko_Down = null!;
    public GameObject Illuminati_Up = null!;
    public GameObject Illuminati_Down = null!;
    public GameObject Mtn_Up = null!;
    public GameObject Mtn_Down = null!;

    protected override void Update()
    {
        if (GameController.GameOver)
        {
            Enabled = false;
        }
        CurrentPowerUp current = PowerUp.CurrentPowerup;
        float speed = current switch
        {
            CurrentPowerUp.Zunk => PowerUpSpeed,
            CurrentPowerUp.Mtn or CurrentPowerUp.Doritos => PowerUpSpeedMtn,
            CurrentPowerUp.Sanic => PowerUpSpeedSanic,
            CurrentPowerUp.Illuminati => KwixBird.Platform.Random.Range(PowerUpSpeedIlluminati / 10f, PowerUpSpeedIlluminati),
            _ => Speed,
        };
        Transform.Translate(-speed * Time.deltaTime, 0f, 0f);
        if (Transform.Position.X < -1f)
        {
            GameObject.SetActive(false);
        }
        ShowArtwork(current);
    }

    /// <summary>A pair taken from the pool is drawn in the frame it comes, before its first update: it comes in the running power-up's artwork.</summary>
    protected override void OnEnable() => ShowArtwork(PowerUp.CurrentPowerup);

    private void ShowArtwork(CurrentPowerUp current)
    {
        PipeStyle style = PowerUpKinds.Of(current).PipeStyle;
        ShowHalves(Pipe_Up, Pipe_Down, style == PipeStyle.Ordinary);
        ShowHalves(Zonko_Up, Zonko_Down, style == PipeStyle.Zunk);
        ShowHalves(Mtn_Up, Mtn_Down, style == PipeStyle.Mtn);
        ShowHalves(Illuminati_Up, Illuminati_Down, style == PipeStyle.Illuminati);
    }

    private static void ShowHalves(GameObject up, GameObject down, bool shown)
    {
        up.SetActive(shown);
        down.SetActive(shown);
    }
}
