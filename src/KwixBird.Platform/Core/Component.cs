using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace KwixBird.Platform;

/// <summary>
/// Base of everything attached to a scene object. The engine calls the notification methods in the order
/// written down in <see cref="Runtime"/>; a component's <see cref="Enabled"/> flag stops only its per-frame steps.
/// </summary>
/// <remarks>
/// The engine finds a component's notifications and the operations called by name among its methods, makes
/// copies through its constructor and copies its fields, on the type and every base type up to this one: a
/// trimmed build keeps all of that for every component type (<see cref="ReflectedMembers"/>).
/// </remarks>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    /// <summary>What the engine reflects on in a component type, its base types included.</summary>
    public const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool EnableNotified { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal int RunningCoroutines { get; set; }
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            GameObject?.World?.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    internal ComponentTypeInfo TypeInfo => ComponentTypeInfo.Of(GetType());

    /// <summary>At creation: inside the call that adds the component, or that first activates its object.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Once, at the start of the component's first frame.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Another body's collider began to overlap one of this object's colliders. Runs while disabled too.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    // ---- timed sequences ------------------------------------------------------------------------------

    /// <summary>Starts a timed sequence: its first step runs now, inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine?.Run is { } run && run.Owner == this)
        {
            run.Stop();
        }
    }

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    // ---- timed calls by name --------------------------------------------------------------------------

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> once, <paramref name="time"/> seconds of game time from now.</summary>
    public void Invoke(string methodName, float time) => World.Invokes.Schedule(this, methodName, time, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (!(repeatRate > 0f) || !float.IsFinite(repeatRate))
        {
            throw new ArgumentOutOfRangeException(nameof(repeatRate), $"{Describe()}: repeating call '{methodName}' needs a positive, finite interval, not {repeatRate}.");
        }
        World.Invokes.Schedule(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => World.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Invokes.IsPending(this, methodName);

    public bool IsInvoking() => World.Invokes.IsPending(this, null);

    internal Action<Component> NamedOperation(string methodName) => TypeInfo.Operation(this, methodName);

    internal string Describe() => GameObject is null ? GetType().Name : $"{GameObject.Name}/{GetType().Name}";

    private Runtime World => GameObject?.World ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object in a scene.");
}
