using System.Collections.Concurrent;

namespace KwixBird.Desktop.Export;

/// <summary>
/// Hands frames to a stream (FFmpeg's input) from a thread of its own, a few frames behind at most, so that the next
/// frame is drawn while the encoder takes this one. Frame buffers go round: taken with <see cref="Rent"/>, given
/// with <see cref="Write"/>, and used again once written.
/// </summary>
internal sealed class FramePipe : IDisposable
{
    private const int FramesQueued = 3;

    private readonly Stream _output;
    private readonly int _frameBytes;
    private readonly BlockingCollection<byte[]> _queued = new(FramesQueued);
    private readonly ConcurrentBag<byte[]> _free = [];
    private readonly CancellationTokenSource _failed = new();
    private readonly Thread _writer;
    private Exception? _failure;

    public FramePipe(Stream output, int frameBytes)
    {
        _output = output;
        _frameBytes = frameBytes;
        _writer = new Thread(WriteAll) { IsBackground = true, Name = "Video frames" };
        _writer.Start();
    }

    public byte[] Rent() => _free.TryTake(out byte[]? frame) ? frame : new byte[_frameBytes];

    /// <summary>Queues the frame; fails with an <see cref="IOException"/> once the stream has failed.</summary>
    public void Write(byte[] frame)
    {
        try
        {
            _queued.Add(frame, _failed.Token);
        }
        catch (OperationCanceledException)
        {
            throw Failure();
        }
    }

    /// <summary>Waits until every queued frame is written.</summary>
    public void Complete()
    {
        _queued.CompleteAdding();
        _writer.Join();
        if (_failure is not null)
        {
            throw Failure();
        }
    }

    private void WriteAll()
    {
        try
        {
            foreach (byte[] frame in _queued.GetConsumingEnumerable(_failed.Token))
            {
                _output.Write(frame);
                _free.Add(frame);
            }
        }
        catch (OperationCanceledException)
        {
            // Left: the pipe was disposed before its end.
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            _failure = ex;
            _failed.Cancel();
        }
    }

    private IOException Failure() => new("the encoder stopped taking frames", _failure);

    /// <summary>
    /// A pipe left before its end stops writing and drops what is still queued; a write under way ends when the
    /// stream's reader does (the encoder is ended after the pipe).
    /// </summary>
    public void Dispose()
    {
        if (!_queued.IsAddingCompleted)
        {
            _queued.CompleteAdding();
        }
        _failed.Cancel();
    }
}
