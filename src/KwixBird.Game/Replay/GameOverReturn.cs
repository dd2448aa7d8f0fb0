using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>In the scene a stopped playback comes back to: shows again the game over the playback was started from.</summary>
public sealed class GameOverReturn : Component
{
    public int Score;

    protected override void Start()
    {
        if (GameController.Instance is { } controller && GameObject.Find(ObjectNames.ReadyScreen) is { } ready)
        {
            controller.ShowGameOverAgain(Score, ready);
        }
    }
}
