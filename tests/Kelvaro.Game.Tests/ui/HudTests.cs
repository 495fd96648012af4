/*
 * Checks the in-game display by writing to the game's state, running a frame or more, and reading
 * the labels and scales that result. The first class covers the time text, the progress bar, the
 * level number and the health bar; the second covers the clock's warning and the count of finished
 * snowmen. The frame between writing and reading matters for the HUD, which picks up new values as
 * it updates. The health bar is the exception: it changes within the call.
 */
using System.Globalization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Tests.ui;

public sealed class HudTests
{
    [Theory]
    [InlineData(0f, "Time Left: 0.00 s")]
    [InlineData(0.5f, "Time Left: .5 s")]
    [InlineData(12.5f, "Time Left: 12.5 s")]
    [InlineData(99.999f, "Time Left: 100 s")]
    public void The_time_left_reads_with_up_to_two_decimals_and_zero_as_0_00(float left, string shown)
    {
        var culture = CultureInfo.CurrentCulture;
        // The expected texts use a point as decimal separator, which depends on the current
        // culture. The old culture is restored in the finally block so that a failed check cannot
        // leave it changed.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var w = ContentWorld.Start("Scene1");
            w.Step();
            ApplicationService.Instance.GamePaused = true; // holds the clock
            GameManager.Instance!.Statistics!.TimeLeft = left;
            w.Step();
            // At most two decimals are kept, so 99.999 rounds to 100, and 0.5 loses its leading
            // zero. Zero is the special case that reads 0.00.
            Assert.Equal(shown, w.Get<Text>("HUD/timeLbl").Content);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(6, 0.5f)]
    [InlineData(12, 1f)]
    public void The_bar_shows_the_share_of_parts_placed(int done, float scale)
    {
        using var w = ContentWorld.Start("Scene2");
        w.Step();
        Assert.Equal("2", w.Get<Text>("HUD/levelNameLbl").Content);
        GameManager.Instance!.DonePuzzlesCount = done;
        w.Step(2);
        // The level has twelve parts, so 6 placed gives 6 / 12 = 0.5 of the fill's width.
        Assert.Equal(scale, w.Object("HUD/doneBar/doneBarFill").Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_level_number_is_red_on_normal_and_blue_on_easy_from_the_next_frame()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        var label = w.Get<Text>("HUD/levelNameLbl");
        // The level starts on easy here, so the change to normal below is a real one.
        Assert.Equal(Kelvaro.GUI.HUD.EasyLevelColor, label.Color);
        GameSettings.Instance.DifficultyLevel = GameSettings.Difficulty.Normal;
        w.Step();
        Assert.Equal(Kelvaro.GUI.HUD.NormalLevelColor, label.Color);
        // still plainly red and plainly blue, not near-black nor washed out on the light plate
        Assert.True(label.Color.R > 0.6f && label.Color.R > 2.5f * label.Color.G && label.Color.R > 2.5f * label.Color.B);
        var easy = Kelvaro.GUI.HUD.EasyLevelColor;
        Assert.True(easy.B > 0.6f && easy.B > 1.8f * easy.R && easy.G < 0.6f);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(5f, 0.5f)]
    [InlineData(15f, 1.5f)]
    public void A_health_bar_never_goes_below_empty_and_may_grow_past_full(float value, float scale)
    {
        using var w = GameWorld.Create();
        var bar = new Kelvaro.Engine.Scenes.SceneObject("fill").AddComponent<HealthBar>();
        // The odd height of 0.7 shows that only the x scale follows the health.
        bar.Transform.LocalScale = new Vector3(1, 0.7f, 1);
        // Full is 10, so 5 gives 0.5 and 15 gives 1.5 with no upper limit, while -5 is held at 0.
        bar.SetCurrentHealth(value);
        Assert.Equal(new Vector3(scale, 0.7f, 1), bar.Transform.LocalScale);
    }
}

/// <summary>The HUD's clock warns in the last ten seconds, and the count of finished snowmen stands beside the bar.</summary>
public sealed class HudFeedbackTests
{
    private static Text Clock(ContentWorld w) => w.Get<Text>("HUD/timeLbl");

    [Fact]
    public void The_clock_turns_red_at_ten_seconds_swells_with_each_clock_sound_and_is_calm_again_after_a_restart()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        var calm = Clock(w).Color;
        var warning = w.Get<Kelvaro.GUI.ClockWarning>("HUD/timeLbl");
        Assert.True(Clock(w).TabularDigits);
        // Starts half a second above the threshold: after 0.3 s about 10.2 s remain, so neither
        // colour nor sound may have changed.
        GameManager.Instance!.Statistics!.TimeLeft = 10.5f;
        w.StepSeconds(0.3f);
        Assert.Equal(calm, Clock(w).Color);
        Assert.Equal(0, w.Count("clockStart"));

        w.StepSeconds(0.25f); // 10 s is passed: the start sound and the red come in the same frame
        Assert.Equal(1, w.Count("clockStart"));
        Assert.Equal(warning.WarningColor, Clock(w).Color);
        Assert.NotEqual(calm, warning.WarningColor);
        float swollen = w.Object("HUD/timeLbl").Transform.LocalScale.X;
        Assert.True(swollen > 1.05f, "the clock swells with the start sound: " + swollen);
        // The swelling is short: half a second later the scale is back to 1, ready for the next
        // sound.
        w.StepSeconds(0.5f);
        Assert.Equal(1f, w.Object("HUD/timeLbl").Transform.LocalScale.X, 4);
        // The waits now add up to 1.6 s. The warning began at about 0.5 s, so the first tick, due
        // at about 1.5 s, has just passed.
        w.StepSeconds(0.55f); // the first tick, a second after the start
        Assert.Equal(1, w.Count("clockTick"));
        Assert.True(w.Object("HUD/timeLbl").Transform.LocalScale.X > 1.05f);

        ApplicationService.Instance.ReloadLevel("test");
        w.StepThroughLoad();
        w.Step();
        Assert.True(GameManager.Instance!.Statistics!.TimeLeft > 100);
        // Clock looks the label up again, which matters because the reload has replaced the scene.
        Assert.Equal(calm, Clock(w).Color);
        Assert.Equal(1f, w.Object("HUD/timeLbl").Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Beside_the_bar_stands_how_many_of_the_level_s_snowmen_are_done()
    {
        using var w = ContentWorld.Start("Scene8");
        w.Step();
        Assert.Equal("0/3", w.Get<Text>("HUD/snowmenDoneLbl").Content);
        // Sets the finished flag directly instead of placing the parts. The second snowman counts
        // although the first is not done.
        w.Get<Snowman>("snowman2").allSet = true;
        w.Step();
        Assert.Equal("1/3", w.Get<Text>("HUD/snowmenDoneLbl").Content);
    }
}
