/*
 * Checks how the application service turns stored preferences into game progress, and how loading,
 * pausing and reloading levels act on both. World builds a game of empty scenes, with preferences
 * filled in by the test where it needs them. LoadLevel changes the progress and the preferences at
 * once, but the scene becomes active only after a step, so the tests step before they look at the
 * scene name.
 */
using Kelvaro.Engine.Facades;

namespace Kelvaro.Game.Tests.core;

public sealed class ApplicationServiceTests
{
    /// <summary>
    /// MainMenu stands first, so each numbered scene has its number as its index. The list runs to
    /// 12, past the highest level that gets stored, so a test can load a level that must not be
    /// saved.
    /// </summary>
    private static readonly TestProject Project = TestProject.Default with
    {
        Scenes = ["MainMenu", "Scene1", "Scene2", "Scene3", "Scene4", "Scene5", "Scene6", "Scene7", "Scene8", "Scene9", "Scene10", "Scene11", "Scene12"],
    };

    private static TestWorld World(Action<Kelvaro.Engine.Storage.PreferenceStore>? prefs = null)
    {
        var files = new Dictionary<string, string> { ["scenes/MainMenu.json"] = """{ "objects": [] }""" };
        for (int i = 1; i <= 12; i++) files[$"scenes/Scene{i}.json"] = """{ "objects": [] }""";
        return GameWorld.Create(files, "MainMenu", Project, prefs);
    }

    [Fact]
    public void A_first_run_starts_at_level_one_and_continuing_loads_it()
    {
        using var w = World();
        var app = ApplicationService.Instance;
        Assert.Equal((1, 1, 1), (app.GameProgress.LastLevel, app.GameProgress.MaxEverPlayedLevel, app.GameProgress.CurrentLevel));
        app.ContinueGame();
        w.Step();
        Assert.Equal("Scene1", SceneManager.ActiveSceneName);
        Assert.Equal(1, Prefs.GetInt("LastLevel"));
    }

    /// <summary>
    /// Holding the value happens on reading only: progress says 9 while the preference still says
    /// 10. Continuing loads level 9, and that load writes the 9 back.
    /// </summary>
    [Fact]
    public void A_stored_last_level_past_the_end_is_held_at_nine_until_the_next_load()
    {
        using var w = World(p => { p.SetInt("LastLevel", 10); p.SetInt("MaxEverPlayedLevel", 10); });
        var app = ApplicationService.Instance;
        Assert.Equal(9, app.GameProgress.LastLevel);
        Assert.Equal(10, Prefs.GetInt("LastLevel"));
        app.ContinueGame();
        w.Step();
        Assert.Equal("Scene9", SceneManager.ActiveSceneName);
        Assert.Equal(9, Prefs.GetInt("LastLevel"));
    }

