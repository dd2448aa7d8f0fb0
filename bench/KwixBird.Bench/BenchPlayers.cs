namespace KwixBird.Bench;

/// <summary>The server benchmark's own players: the device each signs in with, and the best each starts from.</summary>
internal static class BenchPlayers
{
    public const int Clients = 64;
    public const int PerClient = 16;

    /// <summary>The confirmed best each starts with: a report of 0 to this raises nothing.</summary>
    public const int Best = 29;

    public static string Device(int client, int i) => $"bench-{client}-{i}";

    public static string Secret(int client, int i) => $"bench-secret-{client}-{i}-0123456789";
}
