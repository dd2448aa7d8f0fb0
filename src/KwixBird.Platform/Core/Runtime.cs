using System.Buffers;
using System.Numerics;

namespace KwixBird.Platform;

/// <summary>
/// The running program: its scene objects, clocks, input, physics, audio, settings and log, and the frame loop.
///
/// Notification order (each step runs for components in the order they were added):
///   Adding a component to an object that is active in the hierarchy: Awake, then OnEnable (if enabled), inside the call.
///   Adding it to an inactive object: nothing until the object first becomes active in the hierarchy.
///   An object becoming active in the hierarchy: the object and its descendants that follow it are active first; then
///     for the object, then its active children depth first, per component: Awake (the first time only), then OnEnable (if enabled).
///   An object becoming inactive: the object and its descendants are inactive first; then OnDisable of its enabled
///     components, then its children's, depth first; their timed sequences end.
///   A child that a notification moves to another parent meanwhile is left to its new parent; its siblings are still notified.
///   Enabled set false / true on an awake component of an active object: OnDisable / OnEnable at once.
///   While a scene is being built (and a copy is being assembled) no notification runs; they run once it is complete:
///     every object the build created or changed, in the order it was first touched, gets what its state calls for
///     (Awake, then OnEnable; or OnDisable for one that went inactive).
///
/// One frame (none at all while the press hold holds: its releasing press is taken, and that frame runs without it):
///   0. FrameStarting is raised (a host's last chance to change the frame's input);
///   1. the clocks advance (game time by the scaled, capped frame time; real time by the frame's real duration);
///   2. the input of this frame becomes visible; work handed back by other threads runs (web requests complete here);
///      the pointer is offered to the user interface, then the keys that drive its focus;
///   3. Start, once, for every enabled component of an active object that has not started (in the order they were enabled);
///   4. physics: bodies move, new trigger contacts are delivered (also to disabled components);
///   5. Update of every started, enabled component of an active object;
///   (with <see cref="FrameOrder.UpdatesFirst"/> steps 4 and 5 change places: what an update sets, a velocity say,
///   moves the bodies in the same frame, and contacts are delivered after the updates)
///   6. timed sequences resume whose wait is over (never in the frame they started waiting; one waiting for another
///      sequence goes on in the frame that one ends), then due timed calls;
///   7. LateUpdate (animators, animations and camera shakes step here);
///   8. the audio mixer advances by the real frame time;
///   9. end of frame: destroyed objects get OnDisable and OnDestroy; a requested scene load replaces the scene.
/// At application exit every awake component gets OnApplicationQuit.
/// </summary>
public sealed class Runtime
{
    private const double TimeEpsilon = 1e-9;
    private static Runtime? s_current;

    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<GameObject> _heldBack = [];
    private readonly Dictionary<string, Action> _scenes = new(StringComparer.Ordinal);
    private readonly List<string> _errors = [];
    private int _deferNotifications;
    private int _creationCounter;
    private bool _needsCompaction;
    private string? _pendingScene;

    public Runtime(RuntimeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Random = options.Random ?? new SystemRandomSource();
        DateTime = options.DateTime ?? SystemDateTimeSource.Instance;
        DataDirectory = options.DataDirectory;
        Log = options.Log ?? new Log(DataDirectory is null || options.LogFileName is null ? null : Path.Combine(DataDirectory, options.LogFileName), options.EchoLogToConsole);
        StorageLock? storageLock = DataDirectory is null ? null : new StorageLock(Path.Combine(DataDirectory, StorageLock.FileName), Log);
        RemoveLeftoverWrites(storageLock);
        Settings = new SettingsStore(DataDirectory is null ? null : Path.Combine(DataDirectory, "settings.json"), Log, storageLock);
        SecurePrefs = new SecurePrefsStore(DataDirectory, Log, storageLock);
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioMixer(options.AudioSampleRate);
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Ui = new UiSystem(this);
        Web = new WebClient(MainThread);
    }

