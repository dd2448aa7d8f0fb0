/*
 * Checks the content cache by storing generated game content in a real file and reading it back. A
 * read is judged as a pair: the content, or null, and a problem text, or null. The first test
 * compares the content piece by piece; others put a stale, damaged, missing or unwritable file in
 * the way and check what is reported. Where a bad file was rejected, AssertRebuilt then proves
 * that a plain store recovers from it. The tests share the content and the key, while xUnit's new
 * instance per test case gives each case its own directory.
 */
using System.Buffers.Binary;
using KwixBird.Game.Content;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Content;

public sealed class ContentCacheTests : IDisposable
{
    private const string Key = "test build";
    private static readonly GameContent Content = GameContent.Shared;
    /// <summary>
    /// The offset of the first byte after the header: 4 + 4 + 10 + 8 + 4 = 30 for this key.
    /// Key.Length counts characters, so keep the key plain ASCII, or the damage helpers will hit
    /// the wrong bytes.
    /// </summary>
    private static readonly int HeaderLength = 4 + 4 + Key.Length + 8 + 4;

    private readonly string _directory = Directory.CreateTempSubdirectory("kwixbird-cache-tests-").FullName;

    private string CachePath => Path.Combine(_directory, ContentCache.FileName);

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void What_is_read_back_is_what_was_made_picture_for_picture_and_sample_for_sample()
    {
        var cache = new ContentCache(CachePath, Key);
        // Store returns null when it succeeds and a problem text when it fails.
        Assert.Null(cache.Store(Content));

        CachedContent cached = cache.Read();

        Assert.Null(cached.Problem);
        GameContent read = Assert.IsType<GameContent>(cached.Content);
        Assert.Equal(Content.SpriteNames, read.SpriteNames);
        foreach (string name in Content.SpriteNames)
        {
            Sprite made = Content.Sprite(name), back = read.Sprite(name);
            // The pixels stay out of this tuple because arrays inside a tuple compare by
            // reference; the spans below compare length and values.
            Assert.Equal((made.Texture.Name, made.Texture.Width, made.Texture.Height, made.Region, made.PixelsPerUnit, made.Pivot),
                (back.Texture.Name, back.Texture.Width, back.Texture.Height, back.Region, back.PixelsPerUnit, back.Pivot));
            Assert.True(made.Texture.Pixels.AsSpan().SequenceEqual(back.Texture.Pixels), $"the pixels of '{name}' differ");
        }
        Assert.Equal(Content.ClipNames, read.ClipNames);
        foreach (string name in Content.ClipNames)
        {
            AudioClip made = Content.Clip(name), back = read.Clip(name);
            Assert.Equal((made.Channels, made.Frequency), (back.Channels, back.Frequency));
            Assert.True(made.Data.AsSpan().SequenceEqual(back.Data), $"the samples of '{name}' differ");
        }
        Assert.Equal(Content.AnimationNames, read.AnimationNames);
        BitmapFont font = Content.Font!, fontBack = read.Font!;
        Assert.Equal((font.Name, font.LineHeight, font.Spacing, font.Atlas.Name), (fontBack.Name, fontBack.LineHeight, fontBack.Spacing, fontBack.Atlas.Name));
        // Sorting by key keeps the enumeration order of the glyphs out of the comparison.
        Assert.Equal(font.Glyphs.OrderBy(g => g.Key), fontBack.Glyphs.OrderBy(g => g.Key));
        Assert.True(font.Atlas.Pixels.AsSpan().SequenceEqual(fontBack.Atlas.Pixels), "the font's atlas differs");
    }

    [Fact]
    public void The_key_names_the_code_that_makes_the_content()
    {
        // A module version id identifies one compiled module. With the ids of both assemblies in
        // the key, a changed build of either one stops matching caches stored before.
        Assert.Contains(typeof(GameContent).Assembly.ManifestModule.ModuleVersionId.ToString(), ContentCache.BuildKey, StringComparison.Ordinal);
        Assert.Contains(typeof(Texture2D).Assembly.ManifestModule.ModuleVersionId.ToString(), ContentCache.BuildKey, StringComparison.Ordinal);
    }

