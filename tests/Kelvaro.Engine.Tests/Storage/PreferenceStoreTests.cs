/*
 * Checks how PreferenceStore loads, saves and recovers its file, using real files in a temporary
 * folder that each test case gets for itself. Most tests put bytes at PrefsPath, open a store with
 * a Logger and often a fixed clock, then compare three things: the values, the log entries and the
 * files left in the folder. Failing reads and writes are simulated through SettingsFile.FaultHook
 * and AtomicFile.FaultHook. These hooks are static and not tied to one store, so they must be
 * cleared once a test is done with them.
 */
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Storage;

namespace Kelvaro.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelvaro-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Both hooks are reset even when a test failed halfway, so that later tests do not inherit
        // the fault.
        AtomicFile.FaultHook = null;
        SettingsFile.FaultHook = null;
        // One case marks its file read-only, and such a file cannot be deleted on Windows until
        // the attribute is gone.
        foreach (string f in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories))
            if (File.Exists(f)) File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(dir, recursive: true);
    }

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    [Fact]
    public void Values_survive_a_restart_with_their_types_and_missing_keys_give_the_default()
    {
        var a = PreferenceStore.Open(PrefsPath, null);
        a.SetInt("LastLevel", 4);
        a.SetFloat("BestTime1", 42.25f);
        a.SetString("Language", "English");
        a.Flush();
        // A second store is opened so that the values must come from the file and not from the
        // first store's memory.
        var b = PreferenceStore.Open(PrefsPath, null);
        Assert.Equal(4, b.GetInt("LastLevel", 1));
        Assert.Equal(42.25f, b.GetFloat("BestTime1"));
        Assert.Equal("English", b.GetString("Language"));
        Assert.Equal(1, b.GetInt("MaxEverPlayedLevel", 1));
        Assert.Equal(0f, b.GetFloat("LastLevel")); // another type under the key reads as missing
    }

    [Fact]
    public void Only_a_change_writes_the_file()
    {
        var a = PreferenceStore.Open(PrefsPath, null);
        a.SetInt("x", 1);
        a.Flush();
        var stamp = File.GetLastWriteTimeUtc(PrefsPath);
        // Moving the time stamp back an hour makes a needless rewrite visible even if it happens
        // within the file system's clock resolution.
        File.SetLastWriteTimeUtc(PrefsPath, stamp.AddHours(-1));
        // Setting the value already held must leave the store clean, so the following Flush has
        // nothing to write.
        a.SetInt("x", 1);
        a.Flush();
        Assert.False(a.IsDirty);
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(PrefsPath));
    }

    /// <summary>
    /// Covers broken JSON as well as well-formed JSON of the wrong shape: an array at the top, text
    /// where a number belongs, and an unknown section. An empty file also counts as damaged, unlike
    /// a missing one, which opens without a warning.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"int\": {\"LastLevel\": 3")]
    [InlineData("\u0000\u0001garbage\u00ff")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": {\"LastLevel\": \"three\"}}")]
    [InlineData("{\"colour\": {}}")]
    public void An_unreadable_file_is_set_aside_with_one_warning_and_the_defaults_apply(string text)
    {
        File.WriteAllText(PrefsPath, text);
        var log = new Logger();
        // The injected clock makes the name of the set-aside file predictable: year, month and
        // day, a dash, then hours, minutes and seconds.
        var store = PreferenceStore.Open(PrefsPath, log, () => new DateTime(2026, 12, 23, 10, 30, 0));
        Assert.Equal(1, store.GetInt("LastLevel", 1));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(PrefsPath, warning.Text, StringComparison.Ordinal);
        // The bad file is moved, not copied, which frees the path for the next save.
        Assert.False(File.Exists(PrefsPath));
        string aside = PrefsPath + ".broken-20261223-103000";
        Assert.Equal(text, File.ReadAllText(aside));
        store.SetInt("LastLevel", 2);
        store.Flush();
        Assert.Equal(2, PreferenceStore.Open(PrefsPath, null).GetInt("LastLevel"));
        Assert.Equal(text, File.ReadAllText(aside)); // the bad file is kept
    }

    /// <summary>
    /// The expected text gives the section and key as a path and quotes the number as it was
    /// written. 1e300 is a valid JSON number but exceeds the float maximum of about 3.4e38, so it
    /// is refused instead of becoming infinity.
    /// </summary>
    [Theory]
    [InlineData("{\"int\": {\"LastLevel\": 3, \"LastLevel\": 5}}", "prefs.json: field 'int.LastLevel': duplicate key")]
    [InlineData("{\"float\": {\"BestTime1\": 1e300}}", "prefs.json: field 'float.BestTime1': 1e300 is out of range (-3.4028235E+38 to 3.4028235E+38)")]
    [InlineData("{\"int\": {\"LastLevel\": 1e40}}", "prefs.json: field 'int.LastLevel': 1e40 is out of range (-2147483648 to 2147483647)")]
    public void A_damaged_value_gives_the_defaults_and_one_warning_saying_what_is_wrong(string text, string problem)
    {
        File.WriteAllText(PrefsPath, text);
        var log = new Logger();
        var store = PreferenceStore.Open(PrefsPath, log, () => new DateTime(2026, 12, 23, 10, 30, 0));
        Assert.Equal(1, store.GetInt("LastLevel", 1));
        Assert.Equal(0f, store.GetFloat("BestTime1"));
        var warning = Assert.Single(log.Entries);
        Assert.Equal($"Preferences file '{PrefsPath}' could not be read ({problem}); it was kept as '{PrefsPath}.broken-20261223-103000' and the defaults are used.",
            warning.Text);
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_overwrite_the_first()
    {
        var now = new DateTime(2026, 12, 23, 10, 30, 0);
        File.WriteAllText(PrefsPath, "bad one");
        PreferenceStore.Open(PrefsPath, null, () => now);
        File.WriteAllText(PrefsPath, "bad two");
        // With the same clock the name is already taken, so the second file gets the suffix "-2"
        // and both stay available.
        PreferenceStore.Open(PrefsPath, null, () => now);
        Assert.Equal("bad one", File.ReadAllText(PrefsPath + ".broken-20261223-103000"));
        Assert.Equal("bad two", File.ReadAllText(PrefsPath + ".broken-20261223-103000-2"));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("write")]
    [InlineData("flush")]
    [InlineData("rename")]
    public void A_write_that_dies_at_any_step_leaves_the_old_file_whole(string step)
    {
        var store = PreferenceStore.Open(PrefsPath, null);
        store.SetInt("LastLevel", 3);
        store.Flush();
        string before = File.ReadAllText(PrefsPath);
        store.SetInt("LastLevel", 4);
        // The hook is called with the name of each write step and throws at the chosen one, which
        // imitates a write that stops there.
        AtomicFile.FaultHook = s =>
        {
            if (s == step) throw new IOException("power cut at " + s);
        };
        var log = new Logger();
        // A separate store makes the failing save. The file holds 3, the first store has an
        // unsaved 4 and this one tries 5; only 3 may be found afterwards.
        var failing = PreferenceStore.Open(PrefsPath, log);
        failing.SetInt("LastLevel", 5);
        failing.Flush(); // logs the failure, does not throw
        AtomicFile.FaultHook = null;
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        Assert.Equal(3, PreferenceStore.Open(PrefsPath, null).GetInt("LastLevel"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("could not be saved", StringComparison.Ordinal));
        // Whichever step failed, the failed save has to clean up its own temporary file.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// JSON has no form for NaN or the infinities, and a lone surrogate has no valid UTF-8
    /// encoding. Each row fills both the number and the text, but the test uses only the one its
    /// kind selects.
    /// </summary>
    public static TheoryData<string, float, string> Unwritable => new()
    {
        { "float", float.NaN, "" },
        { "float", float.PositiveInfinity, "" },
        { "float", float.NegativeInfinity, "" },
        { "string", 0, "half a pair \ud800" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_value_that_cannot_be_written_back_is_refused_with_a_warning_and_the_old_one_kept(string kind, float number, string text)
    {
        var log = new Logger();
        var store = PreferenceStore.Open(PrefsPath, log);
        store.SetFloat("BestTime1", 42.5f);
        store.SetString("Language", "English");
        store.Flush();

        if (kind == "float") store.SetFloat("BestTime1", number);
        else store.SetString("Language", text);
        store.Flush();

        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(kind == "float" ? "'BestTime1'" : "'Language'", warning.Text, StringComparison.Ordinal);
        // A refused value does not mark the store as changed, so the second Flush has nothing to
        // save.
        Assert.False(store.IsDirty);
        var again = PreferenceStore.Open(PrefsPath, null);
        // The old value must hold both in the running store and in one read back from disk,
        // otherwise the two would differ after a restart.
        Assert.Equal((42.5f, "English"), (store.GetFloat("BestTime1"), store.GetString("Language")));
        Assert.Equal((42.5f, "English"), (again.GetFloat("BestTime1"), again.GetString("Language")));
    }

    private static readonly DateTime Stamp = new(2026, 12, 23, 10, 30, 0);

    /// <summary>
    /// The name a bad file gets when the store is opened with Stamp as its clock and no earlier
    /// file has taken it.
    /// </summary>
    private string Aside => PrefsPath + ".broken-20261223-103000";

    /// <summary>A file as the game writes it, with a value of every kind.</summary>
    private byte[] RealFile()
    {
        // Works at PrefsPath itself and deletes the file afterwards, so call it before placing a
        // file there; the caller then decides where the bytes go.
        var store = PreferenceStore.Open(PrefsPath, null);
        store.SetInt("LastLevel", 4);
        store.SetInt("MaxEverPlayedLevel", 6);
        store.SetFloat("BestTime1", 42.25f);
        store.SetString("Language", "English");
        store.Flush();
        byte[] bytes = File.ReadAllBytes(PrefsPath);
        File.Delete(PrefsPath);
        return bytes;
    }

    /// <summary>
    /// Each kind breaks one thing. 1e39 is past the float range and 99999999999 past the int
    /// maximum of 2147483647. The 100,000 brackets are balanced, so only their depth is at fault,
    /// and the byte 0xFF cannot occur in UTF-8.
    /// </summary>
    private static byte[] Damaged(string kind) => kind switch
    {
        "empty" => [],
        "NULs" => new byte[4096],
        "invalid UTF-8" => [.. "{\"string\": {\"Language\": \"Engl"u8, 0xFF, 0xFE, .. "sh\"}}"u8],
        "wrong shape" => "{\"int\": [4, 6]}"u8.ToArray(),
        "NaN" => "{\"float\": {\"BestTime1\": NaN}}"u8.ToArray(),
        "huge number" => "{\"float\": {\"BestTime1\": 1e39}}"u8.ToArray(),
        "level past int" => "{\"int\": {\"LastLevel\": 99999999999}}"u8.ToArray(),
        "deep nesting" => System.Text.Encoding.ASCII.GetBytes(new string('[', 100_000) + new string(']', 100_000)),
        "50 MiB" => Fifty(),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Builds 50 * 1,048,576 = 52,428,800 bytes: a valid small document followed by spaces. JSON
    /// allows trailing white space, so size is the only reason to reject it. The fill has to come
    /// first, as it would overwrite the document.
    /// </summary>
    private static byte[] Fifty()
    {
        var b = new byte[50 << 20];
        Array.Fill(b, (byte)' ');
        "{\"int\": {\"LastLevel\": 4}}"u8.CopyTo(b);
        return b;
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("NULs")]
    [InlineData("invalid UTF-8")]
    [InlineData("wrong shape")]
    [InlineData("NaN")]
    [InlineData("huge number")]
    [InlineData("level past int")]
    [InlineData("deep nesting")]
    [InlineData("50 MiB")]
    public void A_damaged_file_gives_the_defaults_one_warning_naming_it_and_is_kept_aside(string kind)
    {
        byte[] bytes = Damaged(kind);
        File.WriteAllBytes(PrefsPath, bytes);
        var log = new Logger();

        var store = PreferenceStore.Open(PrefsPath, log, () => Stamp);

        Assert.Equal((1, 0f, ""), (store.GetInt("LastLevel", 1), store.GetFloat("BestTime1"), store.GetString("Language")));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Preferences file '{PrefsPath}' could not be read (", warning.Text, StringComparison.Ordinal);
        Assert.EndsWith($"it was kept as '{Aside}' and the defaults are used.", warning.Text, StringComparison.Ordinal);
        // The set-aside file must match byte for byte, including content that is not valid text.
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Aside)));
        store.SetInt("LastLevel", 2);
        store.Flush();
        Assert.Equal(2, PreferenceStore.Open(PrefsPath, null).GetInt("LastLevel"));
    }

    [Fact]
    public void A_real_file_cut_at_any_byte_reads_whole_or_gives_the_defaults_and_is_kept()
    {
        byte[] real = RealFile();
        // Tries each length from 0 to one byte short of the whole file.
        for (int n = 0; n < real.Length; n++)
        {
            // The clock is fixed, so a file set aside by the previous cut would still hold the
            // name Aside; the new one would get a suffix and the comparison below would read old
            // bytes.
            foreach (string f in Directory.GetFiles(dir)) File.Delete(f);
            File.WriteAllBytes(PrefsPath, real[..n]);
            var log = new Logger();

            var store = PreferenceStore.Open(PrefsPath, log, () => Stamp);

            var values = (store.GetInt("LastLevel", 1), store.GetInt("MaxEverPlayedLevel", 1), store.GetFloat("BestTime1"), store.GetString("Language"));
            // No log entry means the store accepted the file. That is allowed only if the cut cost
            // no value, so all four must be present.
            if (log.Entries.Count == 0)
            {
                Assert.True(values == (4, 6, 42.25f, "English"), $"cut at {n} of {real.Length}: read as {values}");
                continue;
            }
            // Otherwise all four must be defaults; a mix, such as the level read but the language
            // missing, would mean part of a damaged file was used.
            Assert.True(values == (1, 1, 0f, ""), $"cut at {n} of {real.Length}: read as {values}");
            Assert.Contains(PrefsPath, Assert.Single(log.Entries).Text, StringComparison.Ordinal);
            Assert.Equal(real[..n], File.ReadAllBytes(Aside));
        }
    }

    public static TheoryData<string> LeftAloneCases => ["read-only", "unreadable", "folder"];

    [Theory]
    [MemberData(nameof(LeftAloneCases))]
    public void A_file_the_game_may_not_write_is_left_as_it_is_and_play_goes_on_in_memory(string kind)
    {
        byte[] real = RealFile();
        if (kind == "folder")
        {
            Directory.CreateDirectory(PrefsPath);
            // The file inside shows that a folder standing at the preferences path is neither
            // moved nor emptied.
            File.WriteAllBytes(Path.Combine(PrefsPath, "inside"), real);
        }
        else
        {
            File.WriteAllBytes(PrefsPath, real);
            if (kind == "read-only") File.SetAttributes(PrefsPath, FileAttributes.ReadOnly);
            // Root reads every file, so a file the game may not read is one whose reading fails.
            else SettingsFile.FaultHook = step => throw new UnauthorizedAccessException($"Access to the path '{PrefsPath}' is denied.");
        }
        var log = new Logger();

        var store = PreferenceStore.Open(PrefsPath, log, () => Stamp);
        // The fault is lifted before the first save, so the file stays untouched only if the store
        // remembers from opening that it must not write.
        SettingsFile.FaultHook = null;
        // A read-only file can still be read, so its 4 is used; in the other two cases nothing
        // could be read and the default 1 applies.
        Assert.Equal(kind == "read-only" ? 4 : 1, store.GetInt("LastLevel", 1));
        store.SetInt("LastLevel", 7);
        store.Flush();
        // A second change and save checks that the warning is not repeated.
        store.SetInt("LastLevel", 8);
        store.Flush();

        Assert.Equal(8, store.GetInt("LastLevel")); // play goes on with the changes
        Assert.False(store.SavesToFile);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Preferences file '{PrefsPath}' ", warning.Text, StringComparison.Ordinal);
        Assert.EndsWith("it is left as it is, " + (kind == "read-only" ? "its values are used" : "the defaults are used")
            + ", and this session's changes are kept in memory only.", warning.Text, StringComparison.Ordinal);
        string kept = kind == "folder" ? Path.Combine(PrefsPath, "inside") : PrefsPath;
        Assert.Equal(real, File.ReadAllBytes(kept));
        // Searching the whole tree also rules out a set-aside copy or a temporary file.
        Assert.Equal([kept], Directory.GetFiles(dir, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("create", "read-only folder")]
    [InlineData("write", "full disk")]
    [InlineData("flush", "full disk")]
    public void A_folder_that_takes_no_writes_leaves_the_old_file_byte_identical_with_one_warning(string step, string kind)
    {
        byte[] real = RealFile();
        File.WriteAllBytes(PrefsPath, real);
        var log = new Logger();
        var store = PreferenceStore.Open(PrefsPath, log);
        AtomicFile.FaultHook = s =>
        {
            if (s != step) return;
            // UnauthorizedAccessException does not derive from IOException, so the store has to
            // handle both types for these cases to pass.
            if (kind == "read-only folder") throw new UnauthorizedAccessException($"Access to the path '{PrefsPath}.tmp' is denied.");
            throw new IOException("No space left on device : '" + PrefsPath + "'");
        };

        // Five failed saves in a row may log only one warning, while the value in memory keeps
        // following the changes up to 9.
        for (int level = 5; level <= 9; level++)
        {
            store.SetInt("LastLevel", level);
            store.Flush();
        }

        Assert.Equal(real, File.ReadAllBytes(PrefsPath));
        Assert.Equal([PrefsPath], Directory.GetFiles(dir));
        Assert.Equal(9, store.GetInt("LastLevel"));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Preferences could not be saved to '{PrefsPath}' (", warning.Text, StringComparison.Ordinal);

        AtomicFile.FaultHook = null; // space again: the next change is saved, and the log says so
        store.SetInt("LastLevel", 3);
        store.Flush();
        Assert.Equal(3, PreferenceStore.Open(PrefsPath, null).GetInt("LastLevel"));
        // The recovery message is the last entry, written after the single warning about the
        // failure.
        Assert.Equal($"Preferences saved to '{PrefsPath}' again.", log.Entries[^1].Text);
    }

    [Fact]
    public void Temporary_files_of_writers_that_are_gone_are_removed_at_the_next_start()
    {
        // The "true" command ends at once, which gives a process id that was real but whose
        // process has exited.
        using var gone = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        gone.WaitForExit();
        // Temporary files are named after the preferences file, then the writer's process id, then
        // ".tmp". "notes" is no process id, and otherFile belongs to another settings file, so
        // both must be kept.
        string Tmp(string middle) => PrefsPath + "." + middle + ".tmp";
        string dead = Tmp(gone.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A leftover under this process's own id is expected to go too, although that process is
        // running.
        string own = Tmp(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string running = Tmp("1"); // the init process outlives every test
        string other = Tmp("notes");
        string otherFile = Path.Combine(dir, "window.json.1.tmp");
        foreach (string f in new[] { dead, own, running, other, otherFile }) File.WriteAllText(f, "{\"int\": {");
        File.WriteAllBytes(PrefsPath, RealFile());
        var log = new Logger();

        var store = PreferenceStore.Open(PrefsPath, log);

        Assert.Equal(4, store.GetInt("LastLevel"));
        Assert.Empty(log.Entries);
        // Both sides are sorted because the order in which GetFiles lists files is not guaranteed.
        Assert.Equal(new[] { PrefsPath, running, other, otherFile }.Order(StringComparer.Ordinal), Directory.GetFiles(dir).Order(StringComparer.Ordinal));
    }
}
