/*
 * Checks what finishing a level records and shows: stored progress, best time, achievements, kill
 * count, star bursts and the way on to the next level. Most tests go through Finish, which starts
 * a level with chosen preferences, fakes the time spent and opens the form; the others set up the
 * world themselves to vary one of those steps. Recording happens when the form is shown, while
 * PlayNextLevel decides between loading a scene and opening the game-finished form. Results are
 * read back from Prefs, the form's texts and the active scene.
 */
using System.Globalization;
using Common.GUI;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.UI;
using Kelvaro.GUI;
using Kelvaro.Platform;
using Orvane.GUI;

namespace Kelvaro.Game.Tests.ui.forms;

public sealed class LevelFinishedFormTests
{
    /// <summary>Level <paramref name="level"/> running as if loaded from the menu with the given progress.</summary>
    private static ContentWorld Finish(int level, int maxEver, float spent, Action<Kelvaro.Engine.Storage.PreferenceStore>? prefs = null)
    {
        var w = ContentWorld.Start("Scene" + level, p =>
        {
            p.SetInt("LastLevel", level);
            p.SetInt("MaxEverPlayedLevel", maxEver);
            prefs?.Invoke(p);
        });
        ApplicationService.Instance.GameProgress.CurrentLevel = level;
        w.Step();
        var stats = GameManager.Instance!.Statistics!;
        // The time spent is the limit minus the time left, so lowering TimeLeft fakes a level of
        // that length without stepping through it. This must come before LevelFinished, which
        // evaluates the time.
        stats.TimeLeft = stats.OrginalTimeLeft - spent;
        Forms.Instance!.LevelFinished();
        w.Step();
        // The world is handed over running, one step after the form was asked for. The caller owns
        // it and has to dispose of it.
        return w;
    }

    private static string Text(ContentWorld w, string child) => w.Get<Text>("Forms/levelFinishedForm/" + child).Content;

    /// <summary>
    /// Finishing level 3 as the highest one moves both values to 4. Replaying level 2 with 4
    /// already reached sets LastLevel to 3 and leaves the maximum alone. Level 9 stores 10, one
    /// past the last level.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4, 4)]
    [InlineData(2, 4, 3, 4)]
    [InlineData(9, 9, 10, 10)]
    public void The_first_showing_advances_the_stored_progress(int level, int maxBefore, int lastAfter, int maxAfter)
    {
        using var w = Finish(level, maxBefore, 20);
        Assert.Equal((lastAfter, maxAfter), (Prefs.GetInt("LastLevel"), Prefs.GetInt("MaxEverPlayedLevel")));
        Assert.True(w.Get<LevelFinishedForm>("Forms/levelFinishedForm").showFullScreenAds);
    }

    [Theory]
    [InlineData(1, "achievement_snowman_maker")]
    [InlineData(4, "achievement_great_defender")]
    [InlineData(5, null)]
    public void The_first_four_levels_report_their_achievement(int level, string? constant)
    {
        var games = new LocalGamesService();
        using var w = ContentWorld.Start("Scene" + level, p => p.SetInt("LastLevel", level));
        // The service is put in place after the world has started and before the level is
        // finished, so that the report lands in the object the test holds.
        GamePlatform.Games = games;
        ApplicationService.Instance.PlayGamesPlatformActivated = true;
        w.Step();
        Forms.Instance!.LevelFinished();
        w.Step();
        // Level 5 has no achievement, so nothing at all may be reported. For the others the id
        // comes from the configuration, and 100 stands for fully reached.
        if (constant is null) Assert.Empty(games.Progress);
        else Assert.Equal(100, games.Progress[App.Config("gps." + constant)]);
    }