    [Fact]
    public void Another_builds_cache_is_not_read_and_this_builds_store_replaces_it()
    {
        // Both caches use the same path and differ only in key, so the second finds a well-formed
        // file that it must still refuse.
        Assert.Null(new ContentCache(CachePath, "an older build").Store(Content));
        var cache = new ContentCache(CachePath, Key);

        CachedContent stale = cache.Read();

        Assert.Null(stale.Content);
        Assert.Contains("another build", stale.Problem, StringComparison.Ordinal);
        AssertRebuilt(cache);
    }

    /// <summary>
    /// Pairs a label with a function that turns the bytes of a good file into damaged ones. With a
    /// header of 30 bytes, the cut inside it leaves 27, and the flip near the start hits offset 90.
    /// The cut of 1000 bytes needs a stored file at least that long.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty", _ => [] },
        { "not a cache", _ => "settings"u8.ToArray() },
        { "cut inside the header", file => file[..(HeaderLength - 3)] },
        { "cut short", file => file[..^1000] },
        { "one byte too many", file => [.. file, 0] },
        { "a sample changed", file => Flipped(file, file.Length * 3 / 4) },
        { "a byte near the start changed", file => Flipped(file, HeaderLength + 60) },
        { "an impossible count of pictures", file => WithCount(file, int.MaxValue) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_partial_cache_is_ignored_and_the_next_store_mends_it(string damage, Func<byte[], byte[]> damaged)
    {
        var cache = new ContentCache(CachePath, Key);
        Assert.Null(cache.Store(Content));
        // The damage is applied to a file that was just stored properly, so the change made here
        // is the only reason to reject it.
        File.WriteAllBytes(CachePath, damaged(File.ReadAllBytes(CachePath)));

        CachedContent read = cache.Read();

        Assert.True(read.Content is null, $"a cache file {damage} was read");
        // The problem text must name the file, which the missing-file case does not ask for: there
        // the problem is null.
        Assert.Contains(CachePath, read.Problem, StringComparison.Ordinal);
        AssertRebuilt(cache);
    }

    [Fact]
    public void Without_a_cache_file_there_is_nothing_to_read_and_nothing_to_report()
    {
        Assert.Equal(new CachedContent(null, null), new ContentCache(CachePath, Key).Read());
    }

    [Fact]
    public void A_cache_that_cannot_be_written_is_reported_not_thrown_and_leaves_no_file_behind()
    {
        // An ordinary file takes the place of the parent directory, so nothing can be created
        // beneath it.
        string blocked = Path.Combine(_directory, "not a directory");
        File.WriteAllText(blocked, "a file where the cache's directory should be");

        string? problem = new ContentCache(Path.Combine(blocked, ContentCache.FileName), Key).Store(Content);

        Assert.Contains("cannot be written", problem, StringComparison.Ordinal);
        // Only the blocking file may remain; a temporary file left by the failed store would show
        // up here.
        Assert.Equal([blocked], Directory.GetFileSystemEntries(_directory));
    }

    /// <summary>
    /// Expects a rejected file at CachePath and a cache opened on that path. The store must succeed
    /// over it, and the next read must return content with no problem.
    /// </summary>
    private void AssertRebuilt(ContentCache cache)
    {
        Assert.Null(cache.Store(Content));
        CachedContent again = cache.Read();
        Assert.NotNull(again.Content);
        Assert.Null(again.Problem);
        // The store went through a temporary file, renamed over the old one.
        Assert.Equal([CachePath], Directory.GetFileSystemEntries(_directory));
    }

    private static byte[] Flipped(byte[] file, int at)
    {
        byte[] copy = [.. file];
        // XOR with 0x10 toggles a single bit, so the byte is sure to change while the file length
        // stays the same: 0x00 becomes 0x10, and 0x10 becomes 0x00.
        copy[at] ^= 0x10;
        return copy;
    }

    private static byte[] WithCount(byte[] file, int count)
    {
        byte[] copy = [.. file];
        // Overwrites the four bytes right after the header, offsets 30 to 33 here. int.MaxValue is
        // written as FF FF FF 7F.
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(HeaderLength), count);
        return copy;
    }
}
