using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Storage;

namespace Kelvaro.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelvaro-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        AtomicFile.FaultHook = null;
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
        File.SetLastWriteTimeUtc(PrefsPath, stamp.AddHours(-1));
        a.SetInt("x", 1);
        a.Flush();
        Assert.False(a.IsDirty);
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(PrefsPath));
    }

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
        var store = PreferenceStore.Open(PrefsPath, log, () => new DateTime(2026, 12, 23, 10, 30, 0));
        Assert.Equal(1, store.GetInt("LastLevel", 1));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(PrefsPath, warning.Text, StringComparison.Ordinal);
        Assert.False(File.Exists(PrefsPath));
        string aside = PrefsPath + ".broken-20261223-103000";
        Assert.Equal(text, File.ReadAllText(aside));
        store.SetInt("LastLevel", 2);
        store.Flush();
        Assert.Equal(2, PreferenceStore.Open(PrefsPath, null).GetInt("LastLevel"));
        Assert.Equal(text, File.ReadAllText(aside)); // the bad file is kept
    }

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
        AtomicFile.FaultHook = s =>
        {
            if (s == step) throw new IOException("power cut at " + s);
        };
        var log = new Logger();
        var failing = PreferenceStore.Open(PrefsPath, log);
        failing.SetInt("LastLevel", 5);
        failing.Flush(); // logs the failure, does not throw
        AtomicFile.FaultHook = null;
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        Assert.Equal(3, PreferenceStore.Open(PrefsPath, null).GetInt("LastLevel"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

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
        Assert.False(store.IsDirty);
        var again = PreferenceStore.Open(PrefsPath, null);
        Assert.Equal((42.5f, "English"), (store.GetFloat("BestTime1"), store.GetString("Language")));
        Assert.Equal((42.5f, "English"), (again.GetFloat("BestTime1"), again.GetString("Language")));
    }
}
