/*
 * Lets ContentCache parse its file and checksum it in a single pass. ContentPayload reads through
 * this stream, and the cache compares Checksum only once that has finished. Bytes count in the
 * order they are read, so seeking is refused.
 */
using System.IO.Hashing;

namespace KwixBird.Game.Content;

/// <summary>Reads another stream on from where it stands, keeping the CRC-32 of every byte read through it.</summary>
internal sealed class ChecksumStream(Stream inner) : Stream
{
    private readonly Crc32 _crc = new();

    public uint Checksum => _crc.GetCurrentHashAsUInt32();

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => inner.Length;

    public override long Position
    {
        // Like Length, this counts from the start of the inner stream, so their difference is what
        // is left to read.
        get => inner.Position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int read = inner.Read(buffer);
        // Only the bytes actually delivered count, since a read may fill less than the buffer.
        _crc.Append(buffer[..read]);
        return read;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
