/*
 * Poses an object tree from keyed curves. Sample turns a running time into a clip time, finds each
 * curve's target by its path below the root and hands it to Apply, which evaluates the curve and
 * writes the one property it drives. Nothing is remembered between calls, so the caller owns the
 * clock and may sample times in whatever order it likes. Key arrays must be in ascending time
 * order, because evaluation scans forward and durations read the last key.
 */
using System.Numerics;

namespace KwixBird.Platform;

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    ScaleX,
    ScaleY,
    /// <summary>Both x and y scale.</summary>
    Scale,
    RotationZ,
    /// <summary>Alpha of the target's sprite, image or text colour, or of its canvas group.</summary>
    Alpha,
    /// <summary>Tint of the target's sprite, image or text (the colour keys).</summary>
    Color,
    /// <summary>The target's sprite or image picture (the sprite keys; steps, no blending).</summary>
    Sprite,
    /// <summary>The target object's own active flag (on when the value is 0.5 or more).</summary>
    Active,
}

public readonly record struct Keyframe(float Time, float Value);

public readonly record struct ColorKey(float Time, Color Value);

public readonly record struct SpriteKey(float Time, Sprite Value);

/// <summary>One animated property of one object, addressed by its path below the animated object ("" for itself).</summary>
public sealed class ClipCurve
{
    /// <summary>
    /// Keeps the given arrays without copying or sorting them; a null array becomes empty, so the
    /// evaluators need no null checks.
    /// </summary>
    public ClipCurve(string path, AnimatedProperty property, Keyframe[]? keys = null, ColorKey[]? colors = null, SpriteKey[]? sprites = null)
    {
        Path = path;
        Property = property;
        Keys = keys ?? [];
        Colors = colors ?? [];
        Sprites = sprites ?? [];
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Keyframe[] Keys { get; }
    public ColorKey[] Colors { get; }
    public SpriteKey[] Sprites { get; }

    /// <summary>
    /// Time of the latest last key among the three arrays, 0 without keys. It is measured from time
    /// 0, not from the first key.
    /// </summary>
    public float Duration
    {
        get
        {
            float d = 0f;
            if (Keys.Length > 0) d = MathF.Max(d, Keys[^1].Time);
            if (Colors.Length > 0) d = MathF.Max(d, Colors[^1].Time);
            if (Sprites.Length > 0) d = MathF.Max(d, Sprites[^1].Time);
            return d;
        }
    }

    /// <summary>
    /// Blends linearly between the two keys around the time and holds the end values outside them;
    /// without keys it gives 0. With keys (0, 0) and (2, 10), time 0.5 gives t = 0.25 and the value
    /// 2.5. Two keys at the same time make a jump: the earlier value holds at exactly that time,
    /// the later one just after.
    /// </summary>
    public float Evaluate(float time)
    {
        Keyframe[] k = Keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (time <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                float t = span <= 0f ? 1f : (time - k[i - 1].Time) / span;
                return k[i - 1].Value + (k[i].Value - k[i - 1].Value) * t;
            }
        }
        return k[^1].Value;
    }

    /// <summary>
    /// Same search as Evaluate, blending whole colours; without keys the tint is white.
    /// </summary>
    public Color EvaluateColor(float time)
    {
        ColorKey[] k = Colors;
        if (k.Length == 0) return Color.White;
        if (time <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (time <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                float t = span <= 0f ? 1f : (time - k[i - 1].Time) / span;
                return Color.LerpUnclamped(k[i - 1].Value, k[i].Value, t);
            }
        }
        return k[^1].Value;
    }

    /// <summary>
    /// Takes the last key at or before the time, so of two keys at the same time the later wins.
    /// Before the first key it shows the first sprite; null means there are no keys.
    /// </summary>
    public Sprite? EvaluateSprite(float time)
    {
        SpriteKey[] k = Sprites;
        Sprite? current = null;
        for (int i = 0; i < k.Length && k[i].Time <= time; i++)
        {
            current = k[i].Value;
        }
        return current ?? (k.Length > 0 ? k[0].Value : null);
    }
}

