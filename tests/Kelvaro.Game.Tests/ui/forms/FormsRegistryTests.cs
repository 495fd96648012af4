/*
 * Starts game scenes in a simulated world and checks how the forms registry behind Forms.Instance
 * collects, scales, opens and closes the forms. The tests start a world, advance it with Step so
 * that frame logic runs, act through Forms.Instance, a key or a form, and then read visibility,
 * sounds and scale. One test uses a hand-written scene with missing forms in place of the game's
 * content. Forms.Instance, GameManager.Instance and ApplicationService.Instance are static access
 * points, so a test reads them after its world has started and disposes of the world at the end.
 */
using Common.GUI;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.GUI;

namespace Kelvaro.Game.Tests.ui.forms;

public sealed class FormsRegistryTests
{
    private static BaseForm Form(ContentWorld w, string name) => w.Object("Forms/" + name).GetComponent<BaseForm>()!;

    [Fact]
    public void At_start_the_registry_switches_the_five_forms_off_and_draws_them_at_eighty_percent()
    {
        using var w = ContentWorld.Start("Scene1");
        foreach (var name in new[] { "pauseForm", "gameOverForm", "levelFinishedForm", "gameFinishedForm", "settingsForm" })
            Assert.False(w.Object("Forms/" + name).ActiveSelf, name);
        // The start screen is 1280 wide, so the plain factor is 1280 / 1200 = 1.0667, and eighty
        // percent of that is 0.8533.
        Assert.Equal(0.8f * 1280 / 1200f, w.Get<CanvasScaler>("Forms").ScaleFactor, 5);
        Assert.Same(Forms.Instance, Gui.Instance);
    }

