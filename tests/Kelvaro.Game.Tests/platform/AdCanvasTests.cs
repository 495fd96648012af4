/*
 * Plays whole scenes of the game against the desktop ad network and checks when its banner and
 * interstitial card appear, what they hold up and how they close. Each test starts a ContentWorld,
 * calls the forms or the game manager as play would, and steps time so that adverts can load.
 * SecondLevelWithCard prepares the interstitial tests: it requests the advert in the first level
 * and carries it into the second. The current network and the advertising controller's adverts are
 * static state, so the order of request, load and scene change matters.
 */
using Common.GUI;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Tests.ui;
using Kelvaro.GUI;
using Kelvaro.Platform;

namespace Kelvaro.Game.Tests.platform;

/// <summary>The stand-in network's banner and card in the real scenes, with the calls the forms and the levels make.</summary>
public sealed class AdCanvasTests
{
    /// <summary>
    /// Looked up at each use, so after a test replaces GamePlatform.Ads the new network is seen.
    /// The cast throws if another kind of network is installed.
    /// </summary>
    private static DesktopAdNetwork Network => (DesktopAdNetwork)GamePlatform.Ads;

    private static BaseForm Form(ContentWorld w, string name) => w.Object("Forms/" + name).GetComponent<BaseForm>()!;

    /// <summary>
    /// True only if the object and its parents are all active, so hiding a canvas above it counts
    /// as hidden too.
    /// </summary>
    private static bool Active(ContentWorld w, string path) => w.Object(path).ActiveInHierarchy;

    private const string Banner = "Ads/bannerCanvas/banner";
    private const string Card = "Ads/interstitialCanvas/card";

    [Fact]
    public void A_pausing_form_shows_the_banner_along_the_top_and_closing_it_hides_the_banner()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        Forms.Instance!.Pause();
        Assert.False(Active(w, Banner), "a new banner shows once it has loaded");
        // Gives the requested banner time to load; it becomes visible then without another call.
        w.StepSeconds(2);
        Assert.True(Active(w, Banner));
        Assert.Equal(Network.ShownBanner!.Title, w.Get<Text>(Banner + "/title").Content);
        // Screen coordinates run upwards in a 1280 by 720 view, so the YMax of 720 below is the
        // top edge, and 0 to 1280 is the full width.
        var strip = w.Get<RectTransform>(Banner).ScreenRect;
        Assert.Equal(0f, strip.XMin, 2);
        Assert.Equal(1280f, strip.XMax, 2);
        Assert.Equal(720f, strip.YMax, 2);
        // slim: it ends above the HUD's clock text, whose letters stand within a font size around its middle
        var clock = w.Get<RectTransform>("HUD/timeLbl").ScreenRect;
        // The factor 1280 / 1200 turns the canvas font size into screen pixels, and half of it
        // lies above the centre. A size of 30, for instance, gives 32 pixels, so the letters would
        // reach 16 above the middle.
        float letterTop = clock.Center.Y + w.Get<Text>("HUD/timeLbl").FontSize * (1280 / 1200f) / 2;
        Assert.True(strip.YMin >= letterTop, $"the banner reaches down to {strip.YMin}, over the clock text (from {letterTop} up)");

