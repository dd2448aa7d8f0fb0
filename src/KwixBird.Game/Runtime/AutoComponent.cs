using System.Diagnostics.CodeAnalysis;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// Base of services that create themselves on first use and then live for the whole process, each on its own
/// child of the surviving root object <see cref="ObjectNames.AutoComponents"/>.
/// </summary>
public abstract class AutoComponent<[DynamicallyAccessedMembers(ReflectedMembers)] T> : Component where T : AutoComponent<T>
{

    private static bool _isRunning = true;
    private static T? _instance;
    private static GameObject? _serviceObject;
    private static bool _isInstantiating;

    static AutoComponent() => ProgramState.OnReset(static () =>
    {
        _isRunning = true;
        _instance = null;
        _serviceObject = null;
        _isInstantiating = false;
    });

    /// <summary>The live service, created on first use; none once the application is exiting and it never existed.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance is null && IsRunning)
            {
                if (_isInstantiating)
                {
                    string name = typeof(T).FullName!;
                    throw new InvalidOperationException(
                        $"The constructor of {name} was called recursively. Look for uses of {name}.Instance in its creation step (Awake).");
                }
                _isInstantiating = true;
                _instance = GetInstance();
            }
            return _instance;
        }
    }

    /// <summary>False from the moment the application starts exiting, also for a service that never lived to hear it.</summary>
    protected static bool IsRunning => _isRunning && !Application.isQuitting;

    private static T GetInstance()
    {
        GameObject? root = GameObject.Find(ObjectNames.AutoComponents);
        if (root is null)
        {
            root = new GameObject(ObjectNames.AutoComponents);
            GameObject.DontDestroyOnLoad(root);
        }
        string name = typeof(T).Name;
        _serviceObject = GameObject.Find($"{ObjectNames.AutoComponents}/{name}");
        if (_serviceObject is null)
        {
            _serviceObject = new GameObject(name);
            _serviceObject.Transform.SetParent(root.Transform);
        }
        return (T)_serviceObject.AddComponent(typeof(T));
    }

    /// <summary>A service component attached by hand, before anything asked for the service, is an error.</summary>
    protected override void Start()
    {
        if (_instance is null)
        {
            throw new InvalidOperationException($"The script {typeof(T).Name} creates itself and must not be attached to a scene object by hand.");
        }
    }

    protected override void OnApplicationQuit() => _isRunning = false;
}
