namespace KwixBird.Server;

/// <summary>
/// What a server instance runs with. Bound from configuration: the section "KwixBird" (e.g. --KwixBird:PlayerPermitsPerMinute=600)
/// and the connection strings "Postgres" and "Redis".
/// </summary>
public sealed class ServerSettings
{
    public const string Section = "KwixBird";

    /// <summary>Where the SQLite database lives when no PostgreSQL connection string is given.</summary>
    public string DataDirectory { get; set; } = string.Empty;

    public string? PostgresConnection { get; set; }

    public string? RedisConnection { get; set; }

    /// <summary>Prefix of every Redis key this server uses, so that several deployments can share one Redis.</summary>
    public string RedisKeyPrefix { get; set; } = "kwixbird:";

    /// <summary>Address that icon and store-page links start with; empty: the address the request came to.</summary>
    public string PublicBaseUrl { get; set; } = string.Empty;

    public int AccessTokenMinutes { get; set; } = 15;

    public int RefreshTokenDays { get; set; } = 30;

    public int AddressPermitsPerMinute { get; set; } = 1200;

    public int PlayerPermitsPerMinute { get; set; } = 120;

    /// <summary>Points a player may score with no time passed at all: the slack above the fastest scoring.</summary>
    public long ScoreBurstAllowance { get; set; } = 30;

    /// <summary>The most points a second of play can give (a pipe a second at the highest multiplier, with slack).</summary>
    public long MaxPointsPerSecond { get; set; } = 12;

    public long MaxRequestBodyBytes { get; set; } = 16 * 1024;

    /// <summary>
    /// The apps the ad network fills for, by name, each with its app key of 48 lowercase hex digits
    /// (e.g. --KwixBird:AdApps:kwixbird=KEY); a request with any other key gets no ad.
    /// </summary>
    public Dictionary<string, string> AdApps { get; set; } = new(StringComparer.Ordinal) { ["kwixbird"] = "84245e22967f8410a9429ece52e8632f51a3b072df01a932" };

    /// <summary>What a finished rewarded video grants, in <see cref="AdRewardCurrency"/>.</summary>
    public int AdRewardAmount { get; set; } = 25;

    public string AdRewardCurrency { get; set; } = "buks";

    /// <summary>How long a rewarded video plays.</summary>
    public int AdVideoSeconds { get; set; } = 5;

    /// <summary>The analytics batch endpoint takes up to 500 events, more than the general cap holds.</summary>
    public long MaxAnalyticsBodyBytes { get; set; } = 256 * 1024;

    /// <summary>A daily score comes with its run's recording: an hour of play stays below this.</summary>
    public long MaxDailyBodyBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>
    /// The program that plays runs back in processes of its own, with any first arguments (e.g. --KwixBird:ReplayWorker:0=/opt/kwixbird/kwixbird);
    /// it is run with "--replay - --headless" and the recording on its standard input. Empty: runs are played back in this process.
    /// </summary>
    public List<string> ReplayWorker { get; set; } = [];

    /// <summary>How many worker processes may play runs back at once.</summary>
    public int ReplayWorkers { get; set; } = 2;

    /// <summary>A worker that has not answered in this time is stopped, and the run may be sent again.</summary>
    public int ReplayWorkerSeconds { get; set; } = 60;
}