    /// <summary>
    /// The last level is held to 1 through 9, the highest to 1 through 10, each on its own: a
    /// stored 4 and 99 are read as 4 and 10, and the extreme integers end at 9 and 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-7, 3, 1, 3)]
    [InlineData(4, 99, 4, 10)]
    [InlineData(int.MaxValue, int.MinValue, 9, 1)]
    public void Stored_levels_are_held_within_the_game_s_levels_when_read(int last, int max, int lastHeld, int maxHeld)
    {
        using var w = World(p => { p.SetInt("LastLevel", last); p.SetInt("MaxEverPlayedLevel", max); });
        var app = ApplicationService.Instance;
        Assert.Equal((lastHeld, maxHeld), (app.GameProgress.LastLevel, app.GameProgress.MaxEverPlayedLevel));
        Assert.True(app.ContinueGame());
        w.Step();
        Assert.Equal("Scene" + lastHeld, SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Only LastLevel is stored here, so the 4 can have come from nowhere else; a first run with
    /// neither value starts at 1.
    /// </summary>
    [Fact]
    public void A_missing_highest_level_takes_the_stored_last_level()
    {
        using var w = World(p => p.SetInt("LastLevel", 4));
        Assert.Equal(4, ApplicationService.Instance.GameProgress.MaxEverPlayedLevel);
    }

    /// <summary>
    /// Starting from 5 and 5, loading level 3 moves the last level back to 3 but leaves the highest
    /// at 5, while loading 6 raises both.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(6, 6)]
    public void Loading_a_level_stores_it_and_raises_the_highest_level_only_upwards(int level, int expectedMax)
    {
        using var w = World(p => { p.SetInt("LastLevel", 5); p.SetInt("MaxEverPlayedLevel", 5); });
        var app = ApplicationService.Instance;
        app.LoadLevel(level, false, false);
        Assert.Equal((level, level, expectedMax), (app.GameProgress.CurrentLevel, Prefs.GetInt("LastLevel"), Prefs.GetInt("MaxEverPlayedLevel")));
        w.Step();
        Assert.Equal("Scene" + level, SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Level 12 loads and becomes the current level, yet both stored values stay at 5. Level 9 is
    /// stored as it is.
    /// </summary>
    [Theory]
    [InlineData(12, 5, 5)]
    [InlineData(9, 9, 9)]
    public void Only_a_level_of_the_game_is_stored_and_never_past_all_done(int level, int storedLast, int storedMax)
    {
        using var w = World(p => { p.SetInt("LastLevel", 5); p.SetInt("MaxEverPlayedLevel", 5); });
        var app = ApplicationService.Instance;
        app.LoadLevel(level);
        w.Step();
        Assert.Equal((level, storedLast, storedMax), (app.GameProgress.CurrentLevel, Prefs.GetInt("LastLevel"), Prefs.GetInt("MaxEverPlayedLevel")));

        // Saving directly with a number past the end is cut to 10 for both values.
        app.GameProgress.SaveLastLevel(app.NumberOfLevels + 2);
        Assert.Equal((10, 10), (Prefs.GetInt("LastLevel"), Prefs.GetInt("MaxEverPlayedLevel")));
    }

    /// <summary>
    /// Writing 6 leaves the 5 lives of a fresh game. There is no lower limit: -1 is kept, and only
    /// below zero does IsAlive turn false, so 0 lives still counts as alive.
    /// </summary>
    [Theory]
    [InlineData(6, 5, true)]
    [InlineData(-1, -1, false)]
    [InlineData(0, 0, true)]
    [InlineData(3, 3, true)]
    public void Lives_above_the_maximum_are_ignored(int write, int expected, bool alive)
    {
        using var w = World();
        var p = ApplicationService.Instance.GameProgress;
        p.Lives = write;
        Assert.Equal((expected, alive), (p.Lives, p.IsAlive));
    }

    [Fact]
    public void Reloading_while_paused_leaves_the_game_running()
    {
        using var w = World();
        var app = ApplicationService.Instance;
        app.LoadLevel(2);
        w.Step();
        app.Pause();
        Assert.Equal((0f, true), (Time.TimeScale, app.GamePaused));
        // The time scale and the paused flag are reset by the call itself, before the step that
        // brings the scene; a scale left at 0 would freeze the reloaded level.
        app.ReloadLevel("test");
        Assert.Equal((1f, false), (Time.TimeScale, app.GamePaused));
        w.Step();
        Assert.Equal("Scene2", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// A two-digit level is needed here: reading only the last digit of Scene12 would give 2.
    /// </summary>
    [Fact]
    public void The_level_number_comes_from_the_scene_name_with_every_digit()
    {
        using var w = World();
        ApplicationService.Instance.LoadLevel(12);
        w.Step();
        Assert.Equal(12, ApplicationService.Instance.GetLevelNumberFromName());
    }

    /// <summary>
    /// The failure is caught and logged rather than thrown, and Single also proves that nothing
    /// else was logged in this world.
    /// </summary>
    [Fact]
    public void The_api_level_query_answers_minus_one_through_its_logged_failure()
    {
        using var w = World();
        Assert.Equal(-1, ApplicationService.Instance.GetSDKLevel());
        var line = Assert.Single(w.Log.Entries);
        Assert.Contains("no Android runtime", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_language_is_stored_as_text()
    {
        using var w = World();
        Assert.Equal("", ApplicationService.LoadLanguage());
        ApplicationService.SaveLanguage("English");
        Assert.Equal("English", ApplicationService.LoadLanguage());
    }
}
