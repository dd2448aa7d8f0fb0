namespace KwixBird.Platform;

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
        for (int i = 0; i < States.Count; i++)
        {
            if (States[i].Name == name) return States[i];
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
    // Room for the few triggers set at once, made with the animator so that setting one in play allocates nothing.
    private readonly List<string> _triggers = new(4);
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
