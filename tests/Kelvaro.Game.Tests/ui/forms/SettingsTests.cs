/*
 * Checks the settings form in a level and in the main menu: how stored values reach the toggles,
 * when changes are written back, and which switches act at once. Difficulty and backgrounds are
 * read when the form opens and stored when it hides, while fullscreen, music and sound take effect
 * on the click. In a level the form lies over the pause form, which keeps the game paused after
 * the settings close. Platform requests are read from a recording platform, and a small
 * hand-written scene covers a panel without toggles.
 */
using Common.GUI;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.UI;
using Kelvaro.GUI;

namespace Kelvaro.Game.Tests.ui.forms;

public sealed class SettingsTests
{
    private const string Panel = "Forms/settingsForm/settingsPanel";

    private static Toggle Toggle(ContentWorld w, string path) => w.Get<Toggle>(Panel + "/" + path);

    /// <summary>
    /// Opens the pause form first and the settings over it, the order a player goes through. The
    /// preferences are filled in before the scene starts, and the caller disposes of the returned
    /// world.
    /// </summary>
    private static ContentWorld LevelWithSettingsOpen(Action<Kelvaro.Engine.Storage.PreferenceStore>? prefs = null)
    {
        var w = ContentWorld.Start("Scene1", prefs);
        w.Step();
        Forms.Instance!.Pause();
        Forms.Instance.Settings();
        w.Step();
        return w;
    }

    /// <summary>
    /// A stored 0 means easy and 1 means normal. The two toggles must come out as opposites, and
    /// the logged text repeats the state of the normal one.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, "False")]
    [InlineData(1, true, false, "True")]
    public void Opening_the_form_moves_the_stored_settings_into_the_toggles(int difficulty, bool normal, bool easy, string logged)
    {
        using var w = LevelWithSettingsOpen(p => { p.SetInt("DifficultyLevel", difficulty); p.SetInt("UseDynamicBackgrounds", 0); });
        Assert.Equal((normal, easy), (Toggle(w, "Difficulty/normal").IsOn, Toggle(w, "Difficulty/easy").IsOn));
        Assert.False(Toggle(w, "Other/useParticles").IsOn);
        Assert.Contains(" difficultyNormal.isOn = " + logged, w.LogLines);
    }

    [Fact]
    public void Closing_writes_both_settings_from_the_toggles_and_normal_off_means_easy()
    {
        using var w = LevelWithSettingsOpen(p => p.SetInt("DifficultyLevel", 1));
        // Setting the toggles without notification gets round their group and leaves both off. The
        // form must still store a valid difficulty, and it looks at the normal toggle: off means
        // easy.
        Toggle(w, "Difficulty/normal").SetIsOnWithoutNotify(false);
        Toggle(w, "Difficulty/easy").SetIsOnWithoutNotify(false);
        Toggle(w, "Other/useParticles").IsOn = false;
        w.Get<BaseForm>("Forms/settingsForm").Hide();
        Assert.Equal(GameSettings.Difficulty.Easy, GameSettings.Instance.DifficultyLevel);
        Assert.False(GameSettings.Instance.UseDynamicBackgrounds);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal((0, 0), (Prefs.GetInt("DifficultyLevel", -1), Prefs.GetInt("UseDynamicBackgrounds", -1)));
        Assert.True(ApplicationService.Instance.GamePaused, "the pause form below keeps the game paused");
    }

    [Fact]
    public void Choosing_normal_is_stored_and_sets_the_next_level_s_time_limit()
    {
        using var w = LevelWithSettingsOpen();
        Toggle(w, "Difficulty/normal").IsOn = true;
        Assert.False(Toggle(w, "Difficulty/easy").IsOn); // the toggle group keeps them exclusive
        w.Get<BaseForm>("Forms/settingsForm").Hide();
        Assert.Equal(1, Prefs.GetInt("DifficultyLevel", -1));
        // The limit is set when a level starts, so the scene has to be loaded again before the new
        // difficulty shows up as 90 s.
        w.Get<PauseBaseForm>("Forms/pauseForm").Reload();
        w.StepThroughLoad();
        Assert.Equal(90f, GameManager.Instance!.Statistics!.OrginalTimeLeft);
    }

    [Fact]
    public void The_level_s_settings_form_offers_back_and_the_menu_s_offers_play()
    {
        // The first world is disposed of before the second one starts, because both use the same
        // static instances.
        using (var w = LevelWithSettingsOpen())
        {
            Assert.False(w.Object(Panel + "/PlayButton").ActiveSelf);
            Assert.True(w.Object(Panel + "/BackButton").ActiveSelf);
        }
        using (var w = ContentWorld.Start("MainMenu", screenWidth: 800, screenHeight: 450))
        {
            w.Step();
            w.Get<BaseForm>("Canvas/settingsForm").Show();
            // The form grows while it appears, so its scale can be compared only after that has
            // ended. Here it is 0.9 * 800 / 1200 = 0.6.
            w.StepSeconds(BaseForm.AppearSeconds + 0.05f); // grown into place
            Assert.True(w.Object("Canvas/settingsForm/settingsPanel/PlayButton").ActiveSelf);
            Assert.False(w.Object("Canvas/settingsForm/settingsPanel/BackButton").ActiveSelf);
            // a narrow screen shrinks the menu's form to 90 % of the scale factor
            Assert.Equal(0.9f * 800 / 1200f, w.Object("Canvas/settingsForm").Transform.LocalScale.X, 4);
            // while its backdrop still darkens the whole screen
            var dim = w.Get<RectTransform>("Canvas/settingsForm/dim").ScreenRect;
            // The backdrop is a child of the form shrunk to 0.6, so filling 800 by 450 shows that
            // it makes up for its parent's scale. Half a pixel of rounding is allowed.
            Assert.Equal([0, 0, 800, 450], new double[] { dim.XMin, dim.YMin, dim.XMax, dim.YMax }, (a, b) => Math.Abs(a - b) < 0.5);
        }
    }