    [Fact]
    public void A_window_resized_during_the_level_rescales_the_forms_canvas()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        w.Runtime.Screen.Resize(1920, 1080);
        w.Step();
        // 1920 / 1200 = 1.6, so the expected factor is 1.28. The resize takes effect in the step
        // after it, and the eighty percent must survive the new calculation.
        Assert.Equal(0.8f * 1.6f, w.Get<CanvasScaler>("Forms").ScaleFactor, 5);
        // wider than 16:9: the height sets the factor
        w.Runtime.Screen.Resize(2560, 1080);
        w.Step();
        // The width alone would give 2560 / 1200 = 2.13. The height is still 1080, so the factor
        // stays at the 1.6 of the previous size.
        Assert.Equal(0.8f * 1.6f, w.Get<CanvasScaler>("Forms").ScaleFactor, 5);
    }

    /// <summary>
    /// The pauseForm is complete, gameOverForm does not exist, and settingsForm has no form
    /// component. The collecting therefore gets past the first form and fails on the second.
    /// </summary>
    private const string Broken = """
        { "objects": [
          { "name": "Forms", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Canvas" },
              { "type": "CanvasScaler" }, { "type": "Forms" } ],
            "children": [
              { "name": "pauseForm", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "PauseForm" } ] },
              { "name": "settingsForm", "layer": "UI", "components": [ { "type": "RectTransform" } ] }
            ] }
        ] }
        """;

    [Fact]
    public void A_missing_form_stops_the_start_up_there_logs_it_and_the_level_goes_on()
    {
        using var w = GameWorld.Create(new Dictionary<string, string> { ["scenes/Second.json"] = Broken }, "Second");
        Assert.Contains(w.Log.Entries, e => e.Text.Contains("gameOverForm", StringComparison.Ordinal));
        Assert.False(w.Runtime.Scenes.ActiveScene!.FindByPath("Forms/pauseForm")!.ActiveSelf);
        // the forms after the missing one are not collected, and the canvas keeps the registry's plain factor
        Assert.True(w.Object("settingsForm").ActiveSelf);
        // The result is 1.0667 and not 0.8533, so the eighty percent is applied after the forms
        // have been collected.
        Assert.Equal(1280 / 1200f, w.Object("Forms").GetComponent<CanvasScaler>()!.ScaleFactor, 5);
        w.Step(3);
        Forms.Instance!.Pause();
        Assert.True(w.Runtime.Scenes.ActiveScene!.FindByPath("Forms/pauseForm")!.ActiveSelf);
        // Pause worked above because its form was collected before the failure. The level-finished
        // form was never reached, so asking for it throws.
        Assert.Throws<ArgumentNullException>(() => Forms.Instance.LevelFinished());
    }

    [Fact]
    public void When_the_time_runs_out_game_over_plays_once_and_the_form_opens_once()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        // The last 0.05 s run out early in the 30 steps. The remaining steps run with the time at
        // zero, so a sound count of 1 proves that the time-out does not repeat in every frame.
        GameManager.Instance!.Statistics!.TimeLeft = 0.05f;
        w.Step(30);
        Assert.Equal(0f, GameManager.Instance.Statistics.TimeLeft);
        Assert.Equal(1, w.Count("game_over"));
        Assert.True(Form(w, "gameOverForm").Visible);

        // another form shown since: the next time-out frame plays it again and shows the form over it
        w.Key(Key.Escape);
        Assert.True(Form(w, "pauseForm").Visible);
        w.Step();
        Assert.Equal(2, w.Count("game_over"));
        Assert.Same(Form(w, "gameOverForm"), Forms.Instance!.ShownForm);
        w.Step(10);
        // The game-over form is the shown form again, so ten more time-out frames add no third
        // sound. What holds the repeat back is the form being shown, not a flag set once per
        // level.
        Assert.Equal(2, w.Count("game_over"));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void The_third_press_of_the_hidden_pause_button_finishes_the_level(int presses, bool finished)
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        Forms.Instance!.Pause();
        var pause = (PauseForm)Form(w, "pauseForm");
        var finishedForm = Form(w, "levelFinishedForm");
        // Visibility has to be caught inside the loop, because the form is hidden again right
        // after the third press. That hiding is what lets the later check notice a fourth press
        // opening it again.
        bool shownAtThird = false;
        for (int i = 1; i <= presses; i++)
        {
            pause.OnPlayNextLevelInvisible();
            if (i == 3) shownAtThird = finishedForm.Visible;
            if (i == 3) finishedForm.Hide();
        }
        Assert.Equal(finished, shownAtThird);
        Assert.False(finishedForm.Visible); // a fourth press does not open it again
        // the pause form closed itself after showing the level-finished form, ending the pause behind it
        Assert.Equal(!finished, pause.Visible);
    }

    [Fact]
    public void Switching_the_backgrounds_off_in_the_settings_takes_effect_when_the_pause_form_closes_and_is_not_undone()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        Forms.Instance!.Pause();
        w.Step();
        ((PauseForm)Form(w, "pauseForm")).Settings();
        w.Step();
        Assert.Contains("Settings!!", w.LogLines);
        w.Get<Toggle>("Forms/settingsForm/settingsPanel/Other/useParticles").IsOn = false;
        Form(w, "settingsForm").Hide();
        Assert.True(ApplicationService.Instance.GamePaused, "the pause form keeps the game paused");
        // Closing the settings has stored the switch, but the snow is still there: the backgrounds
        // are dealt with when the pause form closes.
        Assert.True(w.Object("snow").ActiveSelf);
        Form(w, "pauseForm").Hide();
        Assert.False(w.Object("Forms").Scene!.FindByPath("snow")!.ActiveSelf);
        Assert.False(w.Object("Forms").Scene!.FindByPath("clouds")!.ActiveSelf);

        // The setting is on again and the pause form goes through another open and close, yet the
        // snow stays off. Within a running level the switching works in one direction.
        GameSettings.Instance.UseDynamicBackgrounds = true;
        Forms.Instance.Pause();
        Form(w, "pauseForm").Hide();
        Assert.False(w.Object("Forms").Scene!.FindByPath("snow")!.ActiveSelf);
    }

    /// <summary>
    /// With level 9 the key leads straight to the game-finished form, without a call to
    /// PlayNextLevel in between. The form is still closed right after the key and open half a
    /// second later.
    /// </summary>
    [Theory]
    [InlineData("Scene1", "levelFinishedForm", 1)]
    [InlineData("Scene9", "gameFinishedForm", 9)]
    public void The_debug_key_F_finishes_the_level_after_half_a_second_and_the_last_level_finishes_the_game(string scene, string form, int level)
    {
        using var w = ContentWorld.Start(scene);
        ApplicationService.Instance.GameProgress.CurrentLevel = level;
        w.Key(Key.F);
        Assert.False(Form(w, form).Visible);
        w.StepSeconds(0.5f);
        Assert.True(Form(w, form).Visible);
    }
}
