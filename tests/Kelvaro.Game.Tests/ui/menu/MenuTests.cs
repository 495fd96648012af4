/*
 * Drives the main menu, its dialogs and the more-games screen in a world started from the game's
 * content, calling menu methods, clicking buttons or sending the back key. Effects that need time
 * are stepped frame by frame, and scene changes go through StepThroughLoad before the active scene
 * is checked. Results are read from the scene objects, the pause flag, the log, the preferences
 * and the platform object that records opened pages.
 */
using Common.GUI;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Tests.ui.menu;

public sealed class MenuTests
{
    /// <summary>
    /// The caller's preferences are written after MaxEverPlayedLevel and so can override it. The
    /// height follows from the width at 16:9, such as 1280 to 720.
    /// </summary>
    private static ContentWorld Menu(int maxEver = 1, Action<Kelvaro.Engine.Storage.PreferenceStore>? prefs = null, int width = 1280) =>
        ContentWorld.Start("MainMenu", p => { p.SetInt("MaxEverPlayedLevel", maxEver); prefs?.Invoke(p); }, width, width * 9 / 16);

    private static LevelChooser Chooser(ContentWorld w) => w.Get<LevelChooser>("Canvas/LevelChooser");

    /// <summary>
    /// LevelChosen takes no argument, so the button has to be made the current selection before the
    /// call.
    /// </summary>
    private static void Press(ContentWorld w, string button)
    {
        EventSystem.CurrentSelected = w.Object("Canvas/LevelChooser/levels/" + button);
        Chooser(w).LevelChosen();
        w.Step();
    }

    /// <summary>
    /// With 4 reached, l2 to l4 are open and l5 to l9 locked; with 9 nothing is locked. The loop
    /// starts at 2, leaving level 1 out.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(9, 9)]
    public void The_chooser_locks_every_level_above_the_highest_reached(int maxEver, int open)
    {
        using var w = Menu(maxEver);
        w.Step();
        Assert.False(w.Object("Canvas/LevelChooser").ActiveSelf);
        w.Get<Kelvaro.GUI.MainMenu>("Canvas").OnChooseLevel();
        w.Step();
        Assert.True(ApplicationService.Instance.GamePaused);
        for (int i = 2; i <= 9; i++)
            Assert.Equal(i > open, w.Object($"Canvas/LevelChooser/levels/l{i}/lock").ActiveSelf);
    }

    /// <summary>
    /// Three presses cover the three outcomes: l1 one frame after opening is ignored without a log
    /// line, l3 after the half second is logged and refused, and l1 then loads Scene1 and ends the
    /// pause.
    /// </summary>
    [Fact]
    public void A_locked_level_only_logs_and_an_open_one_starts_after_the_first_half_second()
    {
        using var w = Menu(1);
        w.Step();
        w.Get<Kelvaro.GUI.MainMenu>("Canvas").OnChooseLevel();
        w.Step();
        Press(w, "l1");
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
        Assert.DoesNotContain(w.LogLines, l => l.StartsWith("LevelChooser", StringComparison.Ordinal));

        w.StepSeconds(0.5f);
        Press(w, "l3");
        // Comparing the whole filtered list also shows that the early press on l1 has added
        // nothing since.
        Assert.Equal(["LevelChooser selectedBtn = l3", "LevelChooser selectedBtn locked!"], w.LogLines.Where(l => l.StartsWith("LevelChooser", StringComparison.Ordinal)));
        Assert.True(Chooser(w).Visible);
        Assert.False(w.Object("Canvas/loadingTxt").ActiveSelf);

        Press(w, "l1");
        w.StepThroughLoad();
        Assert.Equal("Scene1", SceneManager.ActiveSceneName);
        Assert.False(ApplicationService.Instance.GamePaused);
    }

    /// <summary>
    /// No frame runs between the call and the checks, so closing and ending the pause must happen
    /// within GotoMainMenu.
    /// </summary>
    [Fact]
    public void The_chooser_s_back_button_closes_it_and_ends_the_pause()
    {
        using var w = Menu();
        w.Step();
        w.Get<Kelvaro.GUI.MainMenu>("Canvas").OnChooseLevel();
        w.Step();
        Chooser(w).GotoMainMenu();
        Assert.False(Chooser(w).Visible);
        Assert.False(ApplicationService.Instance.GamePaused);
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
    }

    private static BaseForm Dialog(ContentWorld w, string name) => w.Get<BaseForm>("Canvas/" + name);