    /// <summary>The runtime that the engine's class-wide entry points (Time, Input, Scene, …) act on.</summary>
    public static Runtime Current => s_current ?? throw new InvalidOperationException("No game runtime is running: start a host first.");

    public static bool HasCurrent => s_current is not null;

    public GameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public WindowRequests Window { get; } = new();

    /// <summary>The hold after a pause that waits for the player's first press.</summary>
    public PressHold Hold { get; } = new();
    public IRandomSource Random { get; set; }
    public IDateTimeSource DateTime { get; set; }
    public string? DataDirectory { get; }
    public Log Log { get; }
    public SettingsStore Settings { get; }
    public SecurePrefsStore SecurePrefs { get; }
    public PhysicsWorld Physics { get; }
    public AudioMixer Audio { get; }
    public ScreenInfo Screen { get; }
    public UiSystem Ui { get; }

    /// <summary>Work other threads hand back; run at the start of each frame, before the frame's updates.</summary>
    public MainThreadQueue MainThread { get; } = new();

    public WebClient Web { get; }
    internal CoroutineScheduler Coroutines { get; }
    internal InvokeScheduler Invokes { get; }

    /// <summary>Name of the loaded scene; null before any scene was loaded.</summary>
    public string? ActiveSceneName { get; private set; }

    public bool IsQuitting { get; private set; }

    /// <summary>Raised at the start of every frame, before the input queued for it becomes visible.</summary>
    public event Action? FrameStarting;

    /// <summary>While set, a host that paces frames to real time runs frames as fast as it can (a recorded run skipped to its end).</summary>
    public bool FastForward { get; set; }

    /// <summary>Whether physics runs before or after the frame's updates; the engine starts with physics first.</summary>
    public FrameOrder Order { get; set; } = FrameOrder.PhysicsFirst;

    /// <summary>While set, camera shakes leave the cameras still (a player setting against motion).</summary>
    public bool CameraShakeSuppressed { get; set; }

    /// <summary>Errors raised by components in any notification, inside the frame loop or out; each was also written to the log.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Enabled cameras of active objects, in the order they were enabled.</summary>
    internal List<Camera> Cameras { get; } = [];
    internal IReadOnlyList<Component> AllComponents => _components;

    public void MakeCurrent() => s_current = this;

    internal static void ClearCurrent(Runtime runtime)
    {
        if (s_current == runtime)
        {
            s_current = null;
        }
    }

    /// <summary>Writes of earlier runs that were killed midway leave their temporary files; no write runs while the lock is held.</summary>
    private void RemoveLeftoverWrites(StorageLock? storageLock)
    {
        if (DataDirectory is null)
        {
            return;
        }
        try
        {
            using (storageLock?.Take())
            {
                foreach (string name in AtomicFile.RemoveLeftovers(DataDirectory))
                {
                    Log.Info($"Removed {name}, left by a save that did not finish.");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Temporary files of unfinished saves in {DataDirectory} could not be removed: {ex.Message}");
        }
    }

    // ---- scenes ---------------------------------------------------------------------------------------

    public void RegisterScene(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!_scenes.TryAdd(name, build))
        {
            throw new InvalidOperationException($"A scene named '{name}' is already registered.");
        }
    }

    public IEnumerable<string> SceneNames => _scenes.Keys;

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Asks for the scene to replace the loaded one at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        EnsureScene(name);
        _pendingScene = name;
    }

    /// <summary>Replaces the loaded scene at once (used by hosts before the first frame).</summary>
    public void LoadSceneNow(string name)
    {
        EnsureScene(name);
        _pendingScene = null;
        UnloadScene();
        ActiveSceneName = name;
        BuildDeferred(_scenes[name]);
    }

    /// <summary>Builds objects with every notification held back until the build returns, like loading a scene file.</summary>
    public void BuildDeferred(Action build)
    {
        _deferNotifications++;
        try
        {
            build();
        }
        finally
        {
            if (--_deferNotifications == 0)
            {
                NotifyHeldBack();
            }
        }
    }

