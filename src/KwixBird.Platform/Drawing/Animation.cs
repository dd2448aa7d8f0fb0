namespace KwixBird.Platform;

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
