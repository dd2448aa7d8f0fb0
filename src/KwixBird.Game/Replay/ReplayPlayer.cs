using System.Numerics;
using KwixBird.Platform;

namespace KwixBird.Game;

/// <summary>
/// Plays a recorded run back in the scene it is built into: before every frame it puts the recorded input in the
/// player's place, and after the recorder's update it checks the run against the recording's marks. Until the
/// playback ends the player's own presses reach only its controls; after that the scene is the player's again.
/// </summary>
public sealed class ReplayPlayer : Component
{
    private RunRecording _recording = null!;
    private RunRecorder _recorder = null!;
    private Runtime _runtime = null!;
    private int _frame;
    private bool _skipping;
    private int _next;

    /// <summary>The playback's controls and progress line, when it is watched.</summary>
    public ReplayControls? Controls { get; set; }

    public RunRecording Recording => _recording;

    /// <summary>Set once the playback has ended: at the recorded end, or where it left the recording.</summary>
    public ReplayOutcome? Outcome { get; private set; }

    /// <summary>The share of the recorded run played so far, 0 to 1.</summary>
    public float Progress => Math.Clamp(_recorder.Frame / (float)_recording.EndFrame, 0f, 1f);

    public double SecondsPlayed => _recorder.Frame * RunRecording.Step;

    public event Action<ReplayOutcome>? Ended;

    public void Begin(Runtime runtime, RunRecording recording, RunRecorder recorder, bool variantNow)
    {
        _runtime = runtime;
        _recording = recording;
        _recorder = recorder;
        runtime.FrameStarting += FeedFrame;
        if (variantNow != recording.ContentVariant)
        {
            Finish(new ReplayOutcome(0, 0, 0, $"the recording was played with the content switch {(recording.ContentVariant ? "on" : "off")}; at its clock this version has it {(variantNow ? "on" : "off")}"));
        }
    }

    /// <summary>Runs the rest of the recording as fast as the host can.</summary>
    public void SkipToEnd()
    {
        if (Outcome is null)
        {
            _skipping = true;
            _runtime.FastForward = true;
        }
    }

    /// <summary>The playback shows this much of the ready screen before the recorded run's first press; the wait before it runs as fast as the host can.</summary>
    public const int LeadInFrames = 30;

    /// <summary>The recording's frames before the first press, less the lead-in, pass at once: a playback starts with its run.</summary>
    private bool InLeadUp => _recording.Inputs.Count > 0 && _frame < _recording.Inputs[0].Frame - LeadInFrames;

    protected override void Update()
    {
        if (Outcome is null && ReplayOutcome.Check(_recording, _recorder.Marks, _recorder.Frame, _recorder.Finished is not null) is { } outcome)
        {
            Finish(outcome);
        }
    }

    protected override void OnDestroy()
    {
        if (_runtime is not null)
        {
            _runtime.FrameStarting -= FeedFrame;
            _runtime.FastForward = false;
        }
    }

    private void FeedFrame()
    {
        if (Outcome is not null)
        {
            return;
        }
        _frame++;
        _runtime.FastForward = _skipping || InLeadUp;
        InputState input = _runtime.Input;
        QueuedPresses player = input.TakeQueued();
        if (player.PointerPressed)
        {
            Controls?.Pressed(player.Position);
        }
        if (_next < _recording.Inputs.Count && _recording.Inputs[_next].Frame == _frame)
        {
            Queue(input, _recording.Inputs[_next++]);
        }
    }

    private void Queue(InputState input, in RecordedInput recorded)
    {
        var at = new Vector2(recorded.X * _runtime.Screen.Width, recorded.Y * _runtime.Screen.Height);
        FrameInputs f = recorded.Inputs;
        bool down = f.HasFlag(FrameInputs.PointerDown);
        bool up = f.HasFlag(FrameInputs.PointerUp);
        bool held = f.HasFlag(FrameInputs.PointerHeld);
        if (down && up && held)
        {
            input.QueuePointerUp(at);
            input.QueuePointerDown(at);
        }
        else if (down)
        {
            input.QueuePointerDown(at);
            if (up)
            {
                input.QueuePointerUp(at);
            }
        }
        else if (up || !held && input.PointerHeld)
        {
            input.QueuePointerUp(at);
        }
        else
        {
            input.QueuePointerPosition(at);
        }
        if (f.HasFlag(FrameInputs.SpaceDown))
        {
            input.QueueSpaceDown();
        }
        if (!f.HasFlag(FrameInputs.SpaceHeld))
        {
            input.QueueSpaceUp();
        }
        if (f.HasFlag(FrameInputs.Submit))
        {
            input.QueueSubmit();
        }
        RecordedKeys.Queue(input, f);
        if (f.HasFlag(FrameInputs.Escape))
        {
            input.QueueKeyPress(KeyCode.Escape);
        }
    }

    private void Finish(ReplayOutcome outcome)
    {
        Outcome = outcome;
        _runtime.FastForward = false;
        Ended?.Invoke(outcome);
    }
}
