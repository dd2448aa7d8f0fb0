using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Writes the live, final and best scores into their labels.</summary>
public sealed class ScoresController : Component
{
    public static ScoresController? Instance;

    static ScoresController() => ProgramState.OnReset(static () => Instance = null);

    public Text Score = null!;
    public Text EndScore = null!;
    public Text BestScore = null!;

    protected override void Awake() => Instance = this;

    /// <summary>Shows or hides the live score label; its object stays active.</summary>
    public void SetVisible(bool value) => Score.Enabled = value;

    public void SetScores(int scores) => Score.Value = ScoreDigits.Of(scores);

    public void SetScore(int scores) => EndScore.Value = ScoreDigits.Of(scores);

    public void SetRecord(int scores) => BestScore.Value = ScoreDigits.Of(scores);
}