    /// <summary>
    /// One key press must not both close the dialog and bring up the quit question. The three
    /// further frames would reveal a quit request that comes late.
    /// </summary>
    [Theory]
    [InlineData("LevelChooser")]
    [InlineData("settingsForm")]
    public void The_back_key_closes_the_open_dialog_and_nothing_else(string dialog)
    {
        using var w = Menu();
        w.Step();
        Dialog(w, dialog).Show();
        w.Step(3);
        w.Key(Key.Escape);
        Assert.False(Dialog(w, dialog).Visible);
        Assert.False(Dialog(w, "quitForm").Visible);
        Assert.False(w.Runtime.QuitRequested);
        Assert.False(ApplicationService.Instance.GamePaused);
        w.Step(3);
        Assert.False(w.Runtime.QuitRequested);
        // the next press, in the bare menu, asks
        w.Key(Key.Escape);
        Assert.True(Dialog(w, "quitForm").Visible);
        Assert.False(w.Runtime.QuitRequested);
    }

    /// <summary>
    /// Any value of how other than "key" is used as the name of a button in quitForm. The first key
    /// press may only ask, which is why QuitRequested is still false three frames later.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData("quitBtn")]
    public void In_the_bare_menu_the_back_key_asks_and_the_back_key_again_or_quit_quits(string how)
    {
        using var w = Menu();
        w.Step();
        w.Key(Key.Escape);
        Assert.True(Dialog(w, "quitForm").Visible);
        w.Step(3);
        Assert.False(w.Runtime.QuitRequested);
        if (how == "key") w.Key(Key.Escape);
        else w.Get<Button>("Canvas/quitForm/" + how).Click();
        Assert.True(w.Runtime.QuitRequested);
    }

    /// <summary>
    /// The second key press at the end shows that staying leaves the question usable: it asks again
    /// instead of quitting.
    /// </summary>
    [Fact]
    public void Stay_closes_the_question_and_the_menu_goes_on()
    {
        using var w = Menu();
        w.Step();
        w.Key(Key.Escape);
        w.Step(3);
        w.Get<Button>("Canvas/quitForm/stayBtn").Click();
        w.Step(3);
        Assert.False(Dialog(w, "quitForm").Visible);
        Assert.False(w.Runtime.QuitRequested);
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
        w.Key(Key.Escape); // asks again
        Assert.True(Dialog(w, "quitForm").Visible);
        Assert.False(w.Runtime.QuitRequested);
    }

    /// <summary>
    /// Null leaves the key unwritten, while "" stores an empty text; both must end as English, and
    /// a stored language must survive.
    /// </summary>
    [Theory]
    [InlineData(null, "English")]
    [InlineData("", "English")]
    [InlineData("Deutsch", "Deutsch")]
    public void The_menu_stores_English_when_no_language_is_stored(string? stored, string after)
    {
        using var w = Menu(prefs: p => { if (stored is not null) p.SetString("Language", stored); });
        w.Step();
        Assert.Equal(after, Prefs.GetString("Language"));
    }

    /// <summary>
    /// Starts the world directly because 800 by 600 is not 16:9, which the Menu helper would force.
    /// Scales are compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1200, 675)]
    [InlineData(800, 600)]
    public void The_title_and_its_snowman_are_drawn_at_the_buttons_scale_above_them(int width, int height)
    {
        using var w = ContentWorld.Start("MainMenu", screenWidth: width, screenHeight: height);
        w.Step();
        float factor = Gui.GetScaleFactor();
        Assert.Equal(factor, w.Get<CanvasScaler>("Canvas").ScaleFactor, 4);
        Assert.Equal(factor, w.Object("Canvas/buttons/newGameBtn").Transform.LossyScale.X, 4);
        Assert.Equal(factor, w.Object("Canvas/title").Transform.LossyScale.X, 4);
        Assert.Equal(factor, w.Object("Canvas/title/picture").Transform.LossyScale.X, 4);
        var title = w.Get<RectTransform>("Canvas/title").ScreenRect;
        var buttons = w.Get<RectTransform>("Canvas/buttons").ScreenRect;
        // Screen y grows upwards here, so the title's lower edge has to lie above the buttons'
        // upper edge.
        Assert.True(title.YMin > buttons.YMax, $"the title ({title}) stays above the buttons ({buttons})");
        Assert.True(title.YMax <= height, "and on the screen");
        Assert.False(w.Object("Canvas/loadingTxt").ActiveSelf);
    }

