namespace KwixBird.Platform.Tests.Support;

/// <summary>What the probes of the running program were told, in order, as "Label.Notification".</summary>
internal static class Journal
{
    private static readonly List<string> s_entries = [];

    static Journal() => ProgramState.OnReset(s_entries.Clear);

    public static IReadOnlyList<string> Entries => s_entries;

    public static void Write(string entry) => s_entries.Add(entry);

    /// <summary>The entries for one notification, e.g. every "Start".</summary>
    public static IReadOnlyList<string> Of(string notification) =>
        s_entries.Where(e => e.EndsWith("." + notification, StringComparison.Ordinal)).ToList();

    /// <summary>The entries other than the per-frame ones.</summary>
    public static IReadOnlyList<string> Events() =>
        s_entries.Where(e => !e.EndsWith(".Update", StringComparison.Ordinal) && !e.EndsWith(".LateUpdate", StringComparison.Ordinal)).ToList();

    public static void Clear() => s_entries.Clear();
}

/// <summary>Writes every notification it gets to the <see cref="Journal"/>; <see cref="On"/> runs after each.</summary>
internal sealed class Probe : Component
{
    /// <summary>Name in the journal; the object's name when null.</summary>
    public string? Label;

    /// <summary>Called with the notification's name after it was written down.</summary>
    public Action<string>? On;

    public Collider2D? LastOther;

    private void Note(string notification)
    {
        Journal.Write($"{Label ?? Name}.{notification}");
        On?.Invoke(notification);
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        LastOther = other;
        Note($"Trigger({other.Name}:{other.Tag})");
    }
}

/// <summary>Throws from the notification named in <see cref="FailIn"/>; counts its updates otherwise.</summary>
internal sealed class Thrower : Component
{
    public string FailIn = "";

    private void Maybe(string notification)
    {
        if (FailIn == notification)
        {
            throw new InvalidOperationException($"boom in {notification}");
        }
    }

    protected internal override void Awake() => Maybe("Awake");
    protected internal override void OnEnable() => Maybe("OnEnable");
    protected internal override void Start() => Maybe("Start");
    protected internal override void Update() => Maybe("Update");
    protected internal override void LateUpdate() => Maybe("LateUpdate");
    protected internal override void OnTriggerEnter2D(Collider2D other) => Maybe("OnTriggerEnter2D");
}

/// <summary>Counts its updates.</summary>
internal sealed class Counter : Component
{
    public int Updates;

    protected internal override void Update() => Updates++;
}
