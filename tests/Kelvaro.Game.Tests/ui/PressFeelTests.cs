/*
 * Checks how widgets of the real scenes answer a press: one click sound, a squash while the
 * pointer is held and a spring back after release. Each test starts a ContentWorld, presses
 * through Hold, steps frames and reads the Squash of the widget's PressFeel. An opened form has to
 * settle before a press, because its own growing would disturb the measured scale.
 */
using Common.GUI;
using Kelvaro.Engine.Facades;
using Kelvaro.GUI;

namespace Kelvaro.Game.Tests.ui;

public sealed class PressFeelTests
{
    private static void Hold(ContentWorld w, string path, int frames)
    {
        // The pointer stays down after the method returns; a test that wants the release must call
        // PointerUp(0) itself.
        w.Input.PointerDown(0, w.PointOf(path));
        w.Step(frames);
    }

    [Theory]
    [InlineData("", "Canvas/buttons/chooseLevelBtn")]
    [InlineData("", "Canvas/SoundManager/Music")]
    [InlineData("Canvas/settingsForm", "Canvas/settingsForm/settingsPanel/Other/useParticles")]
    [InlineData("Canvas/LevelChooser", "Canvas/LevelChooser/levels/l1")]
    public void A_press_clicks_once_squashes_the_widget_while_held_and_it_springs_back(string dialog, string widget)
    {
        using var w = ContentWorld.Start("MainMenu");
        w.Step();
        if (dialog != "") w.Get<BaseForm>(dialog).Show();
        // Gives an opened dialog time to finish appearing, so that the scale taken as rest is the
        // final one.
        w.StepSeconds(0.5f);
        var feel = w.Get<PressFeel>(widget);
        var rest = feel.Transform.LocalScale;
        int before = w.Count(GameSounds.Click);

        Hold(w, widget, 12);
        Assert.Equal(before + 1, w.Count(GameSounds.Click));
        Assert.Equal(PressFeel.HeldScale, feel.Squash, 4);
        Assert.Equal(rest.X * PressFeel.HeldScale, feel.Transform.LocalScale.X, 4);

        w.Input.PointerUp(0);
        w.StepSeconds(PressFeel.UpSeconds + 0.05f);
        Assert.Equal(before + 1, w.Count(GameSounds.Click));
        Assert.Equal(1f, feel.Squash);
        Assert.Equal(rest, feel.Transform.LocalScale);
    }

    [Fact]
    public void The_press_feel_works_with_the_game_s_time_stopped_and_the_sound_switch_silences_the_click()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        Forms.Instance!.Pause();
        w.StepSeconds(0.5f);
        Assert.Equal(0f, Time.TimeScale);
        const string settings = "Forms/pauseForm/settingsBtn";
        var feel = w.Get<PressFeel>(settings);
        Hold(w, settings, 3);
        Assert.True(feel.Squash < 1f && feel.Squash > PressFeel.HeldScale, "half way down after three frames");
        // Three frames and five more make eight, by which the squash must have reached its full
        // depth.
        w.Step(5);
        Assert.Equal(PressFeel.HeldScale, feel.Squash, 4);
        w.Input.PointerUp(0);
        w.Step();
        Assert.True(w.Get<BaseForm>("Forms/settingsForm").Visible);
        w.StepSeconds(PressFeel.UpSeconds);
        Assert.Equal(1f, feel.Squash);
        Assert.Equal(1, w.Count(GameSounds.Click));

        AudioService.SoundOn = false;
        Hold(w, "Forms/settingsForm/settingsPanel/BackButton", 2);
        // The count stays at the 1 from the settings button, while the squash below still happens:
        // the switch affects the sound alone.
        Assert.Equal(1, w.Count(GameSounds.Click));
        Assert.True(w.Get<PressFeel>("Forms/settingsForm/settingsPanel/BackButton").Squash < 1f);
    }
}
