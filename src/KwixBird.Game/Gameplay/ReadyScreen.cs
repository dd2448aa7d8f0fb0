using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Waits for the first tap (or space), starts the run and goes away.</summary>
public sealed class ReadyScreen : Component
{
    public GameObject GameController = null!;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space))
        {
            GameController.GetComponent<GameController>()!.StartGame();
            GameObject.SetActive(false);
        }
    }
}
