using System.Numerics;
using KwixBird.Platform;
using KwixBird.Services.Analytics;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace KwixBird.Game.Tests;

/// <summary>
/// A fresh program running a real scene on the headless host: fixed 1/60 s step, a seeded random source,
/// a fixed UTC clock and its own data directory.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public static readonly DateTime AfterSwitch = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime BeforeSwitch = new(2016, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly bool _ownsDataDir;

    public GameFixture(string? scene = GameApp.FirstScene, DateTime? utc = null, int seed = 7, GameOptions? options = null, string? dataDir = null)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("kwixbird-test-").FullName;
        Clock = new FixedDateTimeSource(utc ?? AfterSwitch);
        Host = new HeadlessHost(new HostOptions
        {
            Random = new SystemRandomSource(seed),
            DateTime = Clock,
            DataDirectory = DataDir,
            RegisterScenes = GameApp.RegisterScenes,
            ScreenWidth = GameApp.ScreenWidth,
            ScreenHeight = GameApp.ScreenHeight,
        });
        GameApp.Configure(Host.Runtime, options ?? new GameOptions());
        if (scene is not null)
        {
            Host.LoadScene(scene);
        }
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataDir { get; }
    public FixedDateTimeSource Clock { get; }

    public BirdController Bird => BirdController.Instance!;
    public Rigidbody2D BirdBody => Bird.GameObject.GetComponent<Rigidbody2D>()!;
    public GameController Controller => GameController.Instance!;

    /// <summary>The bird's speed at the end of the frame that takes a flap: the flap less one step of gravity, which moves it in that frame.</summary>
    public float FlapSpeedAfterItsFrame => KwixBird.Game.Scenes.Tuning.JumpForce + (Runtime.Physics.Gravity.Y * BirdBody.GravityScale * (float)RunRecording.Step);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Seconds(double seconds) => Host.RunFor(seconds);

    /// <summary>Presses the pointer in the middle of the play area for the next frame, and runs that frame.</summary>
    public void Tap()
    {
        Host.PressPointer();
        Step();
        Host.ReleasePointer();
    }

    /// <summary>Starts the run with the first tap (which also flaps) and holds the bird still where it is.</summary>
    public void StartRun(bool holdBird = true)
    {
        Tap();
        if (holdBird)
        {
            HoldBird();
        }
    }

    /// <summary>Makes every pipe interval so long that no pipe comes during a test about something else.</summary>
    public void QuietPipes()
    {
        PipeGenerator pipes = PipeGenerator.Instance!;
        pipes.RespawnTime = pipes.PowerUpSpeed = pipes.PowerUpSpeedMtn = pipes.PowerUpSpeedSanic = pipes.PowerUpSpeedIlluminati = 10_000f;
    }

    /// <summary>Makes the pickup interval so long that no pickup comes during a test about something else.</summary>
    public void QuietPickups() => PowerUpGenerator.Instance!.RespawnTime = 10_000f;

    /// <summary>Keeps the bird where it is: no gravity, no speed (contacts still happen).</summary>
    public void HoldBird()
    {
        BirdBody.IsKinematic = true;
        BirdBody.Velocity = Vector2.Zero;
    }

    public GameObject Object(string nameOrPath) =>
        GameObject.Find(nameOrPath) ?? throw new InvalidOperationException($"No active object '{nameOrPath}'.");

    /// <summary>Every object of the scene with this name, active or not.</summary>
    public List<GameObject> All(string name) => Runtime.Objects.Where(o => o.Name == name && !o.IsDestroyed).ToList();

    public List<GameObject> Active(string name) => All(name).Where(o => o.ActiveInHierarchy).ToList();

    /// <summary>Places a free pooled object of <paramref name="template"/> so its origin is at (x, y), activated.</summary>
    public GameObject Spawn(string template, float x, float y)
    {
        GameObject obj = ObjectPooler.Instance!.GetPooledObject(template)!;
        obj.Transform.Position = new Vector3(x, y, 0f);
        obj.SetActive(true);
        return obj;
    }

    public void Dispose()
    {
        Host.Dispose();
        // The program ends with its host: analytics put what they hold into the journal now, not into a data
        // directory that the test is deleting.
        AnalyticsPipeline.Stop();
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
