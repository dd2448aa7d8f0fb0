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
        Length = curves.Length == 0 ? 0f : curves.Max(c => c.Duration);
    }

    public string Name { get; }
    public bool Loop { get; }
    public float Length { get; }
    public IReadOnlyList<ClipCurve> Curves { get; }

    /// <summary>Applies the pose at <paramref name="time"/> (wrapped when looping, held at the end otherwise).</summary>
    public void Sample(GameObject root, float time)
    {
        float t = Loop && Length > 0f ? Mathf.Repeat(time, Length) : MathF.Min(time, Length);
        for (int i = 0; i < Curves.Count; i++)
        {
            ClipCurve curve = Curves[i];
            Transform? target = curve.Path.Length == 0 ? root.Transform : root.Transform.Find(curve.Path);
            if (target is not null)
            {
                Apply(target, curve, t);
            }
        }
    }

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
        if (alphaOnly && target.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = c.a;
            return;
        }
        if (target.GetComponent<SpriteRenderer>() is { } sr) sr.Color = alphaOnly ? sr.Color.WithAlpha(c.a) : c;
        if (target.GetComponent<Graphic>() is { } g) g.Color = alphaOnly ? g.Color.WithAlpha(c.a) : c;
    }
}

/// <summary>A state of an animator: the clip it plays.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f);

/// <summary>A change of state when a trigger is set; From null means from any state.</summary>
public sealed record AnimatorTransition(string? From, string Trigger, string To);

/// <summary>States, the transitions between them, and the state an animator starts in.</summary>
public sealed class AnimatorController(string defaultState, IReadOnlyList<AnimatorState> states, IReadOnlyList<AnimatorTransition> transitions)
{
    public string DefaultState { get; } = defaultState;
    public IReadOnlyList<AnimatorState> States { get; } = states;
    public IReadOnlyList<AnimatorTransition> Transitions { get; } = transitions;

    public AnimatorState? Find(string name)
    {
        foreach (AnimatorState s in States)
        {
            if (s.Name == name) return s;
        }
        return null;
    }
}

/// <summary>
/// Plays the clip of its current state on game time, after the frame's updates. A named trigger stays set
/// until a transition of the current state (or of any state) uses it. Disabled, it holds its last pose.
/// </summary>
[DisallowMultipleComponent]
public sealed class Animator : Component
{
    private readonly List<string> _triggers = [];
    private AnimatorState? _state;
    private bool _activeBefore;
    [SerializeField] private AnimatorController? _controller;

    /// <summary>A new controller starts over from its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller != value)
            {
                _controller = value;
                _state = null;
                StateTime = 0f;
            }
        }
    }

    /// <summary>Step on real time instead of game time.</summary>
    [field: SerializeField] public bool UnscaledTime { get; set; }

    public string? CurrentState => _state?.Name ?? Controller?.DefaultState;
    public float StateTime { get; private set; }

    public void SetTrigger(string name)
    {
        if (!_triggers.Contains(name)) _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Each activation starts over in the default state with no trigger set.</summary>
    protected internal override void OnEnable()
    {
        if (Controller is not null && GameObject.ActiveInHierarchy && !_activeBefore)
        {
            _triggers.Clear();
            _state = DefaultState(Controller);
            StateTime = 0f;
        }
        _activeBefore = true;
    }

    protected internal override void OnDisable() => _activeBefore = GameObject.ActiveInHierarchy;

    private AnimatorState DefaultState(AnimatorController controller) =>
        controller.Find(controller.DefaultState) ?? throw new InvalidOperationException($"{Describe()}: the default state '{controller.DefaultState}' does not exist.");

    protected internal override void LateUpdate()
    {
        if (Controller is null) return;
        _state ??= DefaultState(Controller);
        for (int i = 0; i < Controller.Transitions.Count; i++)
        {
            AnimatorTransition tr = Controller.Transitions[i];
            if ((tr.From is null || tr.From == _state.Name) && _triggers.Remove(tr.Trigger))
            {
                _state = Controller.Find(tr.To) ?? throw new InvalidOperationException($"{Describe()}: no state named '{tr.To}'.");
                StateTime = 0f;
                break;
            }
        }
        StateTime += (UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * _state.Speed;
        _state.Clip?.Sample(GameObject, StateTime);
    }
}

/// <summary>The playing state of one clip of an <see cref="Animation"/>.</summary>
public sealed class AnimationState(AnimationClip clip)
{
    public AnimationClip Clip { get; } = clip;
    public string Name => Clip.Name;
    public float Length => Clip.Length;
    public float Time { get; set; }
    public bool Enabled { get; set; }
}

/// <summary>Named clips played directly: enabled states advance on game time and are applied after the updates.</summary>
[DisallowMultipleComponent]
public sealed class Animation : Component
{
    private readonly List<AnimationState> _states = [];

    [field: SerializeField] public List<AnimationClip> Clips { get; set; } = [];

    public AnimationState this[string name] => State(name) ?? throw new KeyNotFoundException($"{Describe()} has no clip named '{name}'.");

    public AnimationState? State(string name)
    {
        foreach (AnimationState s in _states)
        {
            if (s.Name == name) return s;
        }
        foreach (AnimationClip clip in Clips)
        {
            if (clip.Name == name)
            {
                var state = new AnimationState(clip);
                _states.Add(state);
                return state;
            }
        }
        return null;
    }

    /// <summary>Plays a clip from its start, stopping the others.</summary>
    public void Play(string name)
    {
        AnimationState state = this[name];
        foreach (AnimationState s in _states) s.Enabled = false;
        state.Enabled = true;
        state.Time = 0f;
    }

    /// <summary>Applies every enabled state at its current time.</summary>
    public void Sample()
    {
        foreach (AnimationState s in _states)
        {
            if (s.Enabled) s.Clip.Sample(GameObject, s.Time);
        }
    }

    protected internal override void LateUpdate()
    {
        foreach (AnimationState s in _states)
        {
            if (!s.Enabled) continue;
            s.Time += Time.deltaTime;
            s.Clip.Sample(GameObject, s.Time);
            if (!s.Clip.Loop && s.Time >= s.Length) s.Enabled = false;
        }
    }
}
