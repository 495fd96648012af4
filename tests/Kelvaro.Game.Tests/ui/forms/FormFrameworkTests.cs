/*
 * Checks the behaviour that the game's forms share: scaling to the screen, fading and growing in,
 * pausing, and handling of the back key. Most tests start the first level, open forms through the
 * Forms registry or directly, step single frames and compare the form's state with GamePaused and
 * Time.TimeScale. These two are separate: a form may set the pause flag while the engine's time
 * runs on. Fades and growth must therefore advance per frame or in unscaled time, since the pause
 * form stops the clock as it opens.
 */
using Common.GUI;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Scenes;
using Kelvaro.GUI;

namespace Kelvaro.Game.Tests.ui.forms;

/// <summary>Showing, fading, pausing and the back key, on the forms of the first level.</summary>
public sealed class FormFrameworkTests
{
    /// <summary>
    /// Looks the component up by its base type, so it also finds derived forms such as the pause
    /// form.
    /// </summary>
    private static BaseForm Form(ContentWorld w, string name) => w.Object("Forms/" + name).GetComponent<BaseForm>()!;

    [Theory]
    [InlineData(1200, 675, 1f, 1f)]
    [InlineData(800, 450, 800f / 1200f, 0.6f)]
    [InlineData(800, 600, 800f / 1200f, 0.6f)]
    [InlineData(1920, 1080, 1.6f, 1f)]
    [InlineData(1920, 1200, 1.6f, 1f)]
    // wider than 16:9: the height decides, so the forms stay on the screen
    [InlineData(2560, 1080, 1.6f, 1f)]
    [InlineData(1900, 700, 700f / 675f, 1f)]
    [InlineData(1000, 300, 300f / 675f, 0.9f * 300f / 675f)]
    public void The_scale_factor_follows_the_screen_width_and_narrow_screens_shrink_to_ninety_percent(int width, int height, float factor, float rescaled)
    {
        using var w = ContentWorld.Start("MoreGames", screenWidth: width, screenHeight: height);
        // The expected factors equal the smaller of width / 1200 and height / 675. For 1900 by 700
        // that is 700 / 675, about 1.04, since 1900 / 1200 would be about 1.58.
        Assert.Equal(factor, Gui.GetScaleFactor(), 5);
        var t = new SceneObject("panel").Transform;
        Gui.RescaleTransform(t);
        // A factor below 1 is reduced by a further tenth, so 800 / 1200 becomes 0.6; a factor of 1
        // or more leaves the transform at 1. Depth is not scaled.
        Assert.Equal(new Vector3(rescaled, rescaled, 1), t.LocalScale);
    }