    /// <summary>
    /// Digits on both sides of the point are optional: 12 has no point, 0.25 loses its zero, and 0
    /// leaves an empty text.
    /// </summary>
    [Theory]
    [InlineData(7.5f, "7.5")]
    [InlineData(12f, "12")]
    [InlineData(0.25f, ".25")]
    [InlineData(3.14159f, "3.14")]
    [InlineData(0f, "")]
    public void Times_are_shown_with_up_to_two_decimals_and_no_leading_zero(float seconds, string shown)
    {
        // The current culture outlives the test body, so it is saved here and restored in the
        // finally block even when an assertion fails.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(shown, LevelFinishedForm.FormatSeconds(seconds));
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // The same values must come out with a decimal comma, which proves that the format
            // follows the current culture.
            Assert.Equal(shown.Replace('.', ','), LevelFinishedForm.FormatSeconds(seconds));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_form_shows_the_time_spent_and_the_kills_before_they_are_reset_and_a_new_best()
    {
        // The time text depends on the culture, so it is pinned to get "7.5" on a machine with any
        // regional settings.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var w = Finish(1, 1, 7.5f, p => p.SetFloat("BestTime1", 9f));
            // Zero kills read "0", whereas a time of zero would be an empty text; the two values
            // are formatted differently.
            Assert.Equal("0", Text(w, "KilledEnemiesValue"));
            Assert.Equal("7.5", Text(w, "TimeSpendValue"));
            Assert.True(w.Object("Forms/levelFinishedForm/bestTime").ActiveSelf);
            Assert.Equal(7.5f, Prefs.GetFloat("BestTime1"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_kill_count_shown_is_the_one_before_the_reset()
    {
        using var w = ContentWorld.Start("Scene2", p => p.SetInt("LastLevel", 2));
        w.Step();
        var progress = ApplicationService.Instance.GameProgress;
        // Kills and score are set to something other than zero so that the reset can be told from
        // a counter that was never used.
        progress.KilledEnemies = 4;
        progress.Score = 30;
        Forms.Instance!.LevelFinished();
        w.Step();
        Assert.Equal("4", Text(w, "KilledEnemiesValue"));
        Assert.Equal((0, 0), (progress.KilledEnemies, progress.Score));
    }

    [Fact]
    public void A_slower_time_keeps_the_old_best_and_hides_the_record_mark()
    {
        // A lower time is better: 40 s does not beat the stored 30 s, so the preference must stay
        // as it was.
        using var w = Finish(1, 1, 40f, p => p.SetFloat("BestTime1", 30f));
        Assert.False(w.Object("Forms/levelFinishedForm/bestTime").ActiveSelf);
        Assert.Equal(30f, Prefs.GetFloat("BestTime1"));
    }

    [Fact]
    public void Stars_burst_at_the_kills_at_once_and_at_the_time_a_second_later_with_a_sound_each()
    {
        using var w = Finish(1, 1, 20);
        var stars = w.Get<ParticleSystem>("Forms/levelFinishedForm/ParticleStars");
        Assert.Equal(1, w.Count("bowl_show"));
        // One particle system serves both bursts and is moved between the two centres. Positions
        // are compared within 0.01 because they are computed floats.
        Assert.True(Vector3.Distance(w.Object("Forms/levelFinishedForm/KilledEnemiesValue/center").Transform.Position, stars.Transform.Position) < 0.01f);
        Assert.True(stars.ParticleCount > 0);
        // The extra 0.05 s carries the world safely past the one-second delay of the second burst.
        w.StepSeconds(1.05f);
        Assert.Equal(2, w.Count("bowl_show"));
        Assert.True(Vector3.Distance(w.Object("Forms/levelFinishedForm/TimeSpendValue/center").Transform.Position, stars.Transform.Position) < 0.01f);
    }

    [Fact]
    public void The_record_is_made_once_although_the_form_is_shown_again()
    {
        using var w = Finish(3, 3, 20);
        var form = w.Get<LevelFinishedForm>("Forms/levelFinishedForm");
        // Hiding the form first makes the next call a real second showing. If that recorded the
        // level again, LastLevel would go on from 4 to 5.
        form.Hide();
        Forms.Instance!.LevelFinished();
        w.Step();
        Assert.Equal(4, Prefs.GetInt("LastLevel"));
    }

    [Theory]
    [InlineData(1, "Scene2", false)]
    [InlineData(9, "Scene9", true)]
    public void Next_loads_the_next_level_or_after_the_last_one_shows_the_game_finished_form(int level, string scene, bool finished)
    {
        using var w = Finish(level, level, 20);
        // This gets past the half second in which PlayNextLevel does nothing.
        w.StepSeconds(0.5f);
        w.Get<LevelFinishedForm>("Forms/levelFinishedForm").PlayNextLevel();
        w.StepThroughLoad();
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        if (finished) Assert.True(w.Get<BaseForm>("Forms/gameFinishedForm").Visible);
    }

    /// <summary>
    /// The stored level deliberately disagrees with the scene. Scene1 with 5 stored writes
    /// BestTime1, sets LastLevel to 2 and keeps the maximum of 5. Scene3, loaded from the menu with
    /// 7 stored, writes BestTime3 and goes on to Scene4.
    /// </summary>
    [Theory]
    [InlineData("Scene1", null, 5, 5, "BestTime1", 2, 5, "Scene2")]
    [InlineData("Scene9", null, 1, 1, "BestTime9", 10, 10, "Scene9")]
    [InlineData("MainMenu", "Scene3", 7, 7, "BestTime3", 4, 7, "Scene4")]
    public void A_level_started_without_the_menu_records_its_own_result_whatever_level_was_stored(
        string start, string? loaded, int storedLast, int storedMax, string bestKey, int lastAfter, int maxAfter, string next)
    {
        using var w = ContentWorld.Start(start, p => { p.SetInt("LastLevel", storedLast); p.SetInt("MaxEverPlayedLevel", storedMax); });
        if (loaded is not null)
        {
            w.Runtime.Scenes.Load(loaded); // as a script's scene action asks for it
            w.StepThroughLoad();
        }
        w.Step();
        Forms.Instance!.LevelFinished();
        w.Step();

        // Comparing the whole set of best-time keys also catches a time written under the stored
        // level's number.
        Assert.Equal([bestKey], w.Runtime.Prefs.Snapshot().Keys.Where(k => k.StartsWith("BestTime", StringComparison.Ordinal)));
        Assert.Equal((lastAfter, maxAfter), (Prefs.GetInt("LastLevel"), Prefs.GetInt("MaxEverPlayedLevel")));
        w.StepSeconds(0.6f);
        w.Get<LevelFinishedForm>("Forms/levelFinishedForm").PlayNextLevel();
        w.StepThroughLoad();
        Assert.Equal(next, SceneManager.ActiveSceneName);
        // The upper end is 10 because finishing level 9 stores one past the last level.
        Assert.InRange(Prefs.GetInt("LastLevel"), 1, 10);
    }

    [Fact]
    public void Next_is_ignored_in_the_level_s_first_half_second()
    {
        using var w = ContentWorld.Start("Scene1");
        Forms.Instance!.LevelFinished();
        // Five steps stay inside the half second, so the call below must leave both the scene and
        // the open form as they are.
        w.Step(5);
        w.Get<LevelFinishedForm>("Forms/levelFinishedForm").PlayNextLevel();
        w.Step();
        Assert.Equal("Scene1", SceneManager.ActiveSceneName);
        Assert.True(w.Get<BaseForm>("Forms/levelFinishedForm").Visible);
    }
}
