/*
 * Checks the totals shown once the last level is finished, and the text format of durations. The
 * main test stores earlier results in the preferences before the scene starts, fakes the time
 * spent in level 9, and goes through the level-finished form to the game-finished form. The totals
 * therefore mix stored values with the result made in the same run.
 */
using Common.GUI;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.UI;
using Kelvaro.GUI;
using Orvane.GUI;

namespace Kelvaro.Game.Tests.ui.forms;

public sealed class GameFinishedFormTests
{
    private static string Value(ContentWorld w, string name) => w.Get<Text>("Forms/gameFinishedForm/totals/" + name).Content;

    /// <summary>
    /// The eight earlier times fill levels 1 to 8, and level 9 adds 80 s. The first row gives 600 +
    /// 80 = 680 s, or 11:20. The second loses the 50 s of level 2, leaving 630 s, or 10:30, and 8
    /// levels.
    /// </summary>
    public static TheoryData<float[], int, int, string, string> Progress => new()
    {
        // every level's best time (the last one made now), creatures from earlier runs and from the last level
        { [40, 50, 60, 70, 80, 90, 100, 110], 12, 3, "9 of 9", "11:20" },
        // a level whose time was lost counts as not finished
        { [40, 0, 60, 70, 80, 90, 100, 110], 0, 0, "8 of 9", "10:30" },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void After_the_last_level_the_form_adds_up_the_game(float[] earlier, int creaturesBefore, int killedNow, string levels, string time)
    {
        using var w = ContentWorld.Start("Scene9", p =>
        {
            p.SetInt("LastLevel", 9);
            p.SetInt("MaxEverPlayedLevel", 9);
            p.SetInt("TotalEnemies", creaturesBefore);
            for (int i = 0; i < earlier.Length; i++) p.SetFloat(LevelStars.BestTimeKey(i + 1), earlier[i]);
        });
        var app = ApplicationService.Instance;
        app.GameProgress.CurrentLevel = 9;
        w.Step();
        var stats = GameManager.Instance!.Statistics!;
        stats.TimeLeft = stats.OrginalTimeLeft - 80; // level 9 finished in 80 s
        app.GameProgress.KilledEnemies = killedNow;
        Forms.Instance!.LevelFinished();
        // PlayNextLevel is ignored during the level's first half second, so the test waits past
        // it.
        w.StepSeconds(0.6f);
        w.Get<LevelFinishedForm>("Forms/levelFinishedForm").PlayNextLevel();
        w.Step();

        Assert.True(w.Get<BaseForm>("Forms/gameFinishedForm").Visible);
        Assert.Equal(levels, Value(w, "levelsValue"));
        Assert.Equal(time, Value(w, "timeValue"));
        Assert.Equal((creaturesBefore + killedNow).ToString(System.Globalization.CultureInfo.InvariantCulture), Value(w, "creaturesValue"));
        Assert.Equal(creaturesBefore + killedNow, Prefs.GetInt("TotalEnemies"));
        // The kills have moved into the stored total. Had the counter kept its value, they could
        // be added a second time.
        Assert.Equal(0, app.GameProgress.KilledEnemies);
        Assert.Contains("Orvane", w.Get<Text>("Forms/gameFinishedForm/credits").Content, StringComparison.Ordinal);
    }

    /// <summary>
    /// Seconds are rounded before they are split: 59.6 becomes 60 and reads 1:00, not 0:60. Hours
    /// appear when needed, as in 3727 = 3600 + 2 * 60 + 7, and NaN reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.4f, "0:59")]
    [InlineData(59.6f, "1:00")]
    [InlineData(727f, "12:07")]
    [InlineData(3727f, "1:02:07")]
    [InlineData(float.NaN, "0:00")]
    public void Durations_read_as_minutes_and_seconds(float seconds, string shown) => Assert.Equal(shown, GameTotals.Duration(seconds));
}
