/*
 * Puts the restart button and the secret panel on and off, and hands leaderboard and achievement
 * taps to the social manager. GameController.EndGame runs ShowButtons as a coroutine, and
 * GameApp.CurrentMoment reads the restart button's active state to tell the game-over moment from
 * a run still ending.
 */
using System.Collections;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>The game-over buttons (restart, leaderboard, achievements) and the secret panel.</summary>
public sealed class Buttons : Component
{
    public static Buttons? Instance;

    static Buttons() => ProgramState.OnReset(static () => Instance = null);

    public AudioClip? illuminate;
    public GameObject RestartButton2 = null!;
    public GameObject SecretPanel = null!;

    protected override void Awake() => Instance = this;

    /// <summary>Loads the active scene again: a fresh run.</summary>
    public void Restart() => SceneManager.LoadScene(SceneManager.ActiveSceneName!);

    /// <summary>The leaderboard button.</summary>
    public void Share()
    {
        if (illuminate is not null)
        {
            AudioUtility.Instance?.PlayClip(illuminate, false);
        }
        SocialManager.Instance?.AuthenticateLead();
    }

    /// <summary>The achievements button.</summary>
    public void Achieve() => SocialManager.Instance?.AuthenticateAch();

    /// <summary>
    /// Shows nothing until the caller passes the result to StartCoroutine; the 1.5 s delay brings
    /// the button one second after GameController's panel.
    /// </summary>
    public IEnumerator ShowButtons() => TimedStep.After(1.5f, static button => button.SetActive(true), RestartButton2);

    public void ShowSecret()
    {
        SecretPanel.SetActive(true);
        RestartButton2.SetActive(false);
    }

    public void HideSecret()
    {
        SecretPanel.SetActive(false);
        RestartButton2.SetActive(true);
    }
}
