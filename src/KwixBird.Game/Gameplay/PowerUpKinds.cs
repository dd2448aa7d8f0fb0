using KwixBird.Game.Scenes;

namespace KwixBird.Game;

/// <summary>The artwork a pipe pair shows: each style is one pair of halves on the pipe template.</summary>
public enum PipeStyle
{
    Ordinary,
    Zunk,
    Mtn,
    Illuminati,
}

public static class PipeStyles
{
    /// <summary>The pictures of a style's halves are this name with "_up" and "_down".</summary>
    public static string ArtName(this PipeStyle style) => style switch
    {
        PipeStyle.Zunk => "pipe_zunk",
        PipeStyle.Mtn => "pipe_mtn",
        PipeStyle.Illuminati => "pipe_illuminati",
        _ => "pipe",
    };
}

/// <summary>A pickup as the pool knows it: the template's name and the picture it shows.</summary>
public readonly record struct PickupLook(string Template, string Sprite);

/// <summary>Clip names of a power-up's music: the list played with the content switch off, and the one played with it on.</summary>
public readonly record struct PowerUpTracks(IReadOnlyList<string> Ordinary, IReadOnlyList<string> Copyright)
{
    public PowerUpTracks(IReadOnlyList<string> both) : this(both, both)
    {
    }
}

/// <summary>
/// Everything one power-up kind is: how it is picked up and spawned, how the pipes look and move, what it says
/// and plays, how long it lasts and what a pipe is worth during it. <see cref="PowerUpKinds"/> holds one row per
/// kind, and a row for normal play whose pickup parts stay empty.
/// </summary>
public sealed record PowerUpKind
{
    private static readonly List<string> s_noTexts = [];

    public required CurrentPowerUp Kind { get; init; }

    /// <summary>The tag on the pickup's object; the bird touching it starts this kind.</summary>
    public string Tag { get; init; } = string.Empty;

    /// <summary>The pickup offered while the content switch is off.</summary>
    public PickupLook Pickup { get; init; }

    /// <summary>The pickup offered while the content switch is on, when it is another one.</summary>
    public PickupLook? CopyrightPickup { get; init; }

    /// <summary>The pipes' scroll speed during the phase, world units per second (the upper bound when it varies).</summary>
    public required float PipeSpeed { get; init; }

    /// <summary>The seconds between two pipe pairs during the phase.</summary>
    public required float PipeInterval { get; init; }

    public required PipeStyle PipeStyle { get; init; }

    /// <summary>The pipe spawner's mode for this kind.</summary>
    public Action<PipeGenerator> StartPipes { get; init; } = static p => p.StartGenerator();

    /// <summary>The sound played as the phase starts, if any.</summary>
    public string? Announcement { get; init; }

    public PowerUpTracks Music { get; init; } = new([]);

    /// <summary>The meme text list shouted at the pickup.</summary>
    public Func<KwixText, List<string>> Texts { get; init; } = static _ => s_noTexts;

    /// <summary>
    /// The length of the phase, one of the controller's editor-set times; the ordinary one also for a phase that
    /// a pickup of no kind starts.
    /// </summary>
    public Func<GameController, float> PhaseLength { get; init; } = static c => c.powerUpTime;

    /// <summary>The timed overlays this kind starts on the controller, in their order.</summary>
    public Action<GameController> StartOverlays { get; init; } = static _ => { };

    public bool Airhorn { get; init; }

    /// <summary>Whether the pickup shakes the camera (when the pickup's own switch allows).</summary>
    public bool Shakes { get; init; }

    /// <summary>The points of a passed pipe: a whole number from <see cref="MinPoints"/> to <see cref="MaxPoints"/>, both included.</summary>
    public int MinPoints { get; init; } = 1;

    public int MaxPoints { get; init; } = 1;

    /// <summary>Whether a passed pipe plays a score sound.</summary>
    public bool ScoreSound { get; init; } = true;

    /// <summary>The points of one passed pipe; draws a random number only when the worth varies.</summary>
    public int Points() => MinPoints == MaxPoints ? MinPoints : KwixBird.Platform.Random.Range(MinPoints, MaxPoints + 1);

    /// <summary>The pickup the spawner offers under the content switch.</summary>
    public PickupLook OfferedPickup(bool copyright) => copyright && CopyrightPickup is { } c ? c : Pickup;

    /// <summary>Every pickup template of this kind, for the pool.</summary>
    public IEnumerable<PickupLook> Pickups => CopyrightPickup is { } c ? [Pickup, c] : [Pickup];
}

/// <summary>The power-up kinds, one row each, and the row of normal play.</summary>
public static class PowerUpKinds
{
    /// <summary>Normal play: what pipes and points are without a power-up.</summary>
    public static readonly PowerUpKind None = new()
    {
        Kind = CurrentPowerUp.None,
        PipeSpeed = Tuning.PipeSpeed,
        PipeInterval = 1f,
        PipeStyle = PipeStyle.Ordinary,
    };

