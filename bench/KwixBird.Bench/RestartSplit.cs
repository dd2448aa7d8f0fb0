using System.Globalization;
using KwixBird.Game;

namespace KwixBird.Bench;

/// <summary>
/// Sorts the frames of a stretch of autoplay into play and restarts (from a death through the reload to the new
/// scene's first frame) and adds up what each allocated.
/// </summary>
internal sealed class RestartSplit
{
    private GameController? _controller;
    private bool _inRestart;
    private int _playFrames;
    private int _allocatingPlayFrames;
    private long _playBytes;
    private int _restarts;
    private long _restartBytes;

    public void BeforeFrame() => _controller = GameController.Instance;

    public void AfterFrame(long bytes)
    {
        bool reloaded = !ReferenceEquals(_controller, GameController.Instance);
        if (reloaded)
        {
            _restarts++;
        }
        bool restart = _inRestart || reloaded || GameController.GameOver;
        // The new scene's first frame, which runs the Start of all its components, still belongs to the restart.
        _inRestart = GameController.GameOver || reloaded;
        if (restart)
        {
            _restartBytes += bytes;
            return;
        }
        _playFrames++;
        _playBytes += bytes;
        _allocatingPlayFrames += bytes > 0 ? 1 : 0;
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"play: {_playFrames} frames, {PlayBytesPerFrame:F2} bytes/frame, {_allocatingPlayFrames} frames allocated anything; restarts: {_restarts}, {BytesPerRestart:F0} bytes each (death, reload, the new scene's first frame)");

    /// <summary>The figures as JSON members, their names after <paramref name="prefix"/>.</summary>
    public string Json(string prefix = "") => string.Create(CultureInfo.InvariantCulture,
        $"\"{prefix}play_bytes_per_frame\":{PlayBytesPerFrame:F2},\"{prefix}allocating_play_frames\":{_allocatingPlayFrames},\"{prefix}restarts\":{_restarts},\"{prefix}bytes_per_restart\":{BytesPerRestart:F0}");

    private double PlayBytesPerFrame => _playFrames == 0 ? 0 : _playBytes / (double)_playFrames;

    private double BytesPerRestart => _restarts == 0 ? 0 : _restartBytes / (double)_restarts;
}
