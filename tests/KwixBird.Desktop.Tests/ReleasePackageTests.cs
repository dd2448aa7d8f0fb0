/*
 * Inspects the zipped Windows and macOS releases without running them. Unpack finds the one
 * archive for a system, extracts it to a temporary folder and returns the single folder inside, or
 * skips the test when no release folder is named. The Windows test then reads the program's PE
 * headers and resource tree, and the macOS test reads the bundle's property list and the files it
 * points to.
 */
using System.IO.Compression;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace KwixBird.Desktop.Tests;

/// <summary>
/// The Windows and macOS releases, which cannot run here, inspected as built: the folder named by KWIXBIRD_DIST
/// (where scripts/publish.sh wrote them; CI sets it).
/// </summary>
public sealed class ReleasePackageTests : IDisposable
{
    /// <summary>
    /// Standard Windows resource type ids, compared with those that ResourceKinds reads from the
    /// program.
    /// </summary>
    private const int IconResource = 3, IconGroupResource = 14, VersionResource = 16;
    private static readonly string? s_dist = Environment.GetEnvironmentVariable("KWIXBIRD_DIST");
    private readonly string _unpacked = Directory.CreateTempSubdirectory("kwixbird-release-").FullName;

    public void Dispose() => Directory.Delete(_unpacked, recursive: true);

    private string Unpack(string system)
    {
        // Comes before any use of s_dist. It skips by throwing, which only a SkippableFact reports
        // as skipped; a plain Fact would fail.
        Skip.If(s_dist is null, "KWIXBIRD_DIST names no folder of releases");
        // Single fails on no archive and on two, so an old release left in the folder cannot be
        // inspected by mistake.
        string archive = Assert.Single(Directory.GetFiles(s_dist, $"kwixbird-*-{system}.zip"));
        ZipFile.ExtractToDirectory(archive, _unpacked);
        return Assert.Single(Directory.GetDirectories(_unpacked));
    }

    [SkippableFact]
    public void The_windows_release_is_a_windowed_program_with_icon_and_version_and_nothing_stray()
    {
        string folder = Unpack("win-x64");
        string[] files = [.. Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        // Ordinal order puts capitals before small letters, hence LICENSE and
        // THIRD-PARTY-NOTICES.md first. Any added or missing file fails here.
        Assert.Equal(["LICENSE", "THIRD-PARTY-NOTICES.md", "e_sqlite3.dll", "kwixbird.exe", "raylib.dll"], files);

        using var reader = new PEReader(File.OpenRead(Path.Combine(folder, "kwixbird.exe")));
        // The GUI subsystem keeps Windows from opening a console window beside the game.
        Assert.Equal(Subsystem.WindowsGui, reader.PEHeaders.PEHeader!.Subsystem);
        int[] kinds = ResourceKinds(reader);
        Assert.True(new[] { IconResource, IconGroupResource, VersionResource }.All(kinds.Contains), $"resource kinds: {string.Join(", ", kinds)}");
    }

    [SkippableFact]
    public void The_macos_release_is_an_app_bundle_that_names_its_program_and_icon()
    {
        string contents = Path.Combine(Unpack("osx-arm64"), "Kwix Bird.app", "Contents");
        Dictionary<string, string> plist = Plist(Path.Combine(contents, "Info.plist"));

        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("com.kwixbird.KwixBird", plist["CFBundleIdentifier"]);
        Assert.Matches(@"^\d+\.\d+\.\d+$", plist["CFBundleShortVersionString"]);
        byte[] program = File.ReadAllBytes(Path.Combine(contents, "MacOS", plist["CFBundleExecutable"]));
        // The first four bytes of a 64-bit little-endian Mach-O program.
        Assert.Equal([0xCF, 0xFA, 0xED, 0xFE], program[..4]);
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "libraylib.dylib")));
        byte[] icon = File.ReadAllBytes(Path.Combine(contents, "Resources", plist["CFBundleIconFile"]));
        Assert.Equal("icns"u8.ToArray(), icon[..4]);
        if (!OperatingSystem.IsWindows())
        {
            // On Unix the extraction restores the mode stored in the zip, so this checks the
            // archive itself; GetUnixFileMode is not supported on Windows.
            Assert.True(File.GetUnixFileMode(Path.Combine(contents, "MacOS", "kwixbird")).HasFlag(UnixFileMode.UserExecute), "the program is not executable");
        }
    }

    /// <summary>The kinds (type ids) at the top of the program's resource tree.</summary>
    private static int[] ResourceKinds(PEReader reader)
    {
        DirectoryEntry table = reader.PEHeaders.PEHeader!.ResourceTableDirectory;
        PEMemoryBlock block = reader.GetSectionData(table.RelativeVirtualAddress);
        BlobReader root = block.GetReader();
        // The directory header has 12 bytes before its two 16-bit counts: named entries, then
        // numbered ones.
        root.Offset = 12;
        int named = root.ReadUInt16(), numbered = root.ReadUInt16();
        // Named entries come first, 8 bytes each: with one of them, the numbered entries start at
        // 16 + 8 = 24.
        root.Offset += 8 * named;
        return [.. Enumerable.Range(0, numbered).Select(_ =>
        {
            // An entry is a 4-byte id and a 4-byte offset. The offset is read only to move on, so
            // the entries must be read once and in order.
            int id = root.ReadInt32();
            root.ReadInt32();
            return id;
        })];
    }

    private static Dictionary<string, string> Plist(string path)
    {
        XElement dict = XDocument.Load(path).Root!.Element("dict")!;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (XElement key in dict.Elements("key"))
        {
            // A plist puts each value right after its key. Loading drops the white space between
            // them, so the next node is the value's element.
            values[key.Value] = ((XElement)key.NextNode!).Value;
        }
        return values;
    }
}
