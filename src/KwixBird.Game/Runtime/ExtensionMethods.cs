using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>Helpers on scene objects, renderers and lists.</summary>
public static class ExtensionMethods
{
    /// <summary>Scales a sprite object so it covers the visible width and/or height divided by the given fractions (0 skips that axis).</summary>
    public static void FitSpriteToScreen(this GameObject go, float fitToScreenWidth, float fitToScreenHeight)
    {
        SpriteRenderer renderer = go.GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"'{go.Name}' has no sprite renderer to fit to the screen.");
        go.Transform.LocalScale = Vector3.One;
        Vector2 size = renderer.Sprite?.Size ?? Vector2.Zero;
        float w = size.X;
        float h = size.Y;
        Camera camera = Camera.Main ?? throw new InvalidOperationException("There is no main camera to fit to.");
        float visibleHeight = 2f * camera.OrthographicSize;
        float visibleWidth = visibleHeight / Screen.height * Screen.width;
        if (fitToScreenWidth != 0f)
        {
            go.Transform.LocalScale = new Vector3(visibleWidth / w / fitToScreenWidth, go.Transform.LocalScale.Y, 0f);
        }
        if (fitToScreenHeight != 0f)
        {
            go.Transform.LocalScale = new Vector3(go.Transform.LocalScale.X, visibleHeight / h / fitToScreenHeight, 0f);
        }
    }

    /// <summary>Scales a square object to the screen's diagonal plus <paramref name="offset"/>, so it covers the screen at any rotation.</summary>
    public static void FitRotationScaleToScreen(this GameObject go, float offset)
    {
        Camera camera = Camera.Main ?? throw new InvalidOperationException("There is no main camera to fit to.");
        Vector3 a = camera.ViewportToWorldPoint(new Vector3(0f, 0f, camera.NearClipPlane));
        Vector3 b = camera.ViewportToWorldPoint(new Vector3(1f, 1f, camera.NearClipPlane));
        float d = Vector3.Distance(a, b);
        go.Transform.LocalScale = new Vector3(d + offset, d + offset, 1f);
    }

    /// <summary>True when the renderer's world box lies inside or crosses the camera's view volume.</summary>
    public static bool IsVisibleFrom(Renderer renderer, Camera camera) => renderer.IsVisibleFrom(camera);

    public static T GetOrAddComponent<[DynamicallyAccessedMembers(Component.ReflectedMembers)] T>(this Component child) where T : Component, new() =>
        child.GameObject.GetComponent<T>() ?? child.GameObject.AddComponent<T>();

    /// <summary>Shuffles in place (forward Fisher–Yates).</summary>
    public static void RandomizeList<T>(this List<T> list)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            int j = KwixBird.Platform.Random.Range(i, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>A random element of the list (which stays as it was), or the default of T for an empty list.</summary>
    public static T? RandomObject<T>(this List<T> list)
    {
        var copy = new List<T>(list);
        copy.RandomizeList();
        return copy.Count > 0 ? copy[0] : default;
    }
}
