using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// Records the run of the scene it is built into: the input of every frame in which the player did something, and
/// a mark at every change of score, every second and at the end. It is the scene's first component, so it sees
/// each frame's input and the score as the frame starts its updates.
/// </summary>
public sealed class RunRecorder : Component
{
    private const int MarkEvery = 60;
    private const FrameInputs Presses = FrameInputs.PointerDown | FrameInputs.PointerUp | FrameInputs.SpaceDown | FrameInputs.Submit | FrameInputs.Escape
        | RecordedKeys.Navigation;
    private const FrameInputs Holds = FrameInputs.PointerHeld | FrameInputs.SpaceHeld;

    // The lists are made once per program, with room for half an hour of play (a press and a release every half
    // second, a mark a second and one per score), so that recording allocates nothing in play. A longer run makes more
    // room once; the finished recording keeps copies.
    private const int InputRoom = 8192;
    private const int MarkRoom = 4096;
    private static readonly List<RecordedInput> s_inputs = new(InputRoom);
    private static readonly List<RunMark> s_marks = new(MarkRoom);
    private FrameInputs _held;
    private int _score;
    private int _rules = RunRecording.CurrentRules;
    private string _scene = string.Empty;
    private int _seed;
    private DateTime _startClock;
    private bool _variant;
    private string? _lastScoreSound;
    private string? _daily;
    private bool _shopHeld;
    private bool _pointerUnrecorded;

    /// <summary>Frames this run has seen so far.</summary>
    public int Frame { get; private set; }

    public IReadOnlyList<RunMark> Marks => s_marks;

    /// <summary>The whole run, once the bird has died.</summary>
    public RunRecording? Finished { get; private set; }

    public event Action<RunRecording>? Ended;

    protected override void Awake()
    {
        s_inputs.Clear();
        s_marks.Clear();
    }

    public void Begin(int rules, string scene, int seed, DateTime startClockUtc, bool contentVariant, string? lastScoreSound, string? daily)
    {
        _rules = rules;
        _daily = daily;
        _lastScoreSound = lastScoreSound;
        _scene = scene;
        _seed = seed;
        _startClock = startClockUtc;
        _variant = contentVariant;
    }

    protected override void Update()
    {
        if (Finished is not null)
        {
            return;
        }
        Frame++;
        if (!GameServicesWindows.HoldInput && !_shopHeld)
        {
            Capture(Runtime.Current.Input, Runtime.Current.Screen);
        }
        // The shop's windows open on the player's stored economy, not by the run, and a playback never opens them: a
        // recording leaves out what they take. They open and close as the interface takes a frame's presses, before
        // this update, so the press that opens one is kept and the one that closes the last is left out.
        _shopHeld = ShopController.WindowOpen;
        int score = GameController.Scores;
        bool over = GameController.GameOver;
        if (score != _score || Frame % MarkEvery == 0 || over)
        {
            _score = score;
            s_marks.Add(new RunMark(Frame, score, BirdController.Instance is { } bird ? bird.Transform.Position.Y : 0f));
        }
        if (over)
        {
            Finished = new RunRecording
            {
                Rules = _rules,
                Scene = _scene,
                Seed = _seed,
                StartClockUtc = _startClock,
                ContentVariant = _variant,
                LastScoreSound = _lastScoreSound,
                Daily = _daily,
                Inputs = s_inputs.ToArray(),
                Marks = s_marks.ToArray(),
                EndFrame = Frame,
                Score = score,
            };
            Ended?.Invoke(Finished);
        }
    }

    private void Capture(InputState input, ScreenInfo screen)
    {
        FrameInputs now = PointerLeftOut(RecordedInputs(input), input);
        if ((now & Presses) == 0 && (now & Holds) == _held)
        {
            return;
        }
        _held = now & Holds;
        s_inputs.Add(new RecordedInput(Frame, now, input.PointerPosition.X / screen.Width, input.PointerPosition.Y / screen.Height));
    }

    private static FrameInputs RecordedInputs(InputState input) =>
        (input.PointerDownThisFrame ? FrameInputs.PointerDown : 0)
            | (input.PointerUpThisFrame ? FrameInputs.PointerUp : 0)
            | (input.PointerHeld ? FrameInputs.PointerHeld : 0)
            | (input.SpaceDownThisFrame ? FrameInputs.SpaceDown : 0)
            | (input.SpaceHeld ? FrameInputs.SpaceHeld : 0)
            | (input.SubmitThisFrame ? FrameInputs.Submit : 0)
            | (input.KeyDownThisFrame(KeyCode.Escape) ? FrameInputs.Escape : 0)
            | RecordedKeys.Of(input);

    /// <summary>Takes the pointer out of the frame's input from a press on an unrecorded control up to its release.</summary>
    private FrameInputs PointerLeftOut(FrameInputs now, InputState input)
    {
        if (input.PointerDownThisFrame)
        {
            _pointerUnrecorded = UnrecordedPresses.TookThisFramesPress(Runtime.Current);
        }
        if (!_pointerUnrecorded)
        {
            return now;
        }
        if (input.PointerUpThisFrame)
        {
            _pointerUnrecorded = false;
        }
        return now & ~(FrameInputs.PointerDown | FrameInputs.PointerUp | FrameInputs.PointerHeld);
    }
}
