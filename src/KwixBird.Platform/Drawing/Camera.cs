using System.Numerics;

namespace KwixBird.Platform;

/// <summary>An orthographic camera looking down the z axis; its aspect follows the screen.</summary>
[DisallowMultipleComponent]
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [field: SerializeField] public float OrthographicSize { get; set; } = 5f;
    [field: SerializeField] public float NearClipPlane { get; set; } = 0.3f;
    [field: SerializeField] public float FarClipPlane { get; set; } = 1000f;
    [field: SerializeField] public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Offset and roll added by a camera shake for the current frame.</summary>
    public Vector3 ShakeOffset { get; internal set; }
    public float ShakeRoll { get; internal set; }

    protected internal override void OnEnable() => Runtime.Current.Cameras.Add(this);

    protected internal override void OnDisable() => Runtime.Current.Cameras.Remove(this);

    public float Aspect
    {
        get
        {
            ScreenInfo s = Runtime.Current.Screen;
            return s.Width / (float)s.Height;
        }
    }

    /// <summary>The first enabled camera of an active object tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            List<Camera> cameras = Runtime.Current.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].GameObject.CompareTag(MainCameraTag))
                {
                    return cameras[i];
                }
            }
            return null;
        }
    }

    /// <summary>Visible width and height in world units.</summary>
    public Vector2 ViewSize => new(2f * OrthographicSize * Aspect, 2f * OrthographicSize);

    /// <summary>A viewport point ((0, 0) bottom left, (1, 1) top right; z = distance in front of the camera) in the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 p = Transform.Position;
        Vector2 size = ViewSize;
        return new Vector3(p.X + (viewport.X - 0.5f) * size.X, p.Y + (viewport.Y - 0.5f) * size.Y, p.Z + viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 p = Transform.Position;
        Vector2 size = ViewSize;
        return new Vector3((world.X - p.X) / size.X + 0.5f, (world.Y - p.Y) / size.Y + 0.5f, world.Z - p.Z);
    }

    /// <summary>The world rectangle the camera sees, shake included.</summary>
    public Rect ViewRect
    {
        get
        {
            Vector3 p = Transform.Position + ShakeOffset;
            Vector2 size = ViewSize;
            return new Rect(p.X - size.X / 2f, p.Y - size.Y / 2f, size.X, size.Y);
        }
    }
}
