/*
 * Plays whole game flows without a window and checks the dump that each run leaves behind. A test
 * names a start scene and an ordered list of scripts; Run, from the base class, joins their
 * actions, plays them and returns the state after the last one. A dump shows only that end state,
 * so a test that needs an earlier moment makes a separate run with a shorter script list. Runs
 * within one test share its folder, so a later run overwrites the script and dump of the one
 * before, while stored preferences are passed in as a file path.
 */
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Facades;

namespace Kelvaro.Game.Tests.ui;

/// <summary>Whole flows through the real scenes, played by scripts as <c>kelvaro run --script</c> plays them.</summary>
public sealed class LevelFlowTests : ScriptedRunTests
{
    [Fact]
    public void A_new_game_builds_the_first_snowman_finishes_the_level_and_goes_on_to_the_second()
    {
        // Stops at the finished level, since a run that also pressed on to the next level would
        // dump Scene2 and lose these values.
        var finished = Run("MainMenu", ["new-game-builds-scene1"]);
        Assert.Equal("Scene1", finished.Scene);
        Assert.Equal((12, 12, 100f), (finished.Level.GetProperty("donePuzzles").GetInt32(), finished.Level.GetProperty("allPuzzles").GetInt32(),
            finished.Level.GetProperty("percentJobDone").GetSingle()));
        Assert.True(finished.Active("Forms/levelFinishedForm"));
        Assert.True(finished.Paused);
        float spent = finished.Level.GetProperty("timeSpend").GetSingle();
        // The expected text comes from the form's own formatter, so this checks that the label
        // shows this level's time, not that the format itself is right.
        Assert.Equal(LevelFinishedFormSeconds(spent), finished.Text("Forms/levelFinishedForm/TimeSpendValue"));
        Assert.Equal(1, finished.Sounds.Count(s => s == "applause"));

        // Plays the first level again from the menu before going on. The stored best time is then
        // compared with the time of the first run, so both runs must take the same time to two
        // decimals.
        var next = Run("MainMenu", ["new-game-builds-scene1", "next-level"]);
        Assert.Equal("Scene2", next.Scene);
        Assert.False(next.Paused);
        Assert.Equal(2, next.Prefs.GetProperty("LastLevel").GetInt32());
        Assert.Equal(2, next.Prefs.GetProperty("MaxEverPlayedLevel").GetInt32());
        Assert.Equal(spent, next.Prefs.GetProperty("BestTime1").GetSingle(), 2);
        Assert.Equal("2", next.Text("HUD/levelNameLbl"));
    }

    private static string LevelFinishedFormSeconds(float s) => Orvane.GUI.LevelFinishedForm.FormatSeconds(s);

    [Fact]
    public void When_the_time_runs_out_the_game_over_form_opens_and_reload_starts_the_level_again()
    {
        var over = Run("Scene1", ["time-runs-out"]);
        // Compared exactly, so a countdown that overshoots zero by part of a frame has to be
        // stopped at zero.
        Assert.Equal(0f, over.Level.GetProperty("timeLeft").GetSingle());
        Assert.True(over.Active("Forms/gameOverForm"));
        Assert.True(over.Paused);
        Assert.Equal(1, over.Sounds.Count(s => s == "game_over"));
        Assert.Equal(1, over.Sounds.Count(s => s == "clockStart"));
        // About ten ticks are expected, with one either way allowed; the start and game over
        // sounds must come exactly once.
        Assert.InRange(over.Sounds.Count(s => s == "clockTick"), 9, 11);
        Assert.Equal("Time Left: 0.00 s", over.Text("HUD/timeLbl"));

        var again = Run("Scene1", ["time-runs-out", "reload"]);
        Assert.Equal("Scene1", again.Scene);
        Assert.False(again.Active("Forms/gameOverForm"));
        Assert.False(again.Paused);
        // The clock had reached 0 before the reload, so a value just under 180 shows that the
        // level really began anew and did not carry on.
        Assert.InRange(again.Level.GetProperty("timeLeft").GetSingle(), 178f, 179.5f);
    }

