using KwixBird.Desktop.Hosting;
using KwixBird.Desktop.Windowing;
using KwixBird.Game;
using KwixBird.Platform;

namespace KwixBird.Desktop.Export;

/// <summary>
/// Plays a recording back frame by frame for a clip, as the window shows it: the lead-up the window fast-forwards
/// is passed over, the run plays at its own step, and a moment of its end follows. Each frame's sound is what the
/// game's mixer made in that frame. It runs without a data directory: nothing of the player's is read or saved.
/// </summary>
internal sealed class ClipPlayback : IDisposable
{
    /// <summary>After the run ends, the clip shows the game-over panel come up: 2.5 seconds.</summary>
    public const int EndFrames = 150;

    private readonly HeadlessHost _host;
    private readonly RunRecording _recording;
    private readonly ReplayPlayer _player;
    private readonly float[] _sound;
    private int _soundFrames;
    private int _stepped;
    private int _afterEnd;

    public ClipPlayback(RunRecording recording, in PlayAreaLayout area)
    {
        _recording = recording;
        _host = new HeadlessHost(new HostOptions
        {
            RegisterScenes = GameBoot.RegisterScenes,
            ScreenWidth = area.Width,
            ScreenHeight = area.Height,
            FixedStep = RunRecording.Step,
        });
        GameApp.Configure(_host.Runtime, new GameOptions());
        // Room for well over one frame of sound at the mixer's rate, in stereo.
        _sound = new float[_host.Runtime.Audio.SampleRate / 10 * 2];
        Replays.PlayNext(recording);
        _host.LoadScene(recording.Scene);
        _player = Replays.Playing ?? throw new InvalidOperationException($"The scene {recording.Scene} did not start the playback.");
        _player.Controls?.HideButtons();
    }

    public Runtime Runtime => _host.Runtime;

    /// <summary>The game's frame rate, the clip's.</summary>
    public static int FrameRate => (int)Math.Round(1.0 / RunRecording.Step);

    public int SampleRate => _host.Runtime.Audio.SampleRate;

    /// <summary>The share of the recorded run played so far, 0 to 1.</summary>
    public float Progress => _player.Progress;

    /// <summary>The stereo sound of the frame <see cref="Next"/> went to.</summary>
    public ReadOnlySpan<float> Sound => _sound.AsSpan(0, _soundFrames * 2);

    /// <summary>Goes on to the clip's next frame; false once the clip is over.</summary>
    public bool Next()
    {
        while (_player.Outcome is null || _afterEnd++ < EndFrames)
        {
            _host.Step();
            if (_player.Outcome is null && (Replays.Playing != _player || ++_stepped > _recording.EndFrame))
            {
                throw Unplayable("the playback's scene ended before the recorded run did");
            }
            if (_player.Outcome is { Matches: false } outcome)
            {
                throw Unplayable(outcome.ToString());
            }
            _soundFrames = _host.Runtime.Audio.ReadOutput(_sound);
            if (!_host.Runtime.FastForward)
            {
                return true;
            }
        }
        return false;
    }

    private static ExportException Unplayable(string why) => new($"the replay cannot be played: {why}", ExportException.BadRecording);

    public void Dispose() => _host.Dispose();
}