    [Fact]
    public void The_fullscreen_switch_asks_the_platform_and_follows_the_window()
    {
        using var w = LevelWithSettingsOpen();
        var platform = (RecordingPlatform)w.Runtime.Platform;
        var fullscreen = Toggle(w, "Other/fullscreen");
        Assert.False(fullscreen.IsOn);
        w.Click(Panel + "/Other/fullscreen");
        // One click must lead to exactly one request; a toggle that reacted to its own update
        // would add more.
        Assert.Equal([true], platform.FullscreenRequests);
        Assert.True(fullscreen.IsOn);
        w.Click(Panel + "/Other/fullscreen");
        Assert.Equal([true, false], platform.FullscreenRequests);

        platform.IsFullscreen = true; // F11 in the window while the form is open
        w.Step();
        Assert.True(fullscreen.IsOn);
        Assert.Equal([true, false], platform.FullscreenRequests); // following the window asks nothing
        w.Get<BaseForm>("Forms/settingsForm").Hide();
        // The window changes while the form is closed, so the toggle has to catch up on opening,
        // again without sending a third request.
        platform.IsFullscreen = false;
        Forms.Instance!.Settings();
        Assert.False(fullscreen.IsOn);
        Assert.Equal(2, platform.FullscreenRequests.Count);
    }

    [Theory]
    [InlineData("music")]
    [InlineData("sound")]
    public void The_music_and_sound_switches_act_at_once_and_the_menu_s_buttons_show_them(string which)
    {
        using var w = ContentWorld.Start("MainMenu");
        w.Step();
        // A local function rather than a stored value, because the state is read again after each
        // switch.
        bool Switch() => which == "music" ? AudioService.MusicOn : AudioService.SoundOn;
        // This mark on the menu's own button is active while the sound or music is off, so it
        // starts out inactive.
        var mark = w.Object($"Canvas/SoundManager/{(which == "music" ? "Music" : "Sound")}/off");
        Assert.False(mark.ActiveSelf);
        var form = w.Get<BaseForm>("Canvas/settingsForm");
        form.Show();
        // The form gets time to grow into place, so that the click lands on the toggle.
        w.StepSeconds(0.3f);
        const string Menu = "Canvas/settingsForm/settingsPanel/Other/";
        Assert.True(w.Get<Toggle>(Menu + which).IsOn);

        w.Click(Menu + which);
        Assert.False(Switch());
        Assert.False(w.Get<Toggle>(Menu + which).IsOn);
        Assert.True(mark.ActiveSelf);
        if (which == "music") Assert.False(AudioService.MusicSource!.IsPlaying);
        // The fullscreen switch sits in the same group of the panel, and clicking its neighbours
        // must not set it off.
        Assert.Empty(((RecordingPlatform)w.Runtime.Platform).FullscreenRequests);

        // switched back with the menu's own button, the form shows it when it opens again
        form.Hide();
        var buttons = w.Get<SoundManager>("Canvas/SoundManager");
        if (which == "music") buttons.SwitchMusic();
        else buttons.SwitchSound();
        Assert.True(Switch());
        form.Show();
        Assert.True(w.Get<Toggle>(Menu + which).IsOn);
    }

    /// <summary>
    /// The panel has no children at all, so its search for the toggles finds nothing.
    /// </summary>
    private const string NoToggles = """
        { "objects": [
          { "name": "settingsForm", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "SettingsForm" } ],
            "children": [ { "name": "settingsPanel", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "SettingsPanel" } ] } ] }
        ] }
        """;

    [Fact]
    public void A_panel_without_its_toggles_logs_the_failure_and_the_form_still_opens()
    {
        using var w = GameWorld.Create(new Dictionary<string, string> { ["scenes/Second.json"] = NoToggles }, "Second");
        var form = w.Object("settingsForm").GetComponent<SettingsForm>()!;
        form.Show();
        // The panel's failure ends up in the log and must not keep the form from becoming visible.
        Assert.True(form.Visible);
        Assert.Contains(w.Log.Entries, e => e.Text.Contains("useParticles", StringComparison.Ordinal));
        // This matches a whole log line, so nothing may follow the equals sign: the panel found no
        // such child.
        Assert.Contains("other = ", w.LogLines);
    }

    [Fact]
    public void Set_text_shows_the_key_unchanged_with_its_suffix()
    {
        using var w = GameWorld.Create();
        var text = new Kelvaro.Engine.Scenes.SceneObject("t").AddComponent<Text>();
        // No translation takes place: the key itself is the text, and the suffix is appended to it
        // directly.
        Common.LanguageManager.SetText(text, "Time Left", ": 3 s");
        Assert.Equal("Time Left: 3 s", text.Content);
    }
}