    [Fact]
    public void Escape_pauses_the_level_with_the_time_stopped_and_resume_lets_it_run_again()
    {
        var paused = Run("Scene1", ["escape-pauses"]);
        Assert.True(paused.Active("Forms/pauseForm"));
        Assert.Equal((true, 0f), (paused.Paused, paused.TimeScale));
        float held = paused.Level.GetProperty("timeLeft").GetSingle();
        // The value is kept as the base for the second run, which repeats the same pause before it
        // resumes.
        Assert.InRange(held, 177.9f, 178.1f);

        var resumed = Run("Scene1", ["escape-pauses", "resume"]);
        Assert.False(resumed.Active("Forms/pauseForm"));
        Assert.Equal((false, 1f), (resumed.Paused, resumed.TimeScale));
        // Roughly one second must have passed since the pause ended: with 178.0 held, the accepted
        // range is 176.9 to 177.2. An unchanged value would mean that the time is still stopped.
        Assert.InRange(resumed.Level.GetProperty("timeLeft").GetSingle(), held - 1.1f, held - 0.8f);
    }

    [Fact]
    public void Continue_resumes_the_stored_level()
    {
        var dump = Run("MainMenu", ["continue"], prefs: Prefs(p => { p.SetInt("LastLevel", 3); p.SetInt("MaxEverPlayedLevel", 3); }));
        Assert.Equal("Scene3", dump.Scene);
        Assert.Equal("3", dump.Text("HUD/levelNameLbl"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void Continue_with_a_stored_level_below_one_starts_the_first_level(int stored)
    {
        var dump = Run("MainMenu", ["continue"], prefs: Prefs(p => { p.SetInt("LastLevel", stored); p.SetInt("MaxEverPlayedLevel", stored); }));
        Assert.Equal("Scene1", dump.Scene);
        // The stored value is corrected as well as the scene: -4 in the file has become 1 in the
        // dump.
        Assert.Equal(1, dump.Prefs.GetProperty("LastLevel").GetInt32());
    }

    [Theory]
    [InlineData(10)]
    [InlineData(1000)]
    [InlineData(int.MaxValue)]
    public void Continue_with_a_stored_level_past_the_last_continues_with_the_last_level(int stored)
    {
        // int.MaxValue would wrap to a negative number if one were added to it before the limit is
        // applied, and so end up at the wrong level.
        var dump = Run("MainMenu", ["continue"], prefs: Prefs(p => { p.SetInt("LastLevel", stored); p.SetInt("MaxEverPlayedLevel", stored); }));
        // The last level is read from the service, so the test follows a change in the number of
        // levels as long as the smallest stored value, 10, does not fall below it.
        Assert.Equal("Scene" + ApplicationService.Instance.NumberOfLevels, dump.Scene);
        Assert.Equal(ApplicationService.Instance.NumberOfLevels, dump.Prefs.GetProperty("LastLevel").GetInt32());
    }

    /// <summary>The real content with one file left out (linked, not copied).</summary>
    private string ContentWithout(string file)
    {
        // The tree lies inside the test's own folder, so Dispose removes the links with it and
        // leaves the real content alone.
        string root = Path.Combine(dir, "content");
        string source = ContentWorld.ContentDir;
        foreach (string path in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            // Separators are made forward slashes so that the name compares equal on Windows too.
            // The caller must pass a path relative to the content folder in that form; a name that
            // matches nothing leaves the content complete.
            string rel = Path.GetRelativePath(source, path).Replace('\\', '/');
            if (rel == file) continue;
            string target = Path.Combine(root, rel);
            // A link cannot be created in a folder that does not exist; creating one that is
            // already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.CreateSymbolicLink(target, path);
        }
        return root;
    }

    [Fact]
    public void A_level_that_cannot_be_loaded_is_a_message_in_the_menu_one_error_line_and_a_failed_run()
    {
        string content = ContentWithout("scenes/Scene1.json");
        // The second script runs after the failed load, which shows that the menu still answers.
        // The run plays to its end but returns the content exit code, so that code has to be
        // expected here.
        var dump = Run("MainMenu", ["new-game", "chooser-locked"], content: content, prefs: Prefs(p => p.SetInt("LastLevel", 4)), expected: ExitCodes.Content);
        Assert.Equal("MainMenu", dump.Scene);
        Assert.True(dump.Active("Canvas/loadingTxt"));
        Assert.Equal("Level 1 cannot be loaded.", dump.Text("Canvas/loadingTxt"));
        var errors = dump.Root.GetProperty("log").EnumerateArray().Where(l => l.GetProperty("level").GetString() == "error").Select(l => l.GetProperty("text").GetString()).ToList();
        // The whole list is compared, so a second error line for the same failure would break the
        // test.
        Assert.Equal(["Scene 'Scene1' cannot be loaded: there is no scenes/Scene1.json in the content folder."], errors);
        Assert.Equal(errors[0], dump.Root.GetProperty("error").GetString());
        // The new game asked for level 1, but the load failed, so the 4 stored beforehand must not
        // be overwritten.
        Assert.Equal(4, dump.Prefs.GetProperty("LastLevel").GetInt32());
        // the menu stays usable: the chooser opens and answers
        Assert.True(dump.Active("Canvas/LevelChooser"));
        Assert.Contains("LevelChooser selectedBtn locked!", dump.Log);
    }

    [Theory]
    [InlineData("""{"float":{"BestTime1":1e300},"int":{"LastLevel":4,"MaxEverPlayedLevel":4}}""")]
    [InlineData("""{"int":{"LastLevel":2,"LastLevel":3}}""")]
    [InlineData("""{"float":{"BestTime1":NaN}}""")]
    public void A_damaged_preferences_file_starts_the_game_with_the_defaults_one_warning_and_the_copy_kept(string text)
    {
        string path = Path.Combine(dir, "prefs.json");
        // Each text is bad in its own way: 1e300 is beyond the range of a float, the second text
        // holds the same key twice, and NaN is not a JSON number.
        File.WriteAllText(path, text);

        var dump = Run("MainMenu", ["continue"], prefs: path);

        Assert.Equal("Scene1", dump.Scene);
        // Takes every entry that is not plain information, so an error beside the warning fails
        // the test too.
        var warning = Assert.Single(dump.Root.GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() != "info");
        Assert.Equal("warning", warning.GetProperty("level").GetString());
        // Only the beginning is compared, because the reason that follows depends on which text
        // was read.
        Assert.StartsWith($"Preferences file '{path}' could not be read (prefs.json: ", warning.GetProperty("text").GetString(), StringComparison.Ordinal);
        // The copy's name ends in a part the test does not know, so it is found by pattern; there
        // must be exactly one, with the text unchanged.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "prefs.json.broken-*"))));
        Assert.False(dump.Prefs.TryGetProperty("BestTime1", out _));
        // The damaged files name levels 4, 2 and 3, so a 1 here shows that no readable part of
        // them was used.
        Assert.Equal(1, dump.Prefs.GetProperty("LastLevel").GetInt32());
    }

    [Fact]
    public void The_chooser_refuses_a_locked_level_and_starts_an_open_one()
    {
        // With 2 as the highest level played, level 2 is open and level 5 is locked. The same file
        // serves both runs below.
        string prefs = Prefs(p => p.SetInt("MaxEverPlayedLevel", 2));
        var refused = Run("MainMenu", ["chooser-locked"], prefs: prefs);
        Assert.Equal("MainMenu", refused.Scene);
        Assert.True(refused.Active("Canvas/LevelChooser"));
        Assert.True(refused.Active("Canvas/LevelChooser/levels/l5/lock"));
        Assert.False(refused.Active("Canvas/LevelChooser/levels/l2/lock"));
        Assert.Contains("LevelChooser selectedBtn locked!", refused.Log);
        // Asks with TryGetProperty because the Level property would throw on a dump without a
        // level.
        Assert.False(refused.Root.TryGetProperty("level", out _), "no level runs in the menu");

        // The locked level is pressed first again, so this also shows that a refusal leaves the
        // chooser able to start an open one.
        var opened = Run("MainMenu", ["chooser-locked", "chooser-open"], prefs: prefs);
        Assert.Equal("Scene2", opened.Scene);
    }

    [Fact]
    public void A_level_with_two_snowmen_is_finished_after_panning_the_camera_to_each()
    {
        var dump = Run("Scene4", ["scene4-pans-and-builds-two-snowmen"]);
        // Two snowmen of twelve puzzles each make 24, against the 12 of the single one in the
        // first level.
        Assert.Equal((24, 24), (dump.Level.GetProperty("donePuzzles").GetInt32(), dump.Level.GetProperty("allPuzzles").GetInt32()));
        Assert.Equal(9f, dump.Object("Main Camera").GetProperty("position")[0].GetSingle(), 1);
        Assert.True(dump.Active("Forms/levelFinishedForm"));
    }
}
