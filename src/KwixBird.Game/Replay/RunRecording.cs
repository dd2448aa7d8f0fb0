using System.Text.Json.Serialization;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>What the player did in one frame: which of the pointer, the space key and a gamepad's submit went down or up, what is held after it, and where the pointer was.</summary>
[Flags]
public enum FrameInputs
{
    None = 0,
    PointerDown = 1,
    PointerUp = 2,
    PointerHeld = 4,
    SpaceDown = 8,
    SpaceHeld = 16,
    Submit = 32,

    /// <summary>Escape: the pause menu opens or closes, and with it the game clock stops or goes on.</summary>
    Escape = 64,

    /// <summary>Enter and the arrows: the keys that move the interface's focus and click the button in it.</summary>
    Return = 128,
    Up = 256,
    Down = 512,
    Left = 1024,
    Right = 2048,
}

/// <summary>
/// The input of one frame of a run, by its frame number (1 is the first frame after the scene was built). The
/// pointer's place is a fraction of the play area's width and height, so the run plays back in a window of any size.
/// </summary>
public readonly record struct RecordedInput(int Frame, FrameInputs Inputs, float X, float Y);

/// <summary>A point of the run to check a playback against: the score and the bird's height at that frame.</summary>
public readonly record struct RunMark(int Frame, int Score, float BirdY);

/// <summary>
/// Everything a run needs to be played back exactly: the rules it was played by, its scene, the seed of its random
/// draws, the clock and content variant it started with, the input of every frame the player did something, and
/// the marks a playback must meet, up to the frame the bird died with its score.
/// </summary>
public sealed record RunRecording
{
    /// <summary>The layout of the file; a file of another layout is not read.</summary>
    public const int CurrentFormat = 1;

    /// <summary>
    /// The version of everything that decides how a run goes: the fixed step, the scenes, the physics, the order of
    /// random draws. Raise it with any change that makes an old recording play out differently, and keep the old
    /// way where a playback of the older rules asks for it (<see cref="FrameOrderOf"/>).
    /// </summary>
    public const int CurrentRules = 3;

    /// <summary>The oldest rules this version still plays back exactly.</summary>
    public const int OldestRules = 2;

    /// <summary>Seconds per frame of every run, in the window as headless.</summary>
    public const double Step = 1.0 / 60.0;

    public static bool CanPlay(int rules) => rules is >= OldestRules and <= CurrentRules;

    /// <summary>
    /// Rules 2 moved the bodies before the updates read the frame's press, so a flap showed one frame late; from
    /// rules 3 the updates run first and a flap moves the bird in the frame that reads it.
    /// </summary>
    public static FrameOrder FrameOrderOf(int rules) => rules >= 3 ? FrameOrder.UpdatesFirst : FrameOrder.PhysicsFirst;

    /// <summary>The rules a refusal names: the versions this one plays.</summary>
    public static string PlayableRulesText => $"{OldestRules} to {CurrentRules}";

    [JsonPropertyName("format")] public int Format { get; init; } = CurrentFormat;
    [JsonPropertyName("rules")] public int Rules { get; init; } = CurrentRules;
    [JsonPropertyName("scene")] public required string Scene { get; init; }
    [JsonPropertyName("seed")] public required int Seed { get; init; }
    [JsonPropertyName("clock")] public required DateTime StartClockUtc { get; init; }
    [JsonPropertyName("variant")] public required bool ContentVariant { get; init; }

    /// <summary>The UTC day of the daily challenge this run played ("yyyy-MM-dd"), or null for an ordinary run.</summary>
    [JsonPropertyName("daily")] public string? Daily { get; init; }

    /// <summary>The score sound the run's first score sound avoids, carried over from the run before.</summary>
    [JsonPropertyName("lastScoreSound")] public string? LastScoreSound { get; init; }
    [JsonPropertyName("inputs")] public required IReadOnlyList<RecordedInput> Inputs { get; init; }
    [JsonPropertyName("marks")] public required IReadOnlyList<RunMark> Marks { get; init; }

    /// <summary>The frame in which the run's end was seen: the first frame after the bird died.</summary>
    [JsonPropertyName("endFrame")] public required int EndFrame { get; init; }

    [JsonPropertyName("score")] public required int Score { get; init; }

    public double Seconds => EndFrame * Step;
}