    [Fact]
    public void An_alpha_form_fades_in_over_twenty_frames_even_with_the_engine_time_stopped()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        Forms.Instance!.Pause();
        var group = Form(w, "pauseForm").Group!;
        // The form is already open but still fully transparent; the fade begins with the next
        // frame.
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0f, Time.TimeScale);
        w.Step();
        Assert.Equal(0.05f, group.Alpha, 5);
        // Each frame adds 0.05, so with the one above this makes 19 frames and an alpha of about
        // 0.95.
        w.Step(18);
        Assert.True(group.Alpha < 1f, "the fade is not done after 19 frames");
        w.Step();
        // Twenty additions of 0.05 need not give exactly 1 in floating point, so anything from 1
        // upwards is accepted.
        Assert.True(group.Alpha >= 1f, $"alpha {group.Alpha} after 20 frames");
    }

    [Fact]
    public void Showing_a_shown_alpha_form_restarts_its_fade_and_a_hidden_form_is_not_visible()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        var form = Form(w, "gameOverForm");
        Forms.Instance!.GameOver();
        w.Step(10);
        // Ten frames bring the alpha to about 0.5; the lower limit leaves room for a frame's
        // difference.
        Assert.True(form.Group!.Alpha > 0.4f);
        form.Show();
        Assert.Equal(0f, form.Group.Alpha);
        form.Hide();
        Assert.False(form.Visible);
        Assert.False(form.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("pauseForm", 0f)]
    [InlineData("gameOverForm", 1f)]
    [InlineData("levelFinishedForm", 1f)]
    public void A_pausing_form_sets_the_pause_flag_and_only_a_full_pause_stops_the_engine_time(string name, float timeScale)
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        var form = Form(w, name);
        form.SceneObject.SetActive(true);
        form.Show();
        Assert.True(ApplicationService.Instance.GamePaused);
        // Only the pause form expects 0 here. The game over and finished forms set the flag above
        // but leave the engine's time at 1.
        Assert.Equal(timeScale, Time.TimeScale);
        form.Hide();
        Assert.False(ApplicationService.Instance.GamePaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_back_key_opens_the_pause_form_and_closes_it_again_every_time()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        var pause = Form(w, "pauseForm");
        // a second round: once the form has run, reopening it must not hand the same key press to its own back key
        for (int round = 1; round <= 2; round++)
        {
            w.Key(Key.Escape);
            Assert.True(pause.Visible, $"round {round}: open");
            // The extra frames would reveal a form that handles the opening press itself a little
            // later and closes again.
            w.Step(3);
            Assert.True(pause.Visible, $"round {round}: still open");
            Assert.Equal((true, 0f), (ApplicationService.Instance.GamePaused, Time.TimeScale));
            w.Key(Key.Escape);
            Assert.False(pause.Visible, $"round {round}: closed");
            Assert.Equal((false, 1f), (ApplicationService.Instance.GamePaused, Time.TimeScale));
            w.Step(3);
        }
    }

    [Fact]
    public void With_the_settings_over_the_pause_form_one_press_of_the_back_key_closes_the_settings_alone()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        var pause = Form(w, "pauseForm");
        var settings = Form(w, "settingsForm");
        w.Key(Key.Escape);
        w.Step(3);
        w.Get<PauseForm>("Forms/pauseForm").Settings();
        w.Step(3);
        Assert.True(settings.Visible && pause.Visible);

        w.Key(Key.Escape);
        Assert.False(settings.Visible);
        Assert.True(pause.Visible);
        // The pause form is still open beneath, so closing the settings must not release the
        // pause.
        Assert.Equal((true, 0f), (ApplicationService.Instance.GamePaused, Time.TimeScale));
        // Gives the pause form a few frames in which it could wrongly take the same key press.
        w.Step(3);
        Assert.True(pause.Visible);

        w.Key(Key.Escape);
        Assert.False(pause.Visible);
        Assert.Equal((false, 1f), (ApplicationService.Instance.GamePaused, Time.TimeScale));
    }

    [Theory]
    [InlineData("pauseForm", 1200, 675)]  // an Alpha form, opened with the engine's time stopped
    [InlineData("settingsForm", 1280, 720)] // a plain form over it
    [InlineData("gameOverForm", 800, 600)]
    public void A_form_grows_into_place_in_unscaled_time_and_its_backdrop_covers_the_screen_throughout(string name, int width, int height)
    {
        using var w = ContentWorld.Start("Scene1", screenWidth: width, screenHeight: height);
        w.Step();
        Forms.Instance!.Pause();
        var form = Form(w, name);
        // Pause has already opened the pause form; the others are shown on top of it, so that they
        // too appear while the time is stopped.
        if (name != "pauseForm") form.Show();
        // The backdrop is a child of the form and would shrink with it, so it has to make up for
        // the parent's scale in each frame.
        var dim = w.Object("Forms/" + name + "/" + BaseForm.BackdropName).GetComponent<Kelvaro.Engine.UI.RectTransform>()!;
        var screen = new Kelvaro.Engine.Maths.Rect(0, 0, width, height);
        float last = 0;
        int frames = 0;
        while (form.Appearing)
        {
            float scale = form.Transform.LocalScale.X;
            // The lower bound allows for rounding, and the upper one lets the form overshoot its
            // final size by up to a tenth.
            Assert.InRange(scale, BaseForm.AppearFrom - 1e-4f, 1.1f);
            // Growth is demanded only at the start, because a form that has overshot must shrink
            // back to 1 later.
            if (frames < 3) Assert.True(scale > last, "it grows from the first frames on");
            last = scale;
            var covered = dim.ScreenRect;
            // Half a pixel is allowed at each edge for rounding.
            Assert.True(covered.XMin <= 0.5f && covered.YMin <= 0.5f && covered.XMax >= width - 0.5f && covered.YMax >= height - 0.5f,
                $"frame {frames}: the backdrop covers {covered} of {screen}");
            w.Step();
            // Counts sixty frames to the second with two to spare, and also ends the loop if the
            // form never settles.
            Assert.True(++frames <= BaseForm.AppearSeconds * 60 + 2, "it settles in its time");
        }
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(Vector3.One, form.Transform.LocalScale);
        Assert.Equal(Vector3.One, dim.Transform.LocalScale);
    }

    [Fact]
    public void The_back_key_does_not_close_a_form_that_does_not_allow_it()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        var gameOver = Form(w, "gameOverForm");
        Forms.Instance!.GameOver();
        w.Step();
        w.Key(Key.Escape);
        // This form ignores the back key, so the press that opens the pause form must leave it in
        // place.
        Assert.True(gameOver.Visible);
        // the registry's own back key put the pause form over it
        Assert.True(Form(w, "pauseForm").Visible);
    }

    [Fact]
    public void Going_to_the_main_menu_clears_the_pause_before_the_menu_loads()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        Forms.Instance!.Pause();
        ((PauseBaseForm)Form(w, "pauseForm")).MainMenu();
        // Checked before any further frame, so the pause must be cleared within the call itself
        // and not by the scene change that follows.
        Assert.Equal((false, 1f), (ApplicationService.Instance.GamePaused, Time.TimeScale));
        w.StepThroughLoad();
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
    }
}
