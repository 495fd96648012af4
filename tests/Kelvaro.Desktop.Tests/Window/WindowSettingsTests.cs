/*
 * Checks how the window's size and fullscreen flag are saved to and loaded from a JSON file beside
 * the preferences. Each test works in a temp folder of its own and reads the outcome from two
 * places: the value returned and the entries in the shared logger. The rule throughout is that a
 * missing file is silent, while a damaged, unreadable or unwritable one gives a single warning and
 * no exception.
 */
using Kelvaro.Desktop.Window;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Desktop.Tests.Window;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelvaro-window-" + Guid.NewGuid().ToString("N"));
    private readonly Logger log = new();

    public WindowSettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // One test leaves its file read-only, and on Windows such a file stops the recursive
        // delete.
        foreach (string f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private string File1 => Path.Combine(dir, WindowSettings.FileName);

    [Fact]
    public void The_file_lives_beside_the_preferences()
    {
        Assert.Equal(Path.Combine(dir, "window.json"), WindowSettings.PathBeside(Path.Combine(dir, "prefs.json")));
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1000, 600, true)]
    public void What_is_saved_is_read_back(int w, int h, bool full)
    {
        new WindowSettings(w, h, full).Save(File1, log);

        // Compared by value with a newly built object, so all three settings must survive the
        // round trip.
        Assert.Equal(new WindowSettings(w, h, full), WindowSettings.Load(File1, log));
        Assert.Empty(log.Entries);
        Assert.Equal([File1], Directory.GetFiles(dir)); // no temporary file left behind
    }

    [Fact]
    public void No_file_means_no_settings_and_no_warning()
    {
        Assert.Null(WindowSettings.Load(File1, log));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// In order: empty, cut off, not an object, a width of the wrong type, no width, a width too
    /// small, a height too large, and a fullscreen flag that is a string. One bad field discards
    /// the whole file; the good ones beside it are not used.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"width\": 900, ")]
    [InlineData("[1280, 720]")]
    [InlineData("{ \"width\": \"wide\", \"height\": 600 }")]
    [InlineData("{ \"height\": 600 }")]
    [InlineData("{ \"width\": 50, \"height\": 600 }")]
    [InlineData("{ \"width\": 900, \"height\": 99999 }")]
    [InlineData("{ \"width\": 900, \"height\": 600, \"fullscreen\": \"yes\" }")]
    public void A_damaged_file_is_ignored_with_one_warning(string text)
    {
        File.WriteAllText(File1, text);

        Assert.Null(WindowSettings.Load(File1, log));

        var w = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, w.Level);
        Assert.Contains(File1, w.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The reader's own message is passed on inside the warning, with the field's name and, for a
    /// number out of range, the number as it was written.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 900, \"height\": 600, \"width\": 1000 }", "window.json: field 'width': duplicate key")]
    [InlineData("{ \"width\": 1e40, \"height\": 600 }", "window.json: field 'width': 1e40 is out of range (200 to 8192)")]
    [InlineData("{ \"width\": 900, \"height\": 600, \"fullscreen\": 1 }", "window.json: field 'fullscreen': expected true or false")]
    public void The_one_warning_says_in_the_reader_s_words_what_is_wrong(string text, string problem)
    {
        File.WriteAllText(File1, text);

        Assert.Null(WindowSettings.Load(File1, log));

        var w = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, w.Level);
        Assert.Equal($"Window settings '{File1}' are ignored ({problem}).", w.Text);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_a_warning()
    {
        // A plain file stands where the folder should be, so the write fails whatever rights the
        // test runs with. Save must log that and return.
        string blocked = Path.Combine(dir, "file-not-folder");
        File.WriteAllText(blocked, "x");

        new WindowSettings(800, 600, false).Save(Path.Combine(blocked, "window.json"), log);

        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("read-only")]
    [InlineData("folder")]
    public void A_file_the_game_may_not_write_is_read_if_it_can_be_and_not_to_be_saved(string kind)
    {
        new WindowSettings(1000, 600, true).Save(File1, log);
        // Kept to show that probing whether the file can be written does not change it.
        byte[] before = File.ReadAllBytes(File1);
        if (kind == "folder")
        {
            // A folder with the file's name can be neither read nor written as a file, so this
            // case loads null, while the read-only file still yields its settings.
            File.Delete(File1);
            Directory.CreateDirectory(File1);
        }
        else
        {
            File.SetAttributes(File1, FileAttributes.ReadOnly);
        }

        var loaded = WindowSettings.Load(File1, log, out bool writable);

        Assert.False(writable);
        Assert.Equal(kind == "folder" ? null : new WindowSettings(1000, 600, true), loaded);
        // Both kinds give one warning that names the path.
        Assert.Contains(File1, Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Text, StringComparison.Ordinal);
        if (kind != "folder") Assert.Equal(before, File.ReadAllBytes(File1));
    }

    [Fact]
    public void A_writable_file_may_be_saved_and_a_write_cut_off_earlier_leaves_nothing_behind()
    {
        new WindowSettings(900, 700, false).Save(File1, log);
        string stale = File1 + ".999999999.tmp"; // no process has that number
        // A leftover of a save that never finished: the settings file's name, a number and ".tmp".
        // Load is expected to remove it without a warning and still read the good file.
        File.WriteAllText(stale, "{ \"width\": 9");

        Assert.Equal(new WindowSettings(900, 700, false), WindowSettings.Load(File1, log, out bool writable));

        Assert.True(writable);
        Assert.Empty(log.Entries);
        Assert.Equal([File1], Directory.GetFiles(dir));
    }
}
