/*
 * Checks that the settings and protected stores keep the game running when their files are
 * damaged, unreadable, shared between runtimes or left over from broken saves. A test usually
 * prepares a temporary directory first, since a world examines its files when it starts, and then
 * starts a world on it. From there it reads values through PlayerPrefs and ObscuredPrefs, looks
 * for warnings in the runtime's log and inspects what is left in the directory. Tests that change
 * permissions or the culture restore them in a finally block, because cleanup and later tests
 * depend on it.
 */
using System.Globalization;
using System.Runtime.Versioning;
using KwixBird.Platform.Tests.Support;

namespace KwixBird.Platform.Tests;

/// <summary>The stores with their files damaged, locked away, replaced by odd things, shared, or left half-written.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class StorageFaultTests
{
    private const string SettingsFile = "settings.json";
    private const string SecureFile = "secure-prefs.json";
    /// <summary>
    /// Cut off inside the second key, so it isn't valid JSON although a complete Record comes
    /// first.
    /// </summary>
    private const string Damaged = "{\"Record\": 12, \"Vol";

    private static TestWorld Run(TempDirectory data) => TestWorld.Start(() => { }, data);

    /// <summary>
    /// Makes a runtime without a world, so two of them can work on one directory like two running
    /// copies of the game. Tests reach its stores through the runtime itself.
    /// </summary>
    private static Runtime Copy(TempDirectory data) =>
        new(new RuntimeOptions { DataDirectory = data.Path, ScreenWidth = TestWorld.ScreenWidth, ScreenHeight = TestWorld.ScreenHeight });

    private static bool Warned(TestWorld world, string about) =>
        world.Runtime.Log.Recent.Any(l => l.Level == LogLevel.Warning && l.Text.Contains(about, StringComparison.Ordinal));

    [Fact]
    public void Copies_sharing_a_directory_keep_the_largest_of_a_largest_key_and_each_others_other_values()
    {
        using var data = new TempDirectory();
        Runtime first = Copy(data);
        Runtime second = Copy(data);
        // Each runtime has to declare the key for itself before it writes it.
        first.Settings.KeepLargest("Record");
        second.Settings.KeepLargest("Record");

        first.Settings.SetInt("Record", 50);
        first.Settings.SetString("Hat", "Doge");
        // Written later but smaller, so 50 must stay. These writes must also keep Hat, which
        // second has not set: a save merges with the file instead of replacing it by one copy's
        // view.
        second.Settings.SetInt("Record", 30);
        second.Settings.SetInt("Calm", 1);
        first.SecurePrefs.SetString("PlayDate", "first");
        second.SecurePrefs.SetInt("Coins", 7);

        using var later = Run(data);
        Assert.Equal((50, "Doge", 1), (PlayerPrefs.GetInt("Record"), PlayerPrefs.GetString("Hat"), PlayerPrefs.GetInt("Calm")));
        // The copy that wrote 30 must read 50 too, not just a world started afterwards.
        Assert.Equal(50, second.Settings.GetInt("Record"));
        Assert.Equal(("first", 7), (ObscuredPrefs.GetString("PlayDate"), ObscuredPrefs.GetInt("Coins")));
    }

    [Fact]
    public void A_newer_value_of_an_ordinary_key_wins_and_a_deletion_by_another_copy_holds()
    {
        using var data = new TempDirectory();
        Runtime first = Copy(data);
        Runtime second = Copy(data);
        first.Settings.SetInt("Hat", 3);
        first.Settings.SetInt("Gone", 1);
        // Hat isn't declared with KeepLargest, so the later 2 beats the larger 3.
        second.Settings.SetInt("Hat", 2);
        second.Settings.DeleteKey("Other");
        first.Settings.DeleteKey("Gone");
        // This save comes after the deletion and must not bring Gone back from anything second
        // still holds in memory.
        second.Settings.SetInt("Unrelated", 1);

        using var later = Run(data);
        Assert.Equal(2, PlayerPrefs.GetInt("Hat"));
        Assert.False(PlayerPrefs.HasKey("Gone"));
    }

    public static TheoryData<string> OddFiles => ["fifo", "link to an endless device", "larger than a megabyte", "empty"];

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task Only_a_small_regular_file_is_read_and_anything_else_is_set_aside_with_a_log_line(string odd)
    {
        using var data = new TempDirectory();
        string path = data.File(SettingsFile);
        // Opening a fifo that has no writer blocks, and /dev/zero never ends, so a careless read
        // would hang. That is why the world is started on another thread with a limit of ten
        // seconds.
        switch (odd)
        {
            case "fifo": FileFaults.MakeFifo(path); break;
            case "link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "larger than a megabyte": File.WriteAllText(path, "{\"Record\": 5, \"Pad\": \"" + new string('x', 2 << 20) + "\"}"); break;
            default: File.WriteAllText(path, ""); break;
        }
        // Taken after the large file's text is built, so its padding of 2 << 20 = 2,097,152
        // characters doesn't count against the 64 MiB allowed for the start.
        long before = GC.GetTotalAllocatedBytes();

        using TestWorld world = await Task.Run(() => Run(data)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(GC.GetTotalAllocatedBytes() - before < 64 << 20, "the file was read whole");
        // The oversized file holds a well-formed Record of 5, so getting the default shows that
        // its content was not used.
        Assert.Equal(-1, PlayerPrefs.GetInt("Record", -1));
        Assert.True(Warned(world, SettingsFile));
        Assert.Single(Directory.GetFileSystemEntries(data.Path, SettingsFile + ".corrupt-*"));
        // The odd entry has been moved away, so the path is free and the next save creates a
        // regular file there.
        PlayerPrefs.SetInt("Record", 3);
        Assert.Contains("\"Record\": 3", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [PermissionFact]
    public void A_file_without_read_permission_gives_defaults_a_log_line_and_stays_untouched()
    {
        using var data = new TempDirectory();
        string path = data.File(SettingsFile);
        File.WriteAllText(path, "{\"Record\": 12}");
        File.SetUnixFileMode(path, UnixFileMode.None);
        try
        {
            using TestWorld world = Run(data);
            // The value lives in memory for this run, while the file must keep its 12.
            PlayerPrefs.SetInt("Record", 1);

            Assert.Equal(1, PlayerPrefs.GetInt("Record"));
            Assert.True(Warned(world, SettingsFile));
            // Reading the file back needs the permission again. The finally block repeats this in
            // case an assertion fails earlier.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal("{\"Record\": 12}", File.ReadAllText(path));
        }
        finally
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    /// <summary>
    /// Without write permission on the directory nothing in it can be renamed or created, though
    /// its files can still be read.
    /// </summary>
    [PermissionFact]
    public void A_damaged_file_in_a_read_only_directory_gives_defaults_and_stays_where_it_is() =>
        DamagedFilesInALockedDirectory(
            data => File.SetUnixFileMode(data.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute),
            data => File.SetUnixFileMode(data.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));

    [ImmutableDirectoryFact]
    public void A_damaged_file_in_an_immutable_directory_gives_defaults_and_stays_where_it_is() =>
        DamagedFilesInALockedDirectory(data => FileFaults.SetImmutable(data.Path, true), data => FileFaults.SetImmutable(data.Path, false));

    /// <summary>
    /// Both files are written before the lock, which would refuse them afterwards. The damaged
    /// files can't be set aside, so the stores must warn, start from defaults and keep new values
    /// in memory.
    /// </summary>
    private static void DamagedFilesInALockedDirectory(Action<TempDirectory> lockDirectory, Action<TempDirectory> unlockDirectory)
    {
        using var data = new TempDirectory();
        File.WriteAllText(data.File(SettingsFile), Damaged);
        File.WriteAllText(data.File(SecureFile), Damaged);
        lockDirectory(data);
        try
        {
            using TestWorld world = Run(data);
            PlayerPrefs.SetInt("Record", 1);
            ObscuredPrefs.SetInt("Best", 1);

            Assert.Equal((1, 1), (PlayerPrefs.GetInt("Record"), ObscuredPrefs.GetInt("Best")));
            Assert.True(Warned(world, SettingsFile) && Warned(world, SecureFile));
        }
        finally
        {
            // Must run before the TempDirectory is disposed, even after a failed assertion, as the
            // files of a locked directory can't be deleted.
            unlockDirectory(data);
        }
        Assert.Equal([SecureFile, SettingsFile], Directory.GetFiles(data.Path).Select(Path.GetFileName).Where(f => f!.EndsWith(".json", StringComparison.Ordinal)).Order());
        Assert.Equal(Damaged, File.ReadAllText(data.File(SettingsFile)));
    }

    [Fact]
    public void Temporary_files_of_saves_killed_midway_are_removed_at_start_and_nothing_else()
    {
        using var data = new TempDirectory();
        // A leftover is a dot, a file name of the stores, a number and .tmp. In the second list
        // notes.tmp has no such name and .settings.json.tmp lacks the number, so both stay.
        string[] leftovers = [".settings.json.4242.tmp", ".secure-prefs.json.17.tmp", ".install.key.99999.tmp"];
        string[] kept = ["notes.tmp", ".settings.json.tmp", "settings.json"];
        foreach (string name in leftovers.Concat(kept))
        {
            File.WriteAllText(data.File(name), "{}");
        }

        using (Run(data))
        {
        }

        string[] left = Directory.GetFiles(data.Path).Select(f => Path.GetFileName(f)!).ToArray();
        Assert.All(leftovers, name => Assert.DoesNotContain(name, left));
        Assert.All(kept, name => Assert.Contains(name, left));
    }

    [Fact]
    public void Time_stamps_and_set_aside_names_use_the_iso_calendar_whatever_the_culture()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        using var data = new TempDirectory();
        File.WriteAllText(data.File(SettingsFile), Damaged);
        // Formatted with the invariant culture before the switch, to get the ISO year.
        string year = DateTime.UtcNow.Year.ToString(CultureInfo.InvariantCulture);
        try
        {
            // The default calendar of th-TH is Buddhist and counts 543 years ahead, so a time
            // formatted with the current culture would show the wrong year.
            CultureInfo.CurrentCulture = new CultureInfo("th-TH");
            using (TestWorld world = Run(data))
            {
                Debug.Log("sawasdee");
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        string aside = Path.GetFileName(Assert.Single(Directory.GetFiles(data.Path, SettingsFile + ".corrupt-*")));
        Assert.StartsWith($"{SettingsFile}.corrupt-{year}", aside, StringComparison.Ordinal);
        // Checks each line of the log, including those the runtime wrote itself, for a UTC stamp
        // at its start.
        Assert.All(File.ReadAllLines(data.File(TestWorld.LogFileName)), line => Assert.Matches($"^{year}-[0-9]{{2}}-[0-9]{{2}}T[0-9:.]+Z ", line));
    }
}
