using System.Diagnostics.CodeAnalysis;

namespace KwixBird.Platform;

/// <summary>
/// A scene object: a name, a tag, an own active flag, a transform and components.
/// A template (a prefab) lives outside every scene: it is never notified and only serves to be copied.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an active root object in the running scene.</summary>
    public GameObject(string name) : this(name, Runtime.Current, isTemplate: false)
    {
    }

    private GameObject(string name, Runtime? world, bool isTemplate)
    {
        Name = name;
        Transform = new Transform(this);
        IsTemplate = isTemplate;
        World = world;
        if (world is not null)
        {
            world.Register(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>Creates a template object: outside every scene, never notified, copied with <see cref="Instantiate"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, isTemplate: true);

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public bool IsTemplate { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept alive across scene loads (a root object only).</summary>
    public bool SurvivesSceneLoad { get; private set; }

    internal Runtime? World { get; private set; }
    internal bool DestroyPending { get; set; }
    internal bool NotificationHeldBack { get; set; }
    internal int CreationIndex { get; set; }
    internal List<Component> ComponentList => _components;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True while the object exists: it is not a null reference and has not been destroyed.</summary>
    public static bool Exists(GameObject? obj) => obj is not null && !obj.IsDestroyed;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public override string ToString() => Name;

    public T AddComponent<[DynamicallyAccessedMembers(Component.ReflectedMembers)] T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a concrete component type and cannot be added to '{Name}'.", nameof(type));
        }
        ComponentTypeInfo info = ComponentTypeInfo.Of(type);
        if (info.DisallowMultiple && GetComponent(type) is not null)
        {
            throw new InvalidOperationException($"'{Name}' already has a {type.Name}; only one is allowed on an object.");
        }
        foreach (RequireComponentAttribute companion in info.Required)
        {
            if (GetComponent(companion.Required) is null)
            {
                AddComponent(companion.Required);
            }
        }
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
        World?.OnComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (Transform child in Transform.Children)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
        {
            return;
        }
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
        foreach (Transform child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Sets the own active flag; the change of the in-hierarchy state notifies the components at once.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        RefreshActiveState();
    }

    internal void OnParentChanged()
    {
        if (IsTemplate || World is null)
        {
            return;
        }
        World.Physics.MarkAttachmentsStale();
        RefreshActiveState();
    }

    private void RefreshActiveState()
    {
        if (World is null)
        {
            return;
        }
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy;
        World.SetHierarchyActive(this, _activeSelf && parentActive);
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
    }

    internal void MarkSurvivesSceneLoad() => SurvivesSceneLoad = true;

    internal void JoinWorld(Runtime world, bool active)
    {
        World = world;
        _activeInHierarchy = active;
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
        }
    }

    // ---- engine-wide operations on objects -------------------------------------------------------------

    /// <summary>The first active object with this name, or at this path ("Parent/Child"; a leading "/" means a root).</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.Current.Find(nameOrPath);

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public static void Destroy(GameObject obj) => Runtime.Current.Destroy(obj);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Runtime.Current.DontDestroyOnLoad(obj);

    /// <summary>Copies a template or a scene object, with its components, field values and children.</summary>
    public static GameObject Instantiate(GameObject original) => Runtime.Current.Instantiate(original);

    internal static GameObject CreateCopyShell(string name, bool isTemplate) => new(name, null, isTemplate);

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;
}
