using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>
/// The game's content as made by this build, kept in one file so that a later start reads it instead of making it
/// again. The file carries the key of the code that made it, its length and a checksum: a file of another build,
/// cut short or damaged is not read, and the next store replaces it. Nothing here throws for a file that cannot be
/// read or written: the caller gets what went wrong, to log it once it has a log.
/// </summary>
public sealed class ContentCache
{
    public const string FileName = "content.cache";

    private static readonly byte[] s_magic = "KBCC"u8.ToArray();

    private readonly string _path;
    private readonly byte[] _key;

    /// <summary>The cache file in <paramref name="directory"/>, for the content this build makes.</summary>
    public ContentCache(string directory)
        : this(Path.Combine(directory, FileName), BuildKey)
    {
    }

    internal ContentCache(string path, string key)
    {
        _path = path;
        _key = Encoding.UTF8.GetBytes(key);
    }

    /// <summary>
    /// What the content is made by: the code of the game and of the engine (each build has its own module id), the
    /// runtime, and the layout of numbers in memory that the file copies as it is.
    /// </summary>
    internal static string BuildKey { get; } = string.Join(' ',
        "content-2",
        typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId,
        typeof(Texture2D).Assembly.ManifestModule.ModuleVersionId,
        Environment.Version,
        RuntimeInformation.ProcessArchitecture,
        BitConverter.IsLittleEndian ? "little-endian" : "big-endian");

    /// <summary>The magic, the key's length and the key, the payload's length and its checksum.</summary>
    private int HeaderLength => s_magic.Length + sizeof(int) + _key.Length + sizeof(long) + sizeof(uint);

    /// <summary>The content stored for this build, or none with what the log should say about that.</summary>
    public CachedContent Read()
    {
        try
        {
            using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 64 * 1024);
            Span<byte> header = stackalloc byte[HeaderLength];
            int read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
            if (read < s_magic.Length + sizeof(int) || !header[..s_magic.Length].SequenceEqual(s_magic))
            {
                return Refuse("is not a content cache");
            }
            if (read < header.Length)
            {
                return Refuse("is cut short");
            }
            if (BitConverter.ToInt32(header[s_magic.Length..]) != _key.Length || !header.Slice(s_magic.Length + sizeof(int), _key.Length).SequenceEqual(_key))
            {
                return new CachedContent(null, "The content cache holds another build's content; this build makes its own.");
            }
            ReadOnlySpan<byte> sizes = header[(header.Length - sizeof(long) - sizeof(uint))..];
            long length = BitConverter.ToInt64(sizes);
            uint checksum = BitConverter.ToUInt32(sizes[sizeof(long)..]);
            if (length != file.Length - header.Length)
            {
                return Refuse("is cut short or overlong");
            }
            // The content is read straight into its pictures and sounds, and trusted only once the checksum agrees.
            using var payload = new ChecksumStream(file);
            GameContent content = ContentPayload.Read(payload);
            return payload.Checksum == checksum ? new CachedContent(content, null) : Refuse("is damaged");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new CachedContent(null, null);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or ArgumentException or InvalidDataException)
        {
            return Refuse($"does not hold content ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new CachedContent(null, $"The content cache {_path} cannot be read ({e.Message}); the content is made instead.");
        }
    }

    /// <summary>Stores the content for the next start, replacing the file at once; returns what went wrong, or null.</summary>
    public string? Store(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        try
        {
            int headerLength = HeaderLength;
            using var file = new MemoryStream(content.ByteSize + headerLength + 64 * 1024);
            file.Position = headerLength;
            ContentPayload.Write(content, file);
            Span<byte> whole = file.GetBuffer().AsSpan(0, (int)file.Length);
            Span<byte> payload = whole[headerLength..];
            s_magic.CopyTo(whole);
            BitConverter.TryWriteBytes(whole[s_magic.Length..], _key.Length);
            _key.CopyTo(whole[(s_magic.Length + sizeof(int))..]);
            Span<byte> sizes = whole[(headerLength - sizeof(long) - sizeof(uint))..headerLength];
            BitConverter.TryWriteBytes(sizes, (long)payload.Length);
            BitConverter.TryWriteBytes(sizes[sizeof(long)..], Crc32.HashToUInt32(payload));
            AtomicFile.WriteAllBytes(_path, whole);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The content cache {_path} cannot be written ({e.Message}); the next start makes the content again.";
        }
    }

    private CachedContent Refuse(string problem) => new(null, $"The content cache {_path} {problem}; the content is made again.");
}

/// <summary>What reading the content cache gave: the content, or none and what went wrong (nothing when there was no cache yet).</summary>
public sealed record CachedContent(GameContent? Content, string? Problem);
