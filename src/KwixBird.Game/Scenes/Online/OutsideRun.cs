using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Shows its target only while no run is being played: on the ready screen and after game over.</summary>
public sealed class OutsideRun : Component
{
    public GameObject Target = null!;
    public GameObject ReadyScreen = null!;

    protected override void LateUpdate()
    {
        bool outside = ReadyScreen.ActiveSelf || GameController.GameOver;
        if (Target.ActiveSelf != outside)
        {
            Target.SetActive(outside);
        }
    }
}
