/*
 * Reflects over a component type once and keeps the findings, so later questions about that type
 * are plain reads. Of hands out the cached instance for a type, whose constructor works out the
 * overridden notifications, the class attributes and the copied fields. Operations called by name
 * are resolved on first use instead and kept per instance; InvokeScheduler.Schedule reaches them
 * through Component.NamedOperation.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace KwixBird.Platform;

/// <summary>What the engine knows about a component type: which notifications it overrides, its companions, its copied fields.</summary>
internal sealed class ComponentTypeInfo
{
    /// <summary>
    /// DeclaredOnly confines a lookup to one type, so the callers walk up the base types
    /// themselves; that walk also reaches a base's private members, which a lookup on the derived
    /// type leaves out.
    /// </summary>
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();
    private readonly ConcurrentDictionary<string, Action<Component>> _operations = new(StringComparer.Ordinal);

    private ComponentTypeInfo([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        Type = type;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasTrigger = Overrides(type, nameof(Component.OnTriggerEnter2D));
        DisallowMultiple = type.GetCustomAttribute<DisallowMultipleComponentAttribute>(inherit: true) is not null;
        Required = [.. type.GetCustomAttributes<RequireComponentAttribute>(inherit: true)];
        CopiedFields = CollectCopiedFields(type);
    }

    [DynamicallyAccessedMembers(Component.ReflectedMembers)]
    public Type Type { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasTrigger { get; }
    public bool DisallowMultiple { get; }
    /// <summary>The companions to add first; each attribute's type keeps what the engine reflects on.</summary>
    public RequireComponentAttribute[] Required { get; }

    /// <summary>Public fields and [SerializeField] fields, from the component's own type down to <see cref="Component"/>.</summary>
    public FieldInfo[] CopiedFields { get; }

    /// <summary>
    /// Threads that miss together may each build an instance, but GetOrAdd gives them all the
    /// stored one.
    /// </summary>
    public static ComponentTypeInfo Of([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) =>
        s_cache.TryGetValue(type, out ComponentTypeInfo? known) ? known : s_cache.GetOrAdd(type, new ComponentTypeInfo(type));

    /// <summary>The parameterless operation named <paramref name="methodName"/>, callable on any component of this type; made once per type and name.</summary>
    public Action<Component> Operation(Component target, string methodName) =>
        _operations.TryGetValue(methodName, out Action<Component>? operation) ? operation : _operations.GetOrAdd(methodName, CreateOperation(target, methodName));

    private Action<Component> CreateOperation(Component target, string methodName)
    {
        // Goes from the most derived type upward, so the nearest declaration wins; a namesake that
        // returns a value is passed over and the search goes on in the base.
        for (Type? t = Type; t is not null; t = BaseComponentType(t))
        {
            MethodInfo? method = t.GetMethod(methodName, InstanceMembers, Type.EmptyTypes);
            if (method is not null && method.ReturnType == typeof(void))
            {
                Type open = typeof(Action<>).MakeGenericType(t);
                MethodInfo forType = typeof(ComponentTypeInfo).GetMethod(nameof(ForType), BindingFlags.Static | BindingFlags.NonPublic)!;
                // The null target makes an open delegate that takes the component as its argument,
                // so one delegate serves every instance of the type.
                return (Action<Component>)forType.MakeGenericMethod(t).Invoke(null, [Delegate.CreateDelegate(open, null, method)])!;
            }
        }
        // Thrown before anything is cached or scheduled, so a wrong name fails inside the call to
        // Invoke, not when the call falls due.
        throw new MissingMethodException($"{target.Describe()} has no operation named '{methodName}' without arguments to call by name.");
    }

    /// <summary>The base type while it is a component type: <see cref="Component"/>'s own annotation keeps the members of every one.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Component's DynamicallyAccessedMembers applies to every type derived from it, so every component base type keeps the reflected members.")]
    [return: DynamicallyAccessedMembers(Component.ReflectedMembers)]
    private static Type? BaseComponentType(Type type) => type.BaseType is { } parent && parent.IsAssignableTo(typeof(Component)) ? parent : null;

    private static Action<Component> ForType<T>(Action<T> operation)
        where T : class => component => operation((T)(object)component);

    private static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An inherited override counts: if A overrides Update and B derives from A, the lookup on
        // B finds A's method. A method that only hides the notification is its own base definition
        // and does not count.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }

    private static FieldInfo[] CollectCopiedFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        var fields = new List<FieldInfo>();
        // Stops before Component, so engine state held there, such as _enabled, is not copied.
        for (Type? t = type; t is not null && t != typeof(Component); t = BaseComponentType(t))
        {
            foreach (FieldInfo f in t.GetFields(InstanceMembers))
            {
                // In AudioSource, _clip and the backing field of Volume pass through
                // SerializeField, while _position, private and unmarked, does not.
                bool copied = (f.IsPublic && f.GetCustomAttribute<NonCopiedAttribute>() is null) || f.GetCustomAttribute<SerializeFieldAttribute>() is not null;
                // A readonly field keeps what the copy's own constructor gave it.
                if (copied && !f.IsInitOnly)
                {
                    fields.Add(f);
                }
            }
        }
        return fields.ToArray();
    }
}