    /// <summary>
    /// The factor is the width over 1200: 1280 gives about 1.0667 and 1000 gives about 0.8333,
    /// although 1000 by 700 is not 16:9. A frame has to run after each resize before the new scale
    /// is read.
    /// </summary>
    [Fact]
    public void A_window_resized_after_the_start_rescales_the_menu_the_title_and_the_more_games_screen()
    {
        using var w = Menu(width: 1920);
        w.Step();
        // fullscreen left for a smaller window: the old factor would push the buttons over one another
        w.Runtime.Screen.Resize(1280, 720);
        w.Step();
        Assert.Equal(1280 / 1200f, w.Get<CanvasScaler>("Canvas").ScaleFactor, 4);
        Assert.Equal(1280 / 1200f, w.Object("Canvas/title").Transform.LossyScale.X, 4);
        w.Runtime.Screen.Resize(1000, 700);
        w.Step();
        Assert.Equal(1000 / 1200f, w.Get<CanvasScaler>("Canvas").ScaleFactor, 4);
        Assert.Equal(1000 / 1200f, w.Object("Canvas/title").Transform.LossyScale.X, 4);

        w.Object("Canvas/moreGamesBtn").GetComponent<Button>()!.Click();
        w.StepThroughLoad();
        w.Step();
        Assert.Equal("MoreGames", w.Runtime.Scenes.ActiveScene!.Name);
        w.Runtime.Screen.Resize(1920, 1080);
        w.Step();
        // 1920 over 1200 is 1.6, and the more-games screen uses half of the menu's factor, so 0.8
        // is expected.
        Assert.Equal(0.5f * 1.6f, w.Get<CanvasScaler>("Canvas").ScaleFactor, 4);
    }

    /// <summary>
    /// Both halves start with LastLevel 3: continuing loads Scene3, while a new game loads Scene1
    /// and overwrites the stored 3 with 1. The first world is disposed before the second starts.
    /// </summary>
    [Fact]
    public void New_game_and_continue_show_the_loading_text_and_start_their_level()
    {
        using (var w = Menu(prefs: p => p.SetInt("LastLevel", 3)))
        {
            w.Step();
            var menu = w.Get<Kelvaro.GUI.MainMenu>("Canvas");
            menu.OnContinueGame();
            Assert.True(w.Object("Canvas/loadingTxt").ActiveSelf);
            Assert.Contains("OnContinueGame ApplicationService.Instance.PlayGamesPlatformActivated = False", w.LogLines);
            w.StepThroughLoad();
            Assert.Equal("Scene3", SceneManager.ActiveSceneName);
        }
        using (var w = Menu(prefs: p => p.SetInt("LastLevel", 3)))
        {
            w.Step();
            w.Get<Kelvaro.GUI.MainMenu>("Canvas").OnNewGame();
            w.StepThroughLoad();
            Assert.Equal(("Scene1", 1), (SceneManager.ActiveSceneName, Prefs.GetInt("LastLevel")));
        }
    }

    /// <summary>
    /// The shop is set after the scene has started, so OnRateMe must read it when called.
    /// Assert.Single also rejects a second opened page.
    /// </summary>
    [Theory]
    [InlineData(ReleaseInfo.Shop.Google, "https://store.example.com/store/apps/details?id=com.orvane.kelvaro")]
    [InlineData(ReleaseInfo.Shop.SlideMe, "http://apps.example.org/application/Kelvaro")]
    public void Rate_me_opens_the_page_of_the_store_the_build_is_for(ReleaseInfo.Shop shop, string url)
    {
        using var w = Menu();
        w.Step();
        ApplicationService.Instance.ReleaseInfo.ShopName = shop;
        w.Get<Kelvaro.GUI.MainMenu>("Canvas").OnRateMe();
        Assert.Equal(url, Assert.Single(((RecordingPlatform)w.Runtime.Platform).OpenedUrls).ToString());
    }

    [Fact]
    public void The_more_games_buttons_open_each_game_s_page_and_back_returns_to_the_menu()
    {
        using var w = ContentWorld.Start("MoreGames");
        w.Step();
        Assert.Equal(0.5f * 1280 / 1200f, w.Get<CanvasScaler>("Canvas").ScaleFactor, 4);
        var buttons = w.Object("Canvas").GetComponentsInChildren<OtherGameButton>();
        // Without this, the checks over the buttons would pass on an empty list.
        Assert.True(buttons.Count >= 2);
        var ids = buttons.Select(b => b.GameName).ToList();
        Assert.All(ids, id => Assert.False(string.IsNullOrEmpty(id)));
        foreach (var b in buttons) b.GetComponent<Button>()!.Click();
        // The sequences are compared in order, so each click must open its own page once, in
        // button order.
        Assert.Equal(ids.Select(id => "https://store.example.com/store/apps/details?id=com.orvane." + id),
            ((RecordingPlatform)w.Runtime.Platform).OpenedUrls.Select(u => u.ToString()));
        w.Get<MoreGamesCanvas>("Canvas").OnBack();
        w.StepThroughLoad();
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
    }
}
