using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Chooses the game-over medal from the final score.</summary>
public sealed class MedalController : Component
{
    public static MedalController? Instance;

    static MedalController() => ProgramState.OnReset(static () => Instance = null);

    /// <summary>How many medals there are, from <see cref="MedalIndex"/> 0 to its highest.</summary>
    public const int MedalCount = 6;

    public Image Medal = null!;
    public Sprite[] Medals = [];

    protected override void Awake() => Instance = this;

    public void SetMedal(int score) => Medal.Sprite = Medals[MedalIndex(score)];

    /// <summary>0 (lowest) to 5 (highest); the same thresholds earn the score achievements.</summary>
    public static int MedalIndex(int score) => score switch
    {
        >= 1337 => 5,
        >= 666 => 4,
        >= 420 => 3,
        >= 360 => 2,
        >= 69 => 1,
        _ => 0,
    };
}
