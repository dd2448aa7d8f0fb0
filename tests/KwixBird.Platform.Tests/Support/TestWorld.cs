namespace KwixBird.Platform.Tests.Support;

/// <summary>A headless host with one scene, "main", built by the test and loaded before the first frame.</summary>
internal sealed class TestWorld : IDisposable
{
    public const string MainScene = "main";
    public const string LogFileName = "engine.log";
    public const int ScreenWidth = 540;
    public const int ScreenHeight = 960;

    private TestWorld(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    /// <summary>Starts a program; with <paramref name="data"/> its settings, saves and log live there (the caller owns it).</summary>
    public static TestWorld Start(Action build, TempDirectory? data = null, IRandomSource? random = null, double step = 1.0 / 60.0,
        int screenWidth = ScreenWidth, int screenHeight = ScreenHeight, IDateTimeSource? dateTime = null)
    {
        var host = new HeadlessHost(new HostOptions
        {
            Scenes = new Dictionary<string, Action> { [MainScene] = build },
            DataDirectory = data?.Path,
            LogFileName = LogFileName,
            Random = random,
            DateTime = dateTime,
            FixedStep = step,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        host.LoadScene(MainScene);
        return new TestWorld(host);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>A fresh directory under the system temp folder, removed on dispose.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kwixbird-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
