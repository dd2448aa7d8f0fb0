using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Waits for the first tap (or space), starts the run and goes away.</summary>
public sealed class ReadyScreen : Component
{
    public GameObject GameController = null!;

    protected override void Update()
    {
        if (PlayInput.Flapped())
        {
            GameController.GetComponent<GameController>()!.StartGame();
            GameObject.SetActive(false);
        }
    }
}
