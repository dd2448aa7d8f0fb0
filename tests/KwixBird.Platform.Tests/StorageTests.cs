/*
 * Checks what the settings store, the protected store, the install key and the log keep on disk,
 * and how they behave when that content is damaged, edited or can't be written. The usual path is
 * to run a world on a temporary directory, store values through PlayerPrefs or ObscuredPrefs, end
 * the world, and start another on the same directory to see what was really saved. Edits to the
 * files happen between two such runs, so the second one meets them at its start. Other tests cover
 * the choice of the data directory and the in-memory ObscuredInt.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using KwixBird.Platform.Tests.Support;

namespace KwixBird.Platform.Tests;

public sealed class StorageTests
{
    private const string SettingsFile = "settings.json";
    private const string SecureFile = "secure-prefs.json";
    private const string KeyFile = "install.key";
    private const string DataVariable = "KWIXBIRD_DATA_DIR";

    private static TestWorld Run(TempDirectory data) => TestWorld.Start(() => { }, data);

    /// <summary>
    /// Counts instead of testing for presence, so a test can demand that a problem is reported
    /// exactly once.
    /// </summary>
    private static int Warnings(TestWorld world, string about) =>
        world.Runtime.Log.Recent.Count(l => l.Level == LogLevel.Warning && l.Text.Contains(about, StringComparison.Ordinal));

    [Fact]
    public void Settings_are_kept_in_one_file_across_runs_and_rewritten_whole_by_rename()
    {
        using var data = new TempDirectory();
        using (Run(data))
        {
            PlayerPrefs.SetInt("Record", 12);
            PlayerPrefs.SetFloat("Volume", 0.75f);
            PlayerPrefs.SetString("Name", "Kwix");
            PlayerPrefs.SetBool("Muted", true);
            PlayerPrefs.SetBool("Calm", false);
        }
        // Booleans are stored as the numbers 1 and 0.
        Assert.Contains("\"Muted\": 1", File.ReadAllText(data.File(SettingsFile)), StringComparison.Ordinal);
        Assert.Contains("\"Calm\": 0", File.ReadAllText(data.File(SettingsFile)), StringComparison.Ordinal);

        using var world = Run(data);
        // Calm is read with a default of true, so the false can only come from the file.
        Assert.Equal((12, 0.75f, "Kwix", true, false), (PlayerPrefs.GetInt("Record"), PlayerPrefs.GetFloat("Volume"), PlayerPrefs.GetString("Name"), PlayerPrefs.GetBool("Muted"), PlayerPrefs.GetBool("Calm", true)));
        Assert.False(PlayerPrefs.HasKey("Missing"));
        Assert.Equal(5, PlayerPrefs.GetInt("Missing", 5));

        // Holds the old file open across two saves. A rename puts a new file under the name and
        // leaves this handle on the old one, so it still reads 12; a rewrite in place would show
        // 13. The sharing flags let the replacement happen while the handle is open.
        using (var before = new FileStream(data.File(SettingsFile), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            PlayerPrefs.SetInt("Record", 13);
            PlayerPrefs.DeleteKey("Name");
            using var oldContent = new StreamReader(before);
            Assert.Contains("\"Record\": 12", oldContent.ReadToEnd(), StringComparison.Ordinal);
        }
        Assert.Contains("\"Record\": 13", File.ReadAllText(data.File(SettingsFile)), StringComparison.Ordinal);
        Assert.DoesNotContain("Name", File.ReadAllText(data.File(SettingsFile)), StringComparison.Ordinal);
        // Besides the log and the lock file just the settings remain: no temporary file is left
        // over, and no protected file or install key appears while no protected value is used.
        Assert.Equal([SettingsFile], Directory.GetFiles(data.Path).Select(Path.GetFileName).Where(f => !f!.EndsWith(".log", StringComparison.Ordinal) && f != StorageLock.FileName));
    }

    /// <summary>
    /// The third case is valid JSON but not an object, so parsing alone isn't enough to accept a
    /// file. An empty file counts as damaged too.
    /// </summary>
    [Theory]
    [InlineData("{\"Record\": 12, \"Vol")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\u0000\u00ff\ufffd{")]
    public void A_damaged_settings_file_is_set_aside_and_the_game_goes_on_with_defaults(string content)
    {
        using var data = new TempDirectory();
        File.WriteAllText(data.File(SettingsFile), content);
        // Read back as bytes, because the copy set aside must match what was on disk, not the text
        // after decoding.
        byte[] original = File.ReadAllBytes(data.File(SettingsFile));

        using (var world = Run(data))
        {
            Assert.Equal(-1, PlayerPrefs.GetInt("Record", -1));
            string aside = Assert.Single(Directory.GetFiles(data.Path, SettingsFile + ".corrupt-*"));
            Assert.Equal(original, File.ReadAllBytes(aside));
            Assert.Equal(1, Warnings(world, SettingsFile));
            // The store must be usable right after the damage, and the next run must find this
            // value instead of the damaged file.
            PlayerPrefs.SetInt("Record", 3);
        }
        using (Run(data))
        {
            Assert.Equal(3, PlayerPrefs.GetInt("Record"));
        }
    }

    /// <summary>
    /// Gives the nine pairs of stored and read kind; in three of them the kinds match.
    /// </summary>
    public static TheoryData<string, string> Kinds()
    {
        var data = new TheoryData<string, string>();
        foreach (string stored in new[] { "int", "float", "string" })
        {
            foreach (string read in new[] { "int", "float", "string" })
            {
                data.Add(stored, read);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_setting_of_another_kind_reads_as_absent_now_and_after_a_restart(string stored, string read)
    {
        using var data = new TempDirectory();
        // The string arm shares no type with the numbers, so each arm is boxed as its own type. An
        // int result therefore stays distinct from a float one when compared.
        object Read() => read switch
        {
            "int" => PlayerPrefs.GetInt("Record", -7),
            "float" => PlayerPrefs.GetFloat("Record", -7f),
            _ => PlayerPrefs.GetString("Record", "absent"),
        };
        // There is no conversion between kinds: 12 stored as an int and read as a float gives -7,
        // not 12.
        object expected = (stored == read, read) switch
        {
            (true, "int") => 12,
            (true, "float") => 12f,
            (true, _) => "12",
            (false, "int") => -7,
            (false, "float") => -7f,
            _ => "absent",
        };

        using (Run(data))
        {
            switch (stored)
            {
                case "int": PlayerPrefs.SetInt("Record", 12); break;
                // A whole number is the hard case for a float, since in the file it could pass for
                // an int after the restart.
                case "float": PlayerPrefs.SetFloat("Record", 12f); break;
                default: PlayerPrefs.SetString("Record", "12"); break;
            }
            Assert.Equal(expected, Read());
        }
        using (Run(data))
        {
            Assert.Equal(expected, Read());
        }
    }

    /// <summary>
    /// A blank or empty value counts as not given, and so does a relative XDG path. The application
    /// name is appended below the XDG and home locations, while an explicit directory or the
    /// variable is taken as it stands.
    /// </summary>
    [Theory]
    [InlineData("/explicit/dir", "/from/env", "/xdg", "/explicit/dir")]
    [InlineData(null, "/from/env", "/xdg", "/from/env")]
    [InlineData("  ", "/from/env", null, "/from/env")]
    [InlineData(null, null, "/xdg", "/xdg/kwixbird")]
    [InlineData(null, "", "relative/xdg", "~/.local/share/kwixbird")]
    [InlineData(null, null, null, "~/.local/share/kwixbird")]
    public void The_data_directory_is_the_explicit_one_then_the_variable_then_xdg_then_home(string? explicitDir, string? variable, string? xdg, string expected)
    {
        using var root = new TempDirectory();
        string? realHome = Environment.GetEnvironmentVariable("HOME");
        // HOME belongs to the whole process, so it is pointed into the temporary directory and
        // restored in the finally block.
        Environment.SetEnvironmentVariable("HOME", root.File("home"));
        // Maps the paths of the cases into the temporary root: /xdg/kwixbird becomes
        // root/xdg/kwixbird, and ~/.local becomes root/home/.local. Nothing is created outside it.
        string Under(string p) => p.StartsWith('~') ? root.File("home") + p[1..] : root.Path + p;
        // Stands in for the real environment. Empty and relative values are passed on unchanged,
        // because rejecting them is the resolver's task.
        string? environment(string name) => name switch
        {
            DataVariable => variable is { Length: > 0 } ? Under(variable) : variable,
            "XDG_DATA_HOME" => xdg is not null && xdg.StartsWith('/') ? Under(xdg) : xdg,
            _ => null,
        };

        try
        {
            // The blank case has length 2 and is passed as it is; prefixing it with the root would
            // turn it into a usable path.
            string resolved = DataDirectory.Resolve(explicitDir is { Length: > 2 } ? Under(explicitDir) : explicitDir, "kwixbird", DataVariable, environment);

            Assert.Equal(Path.GetFullPath(Under(expected)), resolved);
            // Resolving also creates the directory, so a caller can write to it at once.
            Assert.True(Directory.Exists(resolved));
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", realHome);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(2_147_483_647)]
    [InlineData(-2_147_483_648)]
    [InlineData(314_159)]
    public void An_obscured_int_never_holds_its_value_plainly_and_counts_like_an_int(int value)
    {
        ObscuredInt obscured = value;
        ObscuredInt again = value;
        // Reads the private fields by reflection. The cast below also requires each of them to be
        // an int, so a field of another type would fail the test.
        FieldInfo[] fields = typeof(ObscuredInt).GetFields(BindingFlags.Instance | BindingFlags.NonPublic);

        Assert.NotEmpty(fields);
        Assert.All(fields, f => Assert.NotEqual(value, (int)f.GetValue(obscured)!));
        Assert.Equal(value, (int)obscured);
        Assert.Equal(obscured, again);
        Assert.True(obscured == again);
        Assert.Equal(obscured.GetHashCode(), again.GetHashCode());
        // Arithmetic wraps like that of an unchecked int: 2147483647 + 1 gives -2147483648.
        Assert.Equal(unchecked(value + 1), (int)(obscured + 1));
        obscured++;
        Assert.Equal(unchecked(value + 1), obscured.Value);
        Assert.Equal(unchecked(value + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), obscured.ToString());
        // Incrementing one value must not affect the other, although both came from the same int.
        Assert.True(obscured != again);
        // A default struct never went through the conversion from int and still has to read as 0.
        Assert.Equal(0, default(ObscuredInt).Value);
    }

    [Fact]
    public void Protected_values_survive_a_restart_under_the_install_key()
    {
        using var data = new TempDirectory();
        using (Run(data))
        {
            ObscuredPrefs.SetInt("Best", 42);
            ObscuredPrefs.SetString("Player", "Kwix");
            ObscuredPrefs.SetString("Gone", "soon");
            ObscuredPrefs.DeleteKey("Gone");
        }
        // The first protected write has created the key; it is kept to compare with the file after
        // the second run.
        byte[] key = File.ReadAllBytes(data.File(KeyFile));
        Assert.Equal(32, key.Length);
        // Unix file modes aren't supported on Windows, so the check that only the owner may read
        // and write the key is left out there.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(data.File(KeyFile)));
        }
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));

        using var world = Run(data);
        Assert.Equal(42, ObscuredPrefs.GetInt("Best"));
        Assert.Equal("Kwix", ObscuredPrefs.GetString("Player"));
        Assert.False(ObscuredPrefs.HasKey("Gone"));
        // A stored text asked for as an int gives the default, and a stored int asked for as a
        // text gives null.
        Assert.Equal(-1, ObscuredPrefs.GetInt("Player", -1));
        Assert.Null(ObscuredPrefs.GetString("Best"));
        // A restart must reuse the key, since values protected under the old one would fail their
        // check under a new one.
        Assert.Equal(key, File.ReadAllBytes(data.File(KeyFile)));
    }

    [Fact]
    public void A_secret_is_never_in_the_file_in_the_clear_opens_after_a_restart_and_not_under_another_install_key()
    {
        using var data = new TempDirectory();
        using (Run(data))
        {
            ObscuredPrefs.SetSecret("Token", "hunter2-very-secret");
        }
        Assert.DoesNotContain("hunter2", File.ReadAllText(data.File("secure-prefs.json")), StringComparison.Ordinal);
        using (Run(data))
        {
            Assert.Equal("hunter2-very-secret", ObscuredPrefs.GetSecret("Token"));
            // A secret is a kind of its own, so the plain text getter doesn't reveal it even under
            // the right key.
            Assert.Null(ObscuredPrefs.GetString("Token"));
        }
        // Swaps the key for another of the valid length and leaves the secret's file alone, so the
        // null below comes from the key not matching.
        File.WriteAllBytes(data.File(KeyFile), new byte[32]);
        using var other = Run(data);
        Assert.Null(ObscuredPrefs.GetSecret("Token"));
    }

    /// <summary>
    /// Each case changes one thing the check depends on: the value, its proof, the name it is
    /// stored under, its kind or the install key.
    /// </summary>
    [Theory]
    [InlineData("value edited")]
    [InlineData("proof edited")]
    [InlineData("proof of another key")]
    [InlineData("kind edited")]
    [InlineData("another install key")]
    [InlineData("install key damaged")]
    public void A_protected_value_that_fails_its_check_reads_as_absent_and_is_logged_without_its_content(string tampering)
    {
        using var data = new TempDirectory();
        using (Run(data))
        {
            ObscuredPrefs.SetString("Best", "99-secret");
            ObscuredPrefs.SetString("Other", "7-secret");
        }
        string path = data.File(SecureFile);
        JsonNode file = JsonNode.Parse(File.ReadAllText(path))!;
        switch (tampering)
        {
            case "value edited": file["Best"]!["Value"] = "999-secret"; break;
            case "proof edited": file["Best"]!["Mac"] = Convert.ToBase64String(new byte[32]); break;
            // Value and proof are taken together from Other, so they match each other. They must
            // still fail here, which requires the proof to cover the key's name. The proof is
            // copied as text because a JsonNode that has a parent can't be attached to a second
            // one.
            case "proof of another key": file["Best"]!["Mac"] = file["Other"]!["Mac"]!.GetValue<string>(); file["Best"]!["Value"] = "7-secret"; break;
            case "kind edited": file["Best"]!["Kind"] = "i"; break;
            case "another install key": File.WriteAllBytes(data.File(KeyFile), new byte[32]); break;
            // Three bytes instead of 32, so the key file itself is unusable.
            default: File.WriteAllBytes(data.File(KeyFile), [1, 2, 3]); break;
        }
        // In the two cases about the install key this writes the same values back, changed in
        // formatting at most.
        File.WriteAllText(path, file.ToJsonString());

        using var world = Run(data);
        Assert.Null(ObscuredPrefs.GetString("Best"));
        Assert.Equal(-1, ObscuredPrefs.GetInt("Best", -1));
        Assert.False(ObscuredPrefs.HasKey("Best"));
        // Depending on where the check fails, the warning names the value's key or the key file,
        // so the two counts are added.
        Assert.True(Warnings(world, "Best") + Warnings(world, KeyFile) >= 1);
        // Each stored text contains the word secret as a marker, while the file name
        // secure-prefs.json doesn't, so naming the file in the log can't trip this check.
        Assert.DoesNotContain(world.Runtime.Log.Recent, l => l.Text.Contains("secret", StringComparison.Ordinal));
        // A rejected value doesn't block its key: a new write replaces it and can be read.
        ObscuredPrefs.SetString("Best", "100-secret");
        Assert.Equal("100-secret", ObscuredPrefs.GetString("Best"));
    }

    [Fact]
    public void A_rejected_protected_value_set_aside_is_kept_as_found_under_its_own_key_through_later_writes()
    {
        using var data = new TempDirectory();
        using (Run(data))
        {
            ObscuredPrefs.SetString("Wallet", "5");
        }
        string path = data.File(SecureFile);
        JsonNode tampered = JsonNode.Parse(File.ReadAllText(path))!;
        tampered["Wallet"]!["Value"] = "5000";
        File.WriteAllText(path, tampered.ToJsonString());

        string? aside;
        using (var world = Run(data))
        {
            Assert.Null(ObscuredPrefs.GetString("Wallet"));
            // Moves the rejected entry to a new key in the same file and returns that key, or null
            // if there is nothing under the name.
            aside = world.Runtime.SecurePrefs.SetAside("Wallet");
            Assert.Null(world.Runtime.SecurePrefs.SetAside("Missing"));
            // Forces the file to be rewritten after the move, which would drop the entry if the
            // store saved only the values it accepts.
            ObscuredPrefs.SetString("Other", "later write");
        }

        Assert.NotNull(aside);
        Assert.StartsWith("Wallet.corrupt-", aside, StringComparison.Ordinal);
        JsonNode stored = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Null(stored["Wallet"]);
        // Both sides are serialized afresh, so the comparison covers content and order but not the
        // spacing in the file.
        Assert.Equal(tampered["Wallet"]!.ToJsonString(), stored[aside]!.ToJsonString());
        using (Run(data))
        {
            // The moved entry is kept as evidence but is still no valid value, so it doesn't count
            // as a key.
            Assert.False(ObscuredPrefs.HasKey(aside));
            Assert.False(ObscuredPrefs.HasKey("Wallet"));
            Assert.Equal("later write", ObscuredPrefs.GetString("Other"));
        }
    }

    [Fact]
    public void A_damaged_protected_file_is_set_aside_and_the_game_goes_on()
    {
        using var data = new TempDirectory();
        // Breaks off in the middle of the first entry, so not even Best can be recovered.
        File.WriteAllText(data.File(SecureFile), "{\"Best\": {\"Kind\": \"i\", \"Val");
        using (var world = Run(data))
        {
            Assert.Equal(0, ObscuredPrefs.GetInt("Best"));
            Assert.Single(Directory.GetFiles(data.Path, SecureFile + ".corrupt-*"));
            Assert.Equal(1, Warnings(world, SecureFile));
            ObscuredPrefs.SetInt("Best", 5);
        }
        using (Run(data))
        {
            Assert.Equal(5, ObscuredPrefs.GetInt("Best"));
        }
    }

    [Theory]
    [InlineData(SettingsFile)]
    [InlineData(SecureFile)]
    [InlineData(KeyFile)]
    public void A_store_that_cannot_be_written_logs_it_and_the_game_goes_on(string blocked)
    {
        using var data = new TempDirectory();
        // A directory under the file's name can be neither read as a file nor replaced by one, so
        // each save of that file fails.
        Directory.CreateDirectory(data.File(blocked));
        using var world = Run(data);

        PlayerPrefs.SetInt("Record", 4);
        bool saved = ObscuredPrefs.SetInt("Best", 4);

        // The result speaks for the protected file alone. A blocked settings file belongs to
        // another store, and a blocked install key still lets the value be saved.
        Assert.Equal(blocked != SecureFile, saved);
        // Even a value that couldn't be saved is kept for the rest of this run.
        Assert.Equal((4, 4), (PlayerPrefs.GetInt("Record"), ObscuredPrefs.GetInt("Best")));
        Assert.Contains(world.Runtime.Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains(blocked, StringComparison.Ordinal));
    }

    [Fact]
    public void Protected_texts_stored_together_land_together_and_a_failed_write_of_them_changes_none_of_them_even_for_this_run()
    {
        using var data = new TempDirectory();
        string file = data.File(SecureFile);
        using (var world = Run(data))
        {
            SecurePrefsStore store = world.Runtime.SecurePrefs;
            Assert.True(store.SetStrings(new("Wallet", "12"), new("Paid", "yes")));

            // Puts a directory in the place of the file, so the next save fails after the first
            // one succeeded.
            File.Delete(file);
            Directory.CreateDirectory(file);
            // Wallet appears twice in the failing batch, and neither 99 nor 100 may get through.
            Assert.False(store.SetStrings(new("Wallet", "99"), new("Spent", "now"), new("Wallet", "100")));
            // Unlike a single SetInt, whose value stays in memory when saving fails, a failed
            // batch is undone there too.
            Assert.Equal(("12", "yes", null), (store.GetString("Wallet"), store.GetString("Paid"), store.GetString("Spent")));

            Directory.Delete(file);
            // The file is gone by now, so this save has to write Wallet and Paid again from
            // memory. It would also expose Spent if the failed batch had left it behind.
            Assert.True(store.SetString("Other", "later"));
        }
        using (Run(data))
        {
            Assert.Equal(("12", "yes", null, "later"),
                (ObscuredPrefs.GetString("Wallet"), ObscuredPrefs.GetString("Paid"), ObscuredPrefs.GetString("Spent"), ObscuredPrefs.GetString("Other")));
        }
    }

    [Fact]
    public void The_log_keeps_levels_in_memory_and_in_its_file()
    {
        using var data = new TempDirectory();
        using (var world = Run(data))
        {
            Debug.Log("flap");
            Debug.LogWarning("low fps");
            Debug.LogError("pipe missing");
            // Takes the last three entries, so lines the runtime logged while starting don't
            // matter.
            Assert.Equal(
                [(LogLevel.Info, "flap"), (LogLevel.Warning, "low fps"), (LogLevel.Error, "pipe missing")],
                world.Runtime.Log.Recent.TakeLast(3));
            Assert.True(world.Runtime.Log.Contains(LogLevel.Warning, "fps"));
            // The text fps was logged as a warning, so level and text must match in the same
            // entry.
            Assert.False(world.Runtime.Log.Contains(LogLevel.Error, "fps"));
        }
        // Read after the world has ended. In the file the level and the message follow a time
        // stamp, hence the comparison of line endings.
        string[] lines = File.ReadAllLines(data.File(TestWorld.LogFileName));
        Assert.Contains(lines, l => l.EndsWith(" INFO flap", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" WARNING low fps", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" ERROR pipe missing", StringComparison.Ordinal));
    }
}
