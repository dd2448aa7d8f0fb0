using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>
/// The game's content as made by this build, kept in one file so that a later start reads it instead of making it
/// again. The file carries the key of the code that made it, its length and a checksum: a file of another build,
/// cut short or damaged is not read, and the next store replaces it.
/// </summary>
public sealed class ContentCache
{
    public const string FileName = "content.cache";

    private static readonly byte[] s_magic = "KBCC"u8.ToArray();
    private const int KeyLength = 32;
    private const int HeaderLength = 4 + KeyLength + sizeof(long) + sizeof(uint);

    private readonly string _path;
    private readonly Log _log;
    private readonly byte[] _key;

    /// <summary>The cache file in <paramref name="directory"/>, for the content this build makes.</summary>
    public ContentCache(string directory, Log log)
        : this(Path.Combine(directory, FileName), log, BuildKey)
    {
    }

    internal ContentCache(string path, Log log, byte[] key)
    {
        if (key.Length != KeyLength)
        {
            throw new ArgumentException($"A content cache key has {KeyLength} bytes, not {key.Length}.", nameof(key));
        }
        _path = path;
        _log = log;
        _key = key;
    }

    /// <summary>
    /// What the content is made by: the code of the game and of the engine (each build has its own module id), the
    /// runtime, and the layout of numbers in memory that the file copies as it is.
    /// </summary>
    internal static byte[] BuildKey { get; } = SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('|',
        "content 1",
        typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId,
        typeof(Texture2D).Assembly.ManifestModule.ModuleVersionId,
        Environment.Version,
        RuntimeInformation.ProcessArchitecture,
        BitConverter.IsLittleEndian)));

    /// <summary>The content stored for this build, or null when there is none (or none that can be trusted).</summary>
    internal GameContent? TryLoad()
    {
        byte[] payload;
        try
        {
            using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderLength];
            if (file.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false) < HeaderLength || !header[..4].SequenceEqual(s_magic))
            {
                return Refuse("is not a content cache");
            }
            if (!header.Slice(4, KeyLength).SequenceEqual(_key))
            {
                _log.Info("The content cache holds another build's content; this build makes its own.");
                return null;
            }
            long length = BitConverter.ToInt64(header.Slice(4 + KeyLength, sizeof(long)));
            uint checksum = BitConverter.ToUInt32(header.Slice(4 + KeyLength + sizeof(long), sizeof(uint)));
            if (length < 0 || length != file.Length - HeaderLength)
            {
                return Refuse("is cut short or overlong");
            }
            payload = GC.AllocateUninitializedArray<byte>((int)length);
            file.ReadExactly(payload);
            if (Crc32C.Of(payload) != checksum)
            {
                return Refuse("is damaged");
            }
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The content cache {_path} cannot be read ({e.Message}); the content is made instead.");
            return null;
        }
        try
        {
            return ContentPayload.Read(payload);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or ArgumentException or InvalidDataException)
        {
            return Refuse($"does not hold content ({e.Message})");
        }
    }

    /// <summary>Stores the content for the next start, replacing the file at once; a failure is logged, never thrown.</summary>
    internal void Store(GameContent content)
    {
        try
        {
            using var file = new MemoryStream(content.ByteSize + HeaderLength + 64 * 1024);
            file.Position = HeaderLength;
            ContentPayload.Write(content, file);
            Span<byte> whole = file.GetBuffer().AsSpan(0, (int)file.Length);
            Span<byte> payload = whole[HeaderLength..];
            s_magic.CopyTo(whole);
            _key.CopyTo(whole[4..]);
            BitConverter.TryWriteBytes(whole[(4 + KeyLength)..], (long)payload.Length);
            BitConverter.TryWriteBytes(whole[(4 + KeyLength + sizeof(long))..], Crc32C.Of(payload));
            AtomicFile.WriteAllBytes(_path, whole);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The content cache {_path} cannot be written ({e.Message}); the next start makes the content again.");
        }
    }

    private GameContent? Refuse(string problem)
    {
        _log.Warning($"The content cache {_path} {problem}; the content is made again.");
        return null;
    }
}