        w.Key(Key.Escape);
        Assert.False(Form(w, "pauseForm").Visible);
        Assert.False(Active(w, Banner));
        Assert.Null(Network.ShownBanner);
    }

    [Fact]
    public void The_menu_makes_the_banner_hidden_and_the_level_finished_form_asks_for_an_interstitial_from_its_second_showing_on()
    {
        using var menu = ContentWorld.Start("MainMenu");
        menu.Step();
        // The menu creates the banner view ahead of any form, so it loads here but stays hidden.
        Assert.NotNull(AdvertisingController.bannerView);
        menu.StepSeconds(2);
        Assert.Contains("HandleAdLoaded event received.", menu.LogLines);
        Assert.False(Active(menu, Banner));
        // Ends the menu's world before the next one starts, so the two do not overlap. The using
        // statement disposes of it again at the end of the test, so a second Dispose must do no
        // harm.
        menu.Dispose();

        using var w = ContentWorld.Start("Scene3");
        w.Step();
        Forms.Instance!.LevelFinished();
        w.Step();
        // The first showing requests nothing; after hiding the form, the second showing makes the
        // request at once, without a step.
        Assert.Null(AdvertisingController.interstitial);
        Form(w, "levelFinishedForm").Hide();
        Forms.Instance.LevelFinished();
        Assert.NotNull(AdvertisingController.interstitial);
        Assert.Contains("RequestInterstitial ends", w.LogLines);
    }

    /// <summary>The first level's carrot asks for the advert; the second level starts with it, twenty seconds into the run.</summary>
    private static ContentWorld SecondLevelWithCard(bool failing = false)
    {
        var w = ContentWorld.Start("Scene1");
        // Has to come before RemoveLocks, which sends the request: a network swapped in later
        // would miss it. The with expression copies the settings and changes only the failure
        // flag.
        if (failing) GamePlatform.Ads = new DesktopAdNetwork(Network.Settings with { FailInterstitial = true });
        w.Step();
        GameManager.Instance!.RemoveLocks(GameManager.RemoveLockContext.CarrotSet);
        Assert.Contains("RequestInterstitial ends", w.LogLines);
        // One second more than the twenty the run needs before an advert may show, and time enough
        // for the card to load.
        w.StepSeconds(21);
        Assert.False(Active(w, Card), "the first level never starts with an advert");
        ApplicationService.Instance.LoadLevel(2);
        // Waits at most 60 frames for the fade; if the scene has not changed by then, the assert
        // on its name below fails.
        for (int i = 0; i < 60 && SceneManager.ActiveSceneName != "Scene2"; i++) w.Step(); // through the scene fade
        w.StepSeconds(0.5f); // and its veil has cleared off the card
        Assert.Equal("Scene2", SceneManager.ActiveSceneName);
        return w;
    }

    [Fact]
    public void The_card_shown_at_the_second_level_holds_the_game_and_Escape_closes_the_card_only()
    {
        using var w = SecondLevelWithCard();
        Assert.True(Active(w, Card));
        Assert.Equal(Network.ShownInterstitial!.Title, w.Get<Text>(Card + "/title").Content);
        Assert.Equal(2, w.LogLines.Count(l => l == "HandleInterstitialOpened event received")); // the controller's and the level's
        float left = GameManager.Instance!.Statistics!.TimeLeft;
        w.StepSeconds(3);
        // Exact equality over three stepped seconds: the level's clock stands still while the card
        // is up, with a time scale of 0.
        Assert.Equal(left, GameManager.Instance.Statistics.TimeLeft);
        Assert.Equal(0f, Time.TimeScale);

        w.Key(Key.Escape);
        Assert.False(Active(w, Card));
        Assert.False(Form(w, "pauseForm").Visible, "the Escape that closed the card does not pause the level");
        Assert.Equal((1f, false), (Time.TimeScale, ApplicationService.Instance.GamePaused));
        // The closed event is logged on a later frame than the key press, so one more step is
        // needed before looking for it.
        w.Step();
        Assert.Contains("HandleInterstitialClosed event received", w.LogLines);
        w.StepSeconds(1);
        Assert.True(GameManager.Instance.Statistics.TimeLeft < left);

        // the next Escape is the level's again
        w.Key(Key.Escape);
        Assert.True(Form(w, "pauseForm").Visible);
    }

    [Fact]
    public void The_card_closes_with_a_click_on_its_close_button_and_its_other_button_opens_the_game_s_page()
    {
        using var w = SecondLevelWithCard();
        // This platform keeps a list of the addresses it is asked to open, which the assert below
        // reads.
        var platform = (Kelvaro.Engine.Runtime.RecordingPlatform)w.Runtime.Platform;
        w.Click(Card + "/getBtn");
        Assert.Equal(Network.ShownInterstitial!.StoreUrl, Assert.Single(platform.OpenedUrls).OriginalString);
        Assert.StartsWith("https://", Network.ShownInterstitial.StoreUrl, StringComparison.Ordinal);
        // Opening the page leaves the card up and the game held; only the close button ends it.
        Assert.True(Active(w, Card));
        w.Click(Card + "/closeBtn");
        Assert.False(Active(w, Card));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_failed_interstitial_leaves_the_second_level_to_start_and_run()
    {
        using var w = SecondLevelWithCard(failing: true);
        Assert.Contains(w.LogLines, l => l.StartsWith("HandleInterstitialFailedToLoad event received with message: no fill", StringComparison.Ordinal));
        Assert.Contains("Interstitial is not ready yet.", w.LogLines);
        Assert.False(Active(w, Card));
        // With no card to hold the game, the clock must run down as in any level.
        float left = GameManager.Instance!.Statistics!.TimeLeft;
        w.StepSeconds(1);
        Assert.True(GameManager.Instance.Statistics.TimeLeft < left);
    }
}
