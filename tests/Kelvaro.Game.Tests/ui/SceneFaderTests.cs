/*
 * Checks the veil that closes over the old scene and opens over the new one. FramesUntilLeft steps
 * the world until the active scene changes and returns the veil's cover before each step, so the
 * tests can judge both the length and the course of the fade. The tests also cover a fade that
 * starts while the game is paused, and input that arrives while the fader is busy.
 */
using Common.GUI;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.GUI;

namespace Kelvaro.Game.Tests.ui;

public sealed class SceneFaderTests
{
    private static float Cover(ContentWorld w) => w.Get<SceneFader>("SceneFader").Cover;

    /// <summary>Frames until the running scene is another, each frame's veil cover before it (the first is the click's frame).</summary>
    private static List<float> FramesUntilLeft(ContentWorld w, string scene)
    {
        var covers = new List<float>();
        while (SceneManager.ActiveSceneName == scene)
        {
            // Also ends the loop when the scene never changes, so a stuck load fails instead of
            // hanging.
            Assert.True(covers.Count <= SceneDirector.MaxHeldFrames, "the load waited longer than a curtain may hold it");
            covers.Add(Cover(w));
            w.Step();
        }
        return covers;
    }

    [Fact]
    public void A_scene_change_fades_out_within_a_few_frames_then_the_new_scene_fades_in()
    {
        using var w = ContentWorld.Start("MainMenu");
        w.Step(30);
        Assert.Equal(0f, Cover(w));
        Assert.False(SceneFader.Busy);
        w.Get<MainMenu>("Canvas").OnNewGame();

        var covers = FramesUntilLeft(w, "MainMenu");
        Assert.Equal(0f, covers[0]);
        // One entry belongs to the frame of the click and at most OutFrames to the fade.
        Assert.InRange(covers.Count, 2, SceneFader.OutFrames + 1);
        // Starts at the third entry, so the first step after the click may leave the cover at 0
        // without failing.
        for (int i = 2; i < covers.Count; i++) Assert.True(covers[i] > covers[i - 1], $"the veil closes steadily: {string.Join(", ", covers)}");

        Assert.Equal("Scene1", SceneManager.ActiveSceneName);
        Assert.Equal(1f, Cover(w)); // the new scene starts behind the closed veil
        Assert.True(SceneFader.Busy);
        float last = 1f;
        for (int i = 0; i < 5; i++)
        {
            w.Step();
            Assert.True(Cover(w) < last, "and opens it");
            last = Cover(w);
        }
        w.StepSeconds(SceneFader.InSeconds);
        Assert.Equal(0f, Cover(w));
        Assert.False(SceneFader.Busy);
    }

    [Fact]
    public void The_veil_fades_in_unscaled_time_from_a_paused_level()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        Forms.Instance!.Pause();
        w.Step(3);
        Assert.Equal(0f, Time.TimeScale);
        // what the pause form's main-menu button does, with the time still stopped
        ApplicationService.Instance.ShowMainMenu();
        // With the time scale at 0, a fade that counted scaled time would never advance, and the
        // frame limit in the helper would fail the test.
        var covers = FramesUntilLeft(w, "Scene1");
        Assert.InRange(covers.Count, 2, SceneFader.OutFrames + 1);
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Presses_and_the_back_key_during_a_scene_change_do_nothing()
    {
        using var w = ContentWorld.Start("MainMenu", p => p.SetInt("LastLevel", 3));
        w.Step(30);
        w.Click("Canvas/buttons/newGameBtn");
        Assert.True(SceneFader.Busy);
        w.Click("Canvas/buttons/continueBtn"); // would load level 3
        w.Key(Key.Escape);                       // would ask to quit
        Assert.False(w.Get<BaseForm>("Canvas/quitForm").Visible);
        w.StepThroughLoad();
        Assert.Equal("Scene1", SceneManager.ActiveSceneName);
        // Level 3 was stored at the start, so the 1 shows that the new game went through and the
        // press on continue did not.
        Assert.Equal(1, Prefs.GetInt("LastLevel"));

        // in the new scene, while the veil clears: the pause button and the back key wait too
        w.Click("HUD/pauseBtn");
        w.Key(Key.Escape);
        Assert.False(w.Get<BaseForm>("Forms/pauseForm").Visible);
        w.StepSeconds(SceneFader.InSeconds);
        Assert.False(SceneFader.Busy);
        // The same press now works, which shows that the earlier one was refused because of the
        // veil and not because of the button.
        w.Click("HUD/pauseBtn");
        Assert.True(w.Get<BaseForm>("Forms/pauseForm").Visible);
    }
}
