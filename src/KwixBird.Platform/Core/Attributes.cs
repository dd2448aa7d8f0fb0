using System.Diagnostics.CodeAnalysis;

namespace KwixBird.Platform;

/// <summary>Companion components that <see cref="GameObject.AddComponent{T}"/> adds first when they are missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type required) : Attribute
{
    [DynamicallyAccessedMembers(Component.ReflectedMembers)]
    public Type Required { get; } = required;
}

/// <summary>An object may carry at most one component of this type.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleComponentAttribute : Attribute;

/// <summary>A non-public field that copies of a template take over, like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>A public field that copies of a template do not take over; the copy keeps its constructed value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute;
