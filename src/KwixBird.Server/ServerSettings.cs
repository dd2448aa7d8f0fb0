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

    /// <summary>
    /// The key that opens the operator endpoints (moderation, metrics, the ad counts); empty: they stay shut.
    /// Give it through the environment (KwixBird__OperatorKey) or a secret store, never on a shared command line.
    /// </summary>
    public string OperatorKey { get; set; } = string.Empty;

    /// <summary>When not 0, operator endpoints answer only on this port (which must be one the server listens on).</summary>
    public int OperatorPort { get; set; }

    /// <summary>How often expired access and refresh tokens are deleted.</summary>
    public int TokenPurgeMinutes { get; set; } = 60;

    /// <summary>Address that icon and store-page links start with; empty: the address the request came to.</summary>
    public string PublicBaseUrl { get; set; } = string.Empty;

    public int AccessTokenMinutes { get; set; } = 15;

    /// <summary>
    /// On PostgreSQL, which several instances may share, how long an instance trusts an access token it has read
    /// before it reads it again: a ban made on another instance holds here within this time.
    /// </summary>
    public int SharedTokenCheckSeconds { get; set; } = 30;

    public int RefreshTokenDays { get; set; } = 30;

    public int AddressPermitsPerMinute { get; set; } = 1200;

    public int PlayerPermitsPerMinute { get; set; } = 120;

    /// <summary>Points a run may score beyond the fastest scoring: the slack a recording's claimed score is checked with.</summary>
    public long ScoreBurstAllowance { get; set; } = 30;

    /// <summary>
    /// The most points a second of play can give (a pipe a second at the highest multiplier, with slack): a
    /// recording that claims more than its frames allow is refused before its playback.
    /// </summary>
    public long MaxPointsPerSecond { get; set; } = 12;

    public long MaxRequestBodyBytes { get; set; } = 16 * 1024;

    /// <summary>
    /// The apps the ad network fills for, by name, each with its app key of 48 lowercase hex digits
    /// (e.g. --KwixBird:AdApps:kwixbird=KEY); a request with any other key gets no ad.
    /// </summary>
    public Dictionary<string, string> AdApps { get; set; } = new(StringComparer.Ordinal) { [Protocol.AdAppKeys.DefaultApp] = Protocol.AdAppKeys.Default };

    /// <summary>What a finished rewarded video grants, in <see cref="AdRewardCurrency"/>.</summary>
    public int AdRewardAmount { get; set; } = 25;

    public string AdRewardCurrency { get; set; } = "buks";

    /// <summary>How long a rewarded video plays.</summary>
    public int AdVideoSeconds { get; set; } = 5;

    /// <summary>The analytics batch endpoint takes up to 500 events, more than the general cap holds.</summary>
    public long MaxAnalyticsBodyBytes { get; set; } = 256 * 1024;

    /// <summary>A score that raises a best (and every daily score) comes with its run's recording: an hour of play stays below this.</summary>
    public long MaxRunBodyBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Runs this instance plays back at once.</summary>
    public int ConfirmWorkers { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Runs that may wait for their playback across all instances; beyond it a new one gets 429.</summary>
    public int ConfirmQueueCapacity { get; set; } = 10_000;

    /// <summary>How long a worker's claim on a run holds; a claim left longer (its instance stopped) is taken over.</summary>
    public int ConfirmLeaseSeconds { get; set; } = 120;

    /// <summary>
    /// Days the recordings of a day's board are kept (its rows stay as long as the board, 30 days); the all-time
    /// board's recordings stay, and a run still waiting for its playback is never touched.
    /// </summary>
    public int DailyRecordingDays { get; set; } = 30;

    /// <summary>Rows on each page of the boards' web pages.</summary>
    public int BoardPageRows { get; set; } = 25;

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
