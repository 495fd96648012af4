/*
 * Checks the achievements screen of the main menu: which entries count as reached and how the
 * screen closes. An entry can be earned through stored level progress or through a record in the
 * games service, and the screen combines both when it opens. The tests prepare preferences and
 * service first, click the menu's button, and then compare marks, texts and tints with
 * AchievementsForm.All.
 */
using Common.GUI;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.UI;
using Kelvaro.GUI;
using Kelvaro.Platform;

namespace Kelvaro.Game.Tests.ui.menu;

public sealed class AchievementsFormTests
{
    private const string Form = "Canvas/achievementsForm";

    /// <summary>
    /// The rows are named from a1 upwards in the order of the list. The array is as long as the
    /// list, so a new achievement also needs another value in the expected arrays.
    /// </summary>
    private static bool[] Marks(ContentWorld w) =>
        Enumerable.Range(1, AchievementsForm.All.Count).Select(i => w.Object($"{Form}/list/a{i}/reached").ActiveSelf).ToArray();

    [Theory]
    // a new game; level 1 finished (its time stored); levels up to 4 reached without times (progress from an older run)
    [InlineData(1, new int[0], null, new[] { false, false, false, false, false }, "0 of 5 reached")]
    [InlineData(2, new[] { 1 }, null, new[] { true, true, false, false, false }, "2 of 5 reached")]
    [InlineData(5, new int[0], null, new[] { true, true, true, true, true }, "5 of 5 reached")]
    // what the games service recorded counts too
    [InlineData(1, new int[0], "achievement_bunny_hunter", new[] { false, false, true, false, false }, "1 of 5 reached")]
    public void The_menu_s_achievements_button_opens_the_screen_with_what_was_reached(int maxEver, int[] finished, string? recorded,
        bool[] reached, string count)
    {
        using var w = ContentWorld.Start("MainMenu", p =>
        {
            p.SetInt("MaxEverPlayedLevel", maxEver);
            foreach (int level in finished) p.SetFloat(LevelStars.BestTimeKey(level), 60);
        });
        var games = new LocalGamesService();
        GamePlatform.Games = games;
        if (recorded is not null)
        {
            // The platform has to count as activated and the service has to be in place before the
            // report, or there would be no record for the screen to read.
            ApplicationService.Instance.PlayGamesPlatformActivated = true;
            GamePlayService.ReportProgress(Kelvaro.Engine.Facades.App.Config("gps." + recorded));
        }
        // The menu gets a moment to settle before the click.
        w.StepSeconds(0.6f);
        w.Click("Canvas/achievementsBtn");

        Assert.True(w.Get<BaseForm>(Form).Visible);
        Assert.Empty(((RecordingPlatform)w.Runtime.Platform).Notices);
        // The button also asks the games service for its own screen, exactly once and without a
        // notice to the player.
        Assert.Equal(1, games.ScreensShown);
        Assert.Equal(reached, Marks(w));
        Assert.Equal(count, w.Get<Text>(Form + "/count").Content);
        // The index starts at 0 but the rows at 1, hence i + 1. The notYet mark is always the
        // opposite of reached, and the tint follows the same state.
        for (int i = 0; i < reached.Length; i++)
        {
            Assert.Equal(AchievementsForm.All[i].Title, w.Get<Text>($"{Form}/list/a{i + 1}/title").Content);
            Assert.Equal(!reached[i], w.Object($"{Form}/list/a{i + 1}/notYet").ActiveSelf);
            Assert.Equal(reached[i] ? AchievementsForm.ReachedTint : AchievementsForm.NotYetTint, w.Get<Image>($"{Form}/list/a{i + 1}/icon").Color);
        }
    }

    [Fact]
    public void The_back_key_or_the_back_button_closes_the_screen_and_nothing_else()
    {
        using var w = ContentWorld.Start("MainMenu");
        w.StepSeconds(0.6f);
        w.Click("Canvas/achievementsBtn");
        w.Step(3);
        w.Key(Key.Escape);
        Assert.False(w.Get<BaseForm>(Form).Visible);
        // In the menu the same key could bring up the quit form, so the open screen has to use up
        // the key press.
        Assert.False(w.Get<BaseForm>("Canvas/quitForm").Visible);
        w.Click("Canvas/achievementsBtn");
        w.Step(3);
        w.Click(Form + "/backBtn");
        Assert.False(w.Get<BaseForm>(Form).Visible);
        // Leaving through the back button must not count as leaving the game.
        Assert.False(w.Runtime.QuitRequested);
    }
}
