namespace KwixBird.Game;

/// <summary>The power-up in force during a run.</summary>
public enum CurrentPowerUp
{
    None = 0,
    Zunk = 1,
    Mtn = 2,
    Sanic = 3,
    Illuminati = 4,
    Doritos = 5,
}
