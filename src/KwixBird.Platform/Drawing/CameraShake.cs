using System.Numerics;

namespace KwixBird.Platform;

/// <summary>
/// Shakes its cameras: one call of <see cref="Shake"/> starts one shake of every active shake component.
/// A shake is <see cref="NumberOfShakes"/> swings of the camera, each decaying by <see cref="Decay"/>,
/// moving by up to <see cref="ShakeAmount"/> and rolling by up to <see cref="RotationAmount"/> degrees;
/// <see cref="Speed"/> is swings per second and <see cref="Distance"/> scales the whole movement.
/// </summary>
public class CameraShake : Component
{
    private static readonly List<CameraShake> s_active = [];

    static CameraShake() => ProgramState.OnReset(s_active.Clear);
    private float _elapsed = -1f;

    public List<Camera> Cameras = [];
    public int NumberOfShakes = 2;
    public Vector3 ShakeAmount = new(0.12f, 0.12f, 0f);
    public float RotationAmount = 3f;
    public float Distance = 1f;
    public float Speed = 18f;
    public float Decay = 0.35f;

    public bool IsShaking => _elapsed >= 0f;

    /// <summary>Starts one shake of the cameras configured on every active shake component.</summary>
    public static void Shake()
    {
        foreach (CameraShake s in s_active)
        {
            s._elapsed = 0f;
        }
    }

    protected internal override void OnEnable() => s_active.Add(this);

    protected internal override void OnDisable()
    {
        s_active.Remove(this);
        Apply(Vector3.Zero, 0f);
        _elapsed = -1f;
    }

    protected internal override void LateUpdate()
    {
        if (_elapsed < 0f)
        {
            return;
        }
        _elapsed += Time.unscaledDeltaTime;
        float duration = NumberOfShakes / MathF.Max(Speed, 0.001f);
        if (_elapsed >= duration || Runtime.Current.CameraShakeSuppressed)
        {
            _elapsed = -1f;
            Apply(Vector3.Zero, 0f);
            return;
        }
        float swing = _elapsed * Speed;
        float envelope = MathF.Pow(1f - Mathf.Clamp01(Decay), swing) * Distance;
        float phase = swing * 2f * MathF.PI;
        var offset = new Vector3(MathF.Sin(phase) * ShakeAmount.X, MathF.Cos(phase * 1.3f) * ShakeAmount.Y, 0f) * envelope;
        Apply(offset, MathF.Sin(phase * 0.7f) * RotationAmount * envelope);
    }

    private void Apply(Vector3 offset, float roll)
    {
        foreach (Camera cam in Cameras)
        {
            if (GameObject.Exists(cam.GameObject))
            {
                cam.ShakeOffset = offset;
                cam.ShakeRoll = roll;
            }
        }
    }
}
