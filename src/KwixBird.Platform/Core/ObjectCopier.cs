/*
 * Copies a tree in two passes that share one map from each original object, transform and
 * component to its counterpart. CopyShell first builds the objects and blank components, then Copy
 * fills in the fields, sending each value through Remap. Nothing here registers the copy with a
 * Runtime or notifies its components; that is left to the caller.
 */
using System.Collections;
using System.Reflection;

namespace KwixBird.Platform;

/// <summary>
/// Copies an object tree: names, tags, own active flags, transforms, components and their copied fields
/// (public and [SerializeField] ones). A reference to an object, transform or component inside the original
/// tree becomes a reference to its counterpart in the copy; arrays and lists are copied element by element.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Looked up by name, so renaming the private field compiles but leaves null here, and copying
    /// a component then fails.
    /// </summary>
    private static readonly FieldInfo s_enabledField =
        typeof(Component).GetField("_enabled", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Copy(GameObject original, bool isTemplate)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        GameObject root = CopyShell(original, null, isTemplate, map, pairs);
        // Fields wait until the whole tree exists: if a component on A refers to A's child B, B
        // has no counterpart yet when A's component is created.
        foreach ((Component from, Component to) in pairs)
        {
            foreach (FieldInfo field in from.TypeInfo.CopiedFields)
            {
                field.SetValue(to, Remap(field.GetValue(from), map));
            }
            s_enabledField.SetValue(to, from.Enabled);
        }
        return root;
    }

    /// <summary>
    /// Adds the counterparts to map and pairs, parent before children. The top call passes a null
    /// parent, so the copy is a root even when the original is a child.
    /// </summary>
    private static GameObject CopyShell(GameObject source, GameObject? parent, bool isTemplate, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        GameObject copy = GameObject.CreateCopyShell(source.Name, isTemplate);
        copy.Tag = source.Tag;
        copy.SetActiveSelfSilently(source.ActiveSelf);
        Transform t = copy.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalEulerAngles = source.Transform.LocalEulerAngles;
        t.LocalScale = source.Transform.LocalScale;
        if (parent is not null)
        {
            // Both sides of the link are written by hand: the parent's child list here, the
            // child's parent field next.
            parent.Transform.Children.Add(t);
            SetParentSilently(t, parent.Transform);
        }
        map[source] = copy;
        map[source.Transform] = t;
        foreach (Component c in source.ComponentList)
        {
            // A destroyed component gets no map entry, so a copied reference to it still points to
            // the original.
            if (c.IsDestroyed)
            {
                continue;
            }
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.GameObject = copy;
            copy.ComponentList.Add(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (Transform child in source.Transform.Children)
        {
            if (!child.GameObject.IsDestroyed)
            {
                CopyShell(child.GameObject, copy, isTemplate, map, pairs);
            }
        }
        return copy;
    }

    private static readonly FieldInfo s_parentField =
        typeof(Transform).GetField("_parent", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static void SetParentSilently(Transform child, Transform parent) => s_parentField.SetValue(child, parent);

    /// <summary>
    /// References outside the tree stay as they are. Other classes, including types derived from
    /// List, are shared with the original, not cloned.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map) => value switch
    {
        null => null,
        GameObject or Transform or Component => map.TryGetValue(value, out object? mapped) ? mapped : value,
        Array array => RemapArray(array, map),
        IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>) => RemapList(list, map),
        _ => value,
    };

    /// <summary>
    /// Elements go back through Remap, so nested arrays and lists are copied too.
    /// </summary>
    private static Array RemapArray(Array array, Dictionary<object, object> map)
    {
        var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            copy.SetValue(Remap(array.GetValue(i), map), i);
        }
        return copy;
    }

    /// <summary>A new list of the same element type, made by a method the trimmer sees, so a trimmed build can make it too.</summary>
    private static IList RemapList(IList list, Dictionary<object, object> map)
    {
        MethodInfo empty = typeof(ObjectCopier).GetMethod(nameof(EmptyList), BindingFlags.Static | BindingFlags.NonPublic)!;
        var copy = (IList)empty.MakeGenericMethod(list.GetType().GetGenericArguments()[0]).Invoke(null, [list.Count])!;
        foreach (object? item in list)
        {
            copy.Add(Remap(item, map));
        }
        return copy;
    }

    /// <summary>
    /// Sets capacity only: for 3 items the list starts with Count 0, and RemapList adds them in
    /// order.
    /// </summary>
    private static List<T> EmptyList<T>(int capacity) => new(capacity);
}