    public static readonly PowerUpKind Zunk = new()
    {
        Kind = CurrentPowerUp.Zunk,
        Tag = "PowerUp",
        Pickup = new("PowerUP", "pickup_zunk"),
        PipeSpeed = 2f,
        PipeInterval = 0.25f,
        PipeStyle = PipeStyle.Zunk,
        StartPipes = static p => p.StartProGenerator(),
        Announcement = "announce_zunk",
        Music = new PowerUpTracks(["music_zunk_0", "music_zunk_1"]),
        Texts = static t => t.PickWeed,
        MinPoints = 2,
        MaxPoints = 2,
    };

    public static readonly PowerUpKind Mtn = new()
    {
        Kind = CurrentPowerUp.Mtn,
        Tag = "PowerUpMtn",
        Pickup = new("PowerUPmtn", "pickup_mtn"),
        CopyrightPickup = new("PowerUPmtn_C", "pickup_mtn_c"),
        PipeSpeed = 1.5f,
        PipeInterval = 1f,
        PipeStyle = PipeStyle.Mtn,
        StartPipes = static p => p.StartMtnGenerator(),
        Announcement = "announce_mtn",
        Music = new PowerUpTracks(["music_mtn_0", "music_mtn_1"]),
        Texts = static t => t.PickMtn,
        StartOverlays = static c => c.StartCoroutine(c.PowerUpWOW()),
        Airhorn = true,
        Shakes = true,
    };

    public static readonly PowerUpKind Sanic = new()
    {
        Kind = CurrentPowerUp.Sanic,
        Tag = "PowerUpSanic",
        Pickup = new("PowerUPsanic", "pickup_sanic"),
        PipeSpeed = 2.4f,
        PipeInterval = 1f,
        PipeStyle = PipeStyle.Ordinary,
        StartPipes = static p => p.StartSanicGenerator(),
        Announcement = "announce_sanic",
        Music = new PowerUpTracks(["music_sanic_0", "music_sanic_1"], ["music_sanic_c_0", "music_sanic_c_1"]),
        Texts = static t => t.PickMtn,
        PhaseLength = static c => c.SanicTime,
        Shakes = true,
    };

    public static readonly PowerUpKind Illuminati = new()
    {
        Kind = CurrentPowerUp.Illuminati,
        Tag = "PowerUpIlluminati",
        Pickup = new("PowerUPilluminati", "pickup_illuminati"),
        PipeSpeed = 2f,
        PipeInterval = 1f,
        PipeStyle = PipeStyle.Illuminati,
        StartPipes = static p => p.StartIlluminatiGenerator(),
        Music = new PowerUpTracks(["music_illuminati_0", "music_illuminati_1"], ["music_illuminati_c_0", "music_illuminati_c_1"]),
        Texts = static t => t.PickIlluminati,
        MinPoints = 2,
        MaxPoints = 6,
        ScoreSound = false,
    };

    /// <summary>Doritos rides the Mtn pace and announcement with its own music and overlays.</summary>
    public static readonly PowerUpKind Doritos = new()
    {
        Kind = CurrentPowerUp.Doritos,
        Tag = "PowerUpDoritos",
        Pickup = new("PowerUPdoritos", "pickup_doritos"),
        PipeSpeed = Mtn.PipeSpeed,
        PipeInterval = Mtn.PipeInterval,
        PipeStyle = PipeStyle.Ordinary,
        StartPipes = static p => p.StartMtnGenerator(),
        Announcement = Mtn.Announcement,
        Music = new PowerUpTracks(["music_doritos_0", "music_doritos_1"]),
        Texts = static t => t.PickMtn,
        StartOverlays = static c =>
        {
            c.StartCoroutine(c.PowerUpDoritos());
            c.StartCoroutine(c.PowerUpFucker());
        },
        Airhorn = true,
        Shakes = true,
    };

    /// <summary>The five kinds in the spawner's draw order (a uniform index into this list picks the next pickup).</summary>
    public static IReadOnlyList<PowerUpKind> All { get; } = [Zunk, Doritos, Illuminati, Sanic, Mtn];

    private static readonly PowerUpKind[] s_byKind = ByKind();

    /// <summary>The row of a kind; <see cref="None"/> for normal play.</summary>
    public static PowerUpKind Of(CurrentPowerUp kind) => s_byKind[(int)kind];

    /// <summary>The kind a pickup tag stands for, or null for a tag of no kind.</summary>
    public static PowerUpKind? WithTag(string tag)
    {
        for (int i = 0; i < All.Count; i++)
        {
            PowerUpKind row = All[i];
            if (row.Tag == tag)
            {
                return row;
            }
        }
        return null;
    }

    private static PowerUpKind[] ByKind()
    {
        var rows = new PowerUpKind[All.Count + 1];
        rows[(int)CurrentPowerUp.None] = None;
        foreach (PowerUpKind row in All)
        {
            rows[(int)row.Kind] = row;
        }
        return rows;
    }
}