/// <summary>Curves over time, sampled onto an object and its descendants.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, bool loop, params ClipCurve[] curves)
    {
        Name = name;
        Loop = loop;
        Curves = curves;
        // Computed once, so keys changed afterwards don't alter it. The check for no curves is
        // needed because Max throws on an empty sequence.
        Length = curves.Length == 0 ? 0f : curves.Max(c => c.Duration);
    }

    public string Name { get; }
    public bool Loop { get; }
    public float Length { get; }
    public IReadOnlyList<ClipCurve> Curves { get; }

    /// <summary>Applies the pose at <paramref name="time"/> (wrapped when looping, held at the end otherwise).</summary>
    public void Sample(GameObject root, float time)
    {
        // For a clip of length 2, time 5 samples at 1 when looping and at 2 otherwise. A looping
        // clip of length 0 takes the second branch, which avoids wrapping by zero.
        float t = Loop && Length > 0f ? Mathf.Repeat(time, Length) : MathF.Min(time, Length);
        for (int i = 0; i < Curves.Count; i++)
        {
            ClipCurve curve = Curves[i];
            // A path that finds nothing skips its curve, and the other curves still play.
            Transform? target = curve.Path.Length == 0 ? root.Transform : root.Transform.Find(curve.Path);
            if (target is not null)
            {
                Apply(target, curve, t);
            }
        }
    }

    /// <summary>
    /// Each case replaces only its own axis, so separate X and Y curves can drive one object.
    /// Curves run in clip order, and the last one to write a value wins.
    /// </summary>
    private static void Apply(Transform target, ClipCurve curve, float t)
    {
        Vector3 p = target.LocalPosition;
        Vector3 s = target.LocalScale;
        switch (curve.Property)
        {
            case AnimatedProperty.PositionX: target.LocalPosition = p with { X = curve.Evaluate(t) }; break;
            case AnimatedProperty.PositionY: target.LocalPosition = p with { Y = curve.Evaluate(t) }; break;
            case AnimatedProperty.ScaleX: target.LocalScale = s with { X = curve.Evaluate(t) }; break;
            case AnimatedProperty.ScaleY: target.LocalScale = s with { Y = curve.Evaluate(t) }; break;
            case AnimatedProperty.Scale:
                float v = curve.Evaluate(t);
                target.LocalScale = s with { X = v, Y = v };
                break;
            case AnimatedProperty.RotationZ: target.LocalEulerAngles = target.LocalEulerAngles with { Z = curve.Evaluate(t) }; break;
            case AnimatedProperty.Active: target.GameObject.SetActive(curve.Evaluate(t) >= 0.5f); break;
            case AnimatedProperty.Sprite: SetSprite(target.GameObject, curve.EvaluateSprite(t)); break;
            case AnimatedProperty.Color: SetTint(target.GameObject, curve.EvaluateColor(t), alphaOnly: false); break;
            case AnimatedProperty.Alpha: SetTint(target.GameObject, new Color(1f, 1f, 1f, curve.Evaluate(t)), alphaOnly: true); break;
        }
    }

    private static void SetSprite(GameObject target, Sprite? sprite)
    {
        if (sprite is null) return;
        if (target.GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = sprite;
        if (target.GetComponent<Image>() is { } img) img.Sprite = sprite;
    }

    private static void SetTint(GameObject target, Color c, bool alphaOnly)
    {
        // A canvas group takes the alpha alone, leaving the object's own sprite or graphic colour
        // as it was. Colour curves pass by the group and overwrite alpha too, so on an object
        // without one an alpha curve must come after the colour curve to show.
        if (alphaOnly && target.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = c.a;
            return;
        }
        if (target.GetComponent<SpriteRenderer>() is { } sr) sr.Color = alphaOnly ? sr.Color.WithAlpha(c.a) : c;
        if (target.GetComponent<Graphic>() is { } g) g.Color = alphaOnly ? g.Color.WithAlpha(c.a) : c;
    }
}