    private void EnsureScene(string name)
    {
        if (string.IsNullOrEmpty(name) || !_scenes.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered; known scenes: {string.Join(", ", _scenes.Keys)}.", nameof(name));
        }
    }

    private void UnloadScene()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            GameObject obj = _objects[i];
            if (obj.Transform.Parent is null && !obj.SurvivesSceneLoad && !obj.IsDestroyed)
            {
                DestroyNow(obj);
            }
        }
        Compact();
    }

    /// <summary>While notifications are held back, remembers an object whose components must be brought up to date.</summary>
    private void HoldBack(GameObject obj)
    {
        if (_deferNotifications > 0 && !obj.NotificationHeldBack)
        {
            obj.NotificationHeldBack = true;
            _heldBack.Add(obj);
        }
    }

    private void NotifyHeldBack()
    {
        if (_heldBack.Count == 0)
        {
            return;
        }
        GameObject[] batch = [.. _heldBack];
        _heldBack.Clear();
        foreach (GameObject obj in batch)
        {
            obj.NotificationHeldBack = false;
            List<Component> components = obj.ComponentList;
            for (int i = 0; i < components.Count && !obj.IsDestroyed; i++)
            {
                SyncComponent(components[i]);
            }
        }
    }

    // ---- the frame loop -------------------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Frame(double realDeltaSeconds)
    {
        if (!(realDeltaSeconds >= 0) || !double.IsFinite(realDeltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(realDeltaSeconds), $"A frame cannot last {realDeltaSeconds} s.");
        }
        MakeCurrent();
        if (Hold.HoldsFrame(Input))
        {
            return;
        }
        FrameStarting?.Invoke();
        Clock.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        MainThread.RunWaiting(Log);
        Ui.ProcessPointer();
        Ui.ProcessKeys();
        RunStarts();
        if (Order == FrameOrder.PhysicsFirst)
        {
            Physics.Step(Clock.DeltaTime);
            RunUpdates(_updaters, late: false);
        }
        else
        {
            RunUpdates(_updaters, late: false);
            Physics.Step(Clock.DeltaTime);
        }
        Coroutines.Tick();
        Invokes.Tick();
        RunUpdates(_lateUpdaters, late: true);
        Audio.Advance(realDeltaSeconds);
        EndOfFrame();
    }

    /// <summary>The application exits: every awake component is told, and services stop creating themselves.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }
        IsQuitting = true;
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (c.Awoken && !c.IsDestroyed)
            {
                Call(c, "OnApplicationQuit", static x => x.OnApplicationQuit());
            }
        }
    }

    internal bool TimeReached(double until) => Clock.Time + TimeEpsilon >= until;

    internal bool RealTimeReached(double until) => Clock.RealTime + TimeEpsilon >= until;

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (Component c in _startBatch)
        {
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed)
            {
                continue;
            }
            if (c.IsActiveAndEnabled)
            {
                c.Started = true;
                Call(c, "Start", static x => x.Start());
            }
        }
        _startBatch.Clear();
    }

    private void RunUpdates(List<Component> list, bool late)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = list[i];
            if (c.Started && c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                try
                {
                    if (late)
                    {
                        c.LateUpdate();
                    }
                    else
                    {
                        c.Update();
                    }
                }
                catch (Exception ex)
                {
                    ReportError(c, late ? "LateUpdate" : "Update", ex);
                }
            }
        }
    }

    private void EndOfFrame()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            GameObject obj = _destroyQueue[i];
            if (!obj.IsDestroyed)
            {
                DestroyNow(obj);
            }
        }
        _destroyQueue.Clear();
        if (_pendingScene is not null)
        {
            string name = _pendingScene;
            _pendingScene = null;
            UnloadScene();
            ActiveSceneName = name;
            BuildDeferred(_scenes[name]);
        }
        if (_needsCompaction)
        {
            Compact();
        }
    }

    private void Compact()
    {
        _needsCompaction = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        Physics.Compact();
        Audio.Compact();
    }

    internal void ReportError(Component c, string hook, Exception ex)
    {
        string line = $"{c.Describe()}.{hook}: {ex.GetType().Name}: {ex.Message}";
        _errors.Add(line);
        Log.Error(line);
    }

    private void Call(Component c, string hook, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            ReportError(c, hook, ex);
        }
    }

    // ---- objects and components ---------------------------------------------------------------------

    internal void Register(GameObject obj)
    {
        obj.CreationIndex = _creationCounter++;
        _objects.Add(obj);
        HoldBack(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        _components.Add(c);
        ComponentTypeInfo info = c.TypeInfo;
        if (info.HasUpdate)
        {
            _updaters.Add(c);
        }
        if (info.HasLateUpdate)
        {
            _lateUpdaters.Add(c);
        }
        if (_deferNotifications > 0)
        {
            HoldBack(c.GameObject);
        }
        else
        {
            SyncComponent(c);
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (_deferNotifications > 0)
        {
            HoldBack(c.GameObject);
        }
        else
        {
            SyncComponent(c);
        }
    }

    internal void SetHierarchyActive(GameObject obj, bool active)
    {
        if (obj.ActiveInHierarchy == active)
        {
            return;
        }
        SetTreeActiveFlags(obj, active);
        if (!active)
        {
            DisableTree(obj);
        }
        else if (_deferNotifications == 0)
        {
            NotifyTreeActive(obj);
        }
    }

    private void SetTreeActiveFlags(GameObject obj, bool active)
    {
        obj.SetActiveInHierarchyFlag(active);
        HoldBack(obj);
        List<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            bool childActive = active && child.ActiveSelf;
            if (child.ActiveInHierarchy != childActive)
            {
                SetTreeActiveFlags(child, childActive);
            }
        }
    }

    private void NotifyComponentsActive(GameObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }
            SyncComponent(components[i]);
        }
    }

    /// <summary>Brings a component's notifications in line with its object's state: Awake, then OnEnable or OnDisable.</summary>
    private void SyncComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (!c.Awoken && c.GameObject.ActiveInHierarchy)
        {
            c.Awoken = true;
            Call(c, "Awake", static x => x.Awake());
        }
        bool live = c.Awoken && c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed;
        if (live && !c.EnableNotified)
        {
            c.EnableNotified = true;
            Call(c, "OnEnable", static x => x.OnEnable());
            QueueStart(c);
        }
        else if (!live && c.EnableNotified)
        {
            c.EnableNotified = false;
            Call(c, "OnDisable", static x => x.OnDisable());
        }
    }

    private void QueueStart(Component c)
    {
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void NotifyTreeActive(GameObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        NotifyComponentsActive(obj);
        ForEachChild(obj, static (world, child) => world.NotifyTreeActive(child));
    }

    private void DisableTree(GameObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count && !obj.ActiveInHierarchy; i++)
        {
            Component c = components[i];
            if (_deferNotifications == 0)
            {
                SyncComponent(c);
            }
            Coroutines.StopAll(c);
        }
        if (!obj.ActiveInHierarchy)
        {
            ForEachChild(obj, static (world, child) => world.DisableTree(child));
        }
    }

    /// <summary>Visits the children an object has now, skipping any that a notification moves elsewhere meanwhile.</summary>
    private void ForEachChild(GameObject parent, Action<Runtime, GameObject> visit)
    {
        List<Transform> children = parent.Transform.Children;
        int count = children.Count;
        if (count == 0)
        {
            return;
        }
        Transform[] snapshot = ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (snapshot[i].Parent == parent.Transform)
                {
                    visit(this, snapshot[i].GameObject);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    internal void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending)
        {
            return;
        }
        if (obj.IsTemplate || obj.World != this)
        {
            throw new InvalidOperationException($"'{obj.Name}' is not an object of the running scene and cannot be destroyed.");
        }
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    private void DestroyNow(GameObject obj)
    {
        SetHierarchyActive(obj, false);
        DestroyTree(obj);
        obj.Transform.Parent?.Children.Remove(obj.Transform);
        _needsCompaction = true;
    }

    private void DestroyTree(GameObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.Awoken && !c.IsDestroyed)
            {
                Call(c, "OnDestroy", static x => x.OnDestroy());
            }
            c.IsDestroyed = true;
            Coroutines.StopAll(c);
        }
        obj.MarkDestroyed();
        ForEachChild(obj, static (world, child) => world.DestroyTree(child));
    }

    internal void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"'{obj.Name}' is not a root object; only a root object can survive scene loads.");
        }
        obj.MarkSurvivesSceneLoad();
    }

    internal GameObject? Find(string nameOrPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(nameOrPath);
        bool rooted = nameOrPath[0] == '/';
        string path = rooted ? nameOrPath[1..] : nameOrPath;
        int slash = path.LastIndexOf('/');
        string leaf = slash < 0 ? path : path[(slash + 1)..];
        for (int i = 0; i < _objects.Count; i++)
        {
            GameObject obj = _objects[i];
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.Name == leaf && MatchesAncestors(obj, path, slash, rooted))
            {
                return obj;
            }
        }
        return null;
    }

    private static bool MatchesAncestors(GameObject obj, string path, int end, bool rooted)
    {
        Transform current = obj.Transform;
        while (end >= 0)
        {
            int start = path.LastIndexOf('/', Math.Max(end - 1, 0)) + 1;
            if (end == 0)
            {
                start = 0;
            }
            string segment = path[start..end];
            Transform? parent = current.Parent;
            if (parent is null || parent.GameObject.Name != segment)
            {
                return false;
            }
            current = parent;
            end = start - 1;
        }
        return !rooted || current.Parent is null;
    }

    // ---- copies ---------------------------------------------------------------------------------------

    internal GameObject Instantiate(GameObject original)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"'{original.Name}' has been destroyed and cannot be copied.");
        }
        GameObject copy = ObjectCopier.Copy(original, isTemplate: false);
        JoinTree(copy);
        if (copy.ActiveSelf && _deferNotifications == 0)
        {
            NotifyTreeActive(copy);
        }
        return copy;
    }

    private void JoinTree(GameObject obj)
    {
        bool parentActive = obj.Transform.Parent is null || obj.Transform.Parent.GameObject.ActiveInHierarchy;
        obj.JoinWorld(this, obj.ActiveSelf && parentActive);
        Register(obj);
        foreach (Component c in obj.ComponentList)
        {
            _components.Add(c);
            if (c.TypeInfo.HasUpdate)
            {
                _updaters.Add(c);
            }
            if (c.TypeInfo.HasLateUpdate)
            {
                _lateUpdaters.Add(c);
            }
        }
        foreach (Transform child in obj.Transform.Children)
        {
            JoinTree(child.GameObject);
        }
    }

    /// <summary>Where screen-space points land in the world, through the main camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        Camera? cam = Camera.Main;
        if (cam is null)
        {
            return new Vector3(screen, 0f);
        }
        return cam.ViewportToWorldPoint(new Vector3(screen.X / Screen.Width, screen.Y / Screen.Height, 0f));
    }
}

/// <summary>What a host gives the runtime: its sources of chance and time, where its files live, its screen.</summary>
public class RuntimeOptions
{
    public IRandomSource? Random { get; init; }
    public IDateTimeSource? DateTime { get; init; }

    /// <summary>Where settings, saves and logs live; null keeps them in memory only.</summary>
    public string? DataDirectory { get; init; }

    public Log? Log { get; init; }

    /// <summary>The file in <see cref="DataDirectory"/> the log is appended to; null keeps the log in memory.</summary>
    public string? LogFileName { get; init; }

    public bool EchoLogToConsole { get; init; }
    public required int ScreenWidth { get; init; }
    public required int ScreenHeight { get; init; }
    public int AudioSampleRate { get; init; } = AudioMixer.DefaultSampleRate;
}
