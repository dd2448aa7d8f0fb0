namespace KwixBird.Platform.Tests.Support;

/// <summary>A headless host with one scene, "main", built by the test and loaded before the first frame.</summary>
internal sealed class TestWorld : IDisposable
{
    public const string MainScene = "main";

    private TestWorld(HeadlessHost host, TempDirectory? data)
    {
        Host = host;
        Data = data;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public TempDirectory? Data { get; }

    public static TestWorld Start(Action build, bool storage = false, IRandomSource? random = null, double step = 1.0 / 60.0,
        int screenWidth = 540, int screenHeight = 960, IDateTimeSource? dateTime = null)
    {
        TempDirectory? data = storage ? new TempDirectory() : null;
        var host = new HeadlessHost(new HostOptions
        {
            Scenes = new Dictionary<string, Action> { [MainScene] = build },
            DataDirectory = data?.Path,
            Random = random,
            DateTime = dateTime,
            FixedStep = step,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        host.LoadScene(MainScene);
        return new TestWorld(host, data);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        Data?.Dispose();
    }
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
