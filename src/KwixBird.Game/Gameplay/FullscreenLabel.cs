using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The pause menu's fullscreen entry says whether the window is fullscreen now.</summary>
public sealed class FullscreenLabel : Component
{
    public const string On = "FULLSCREEN: ON";
    public const string Off = "FULLSCREEN: OFF";

    public Text Label = null!;

    protected override void LateUpdate()
    {
        string now = Runtime.Current.Window.IsFullscreen ? On : Off;
        if (!ReferenceEquals(Label.Value, now))
        {
            Label.Value = now;
        }
    }
}
