/*
 * Checks when adverts are requested, shown, refused and logged, by moving a test clock and reading
 * back the log, the controller's static fields and the network. A test usually builds a world with
 * World, passes time with Wait and captures the lines of one call with LinesOf. The network
 * answers later: a load takes a second of clock time and its events run in a following frame, so a
 * result can be asserted only after a wait or a step. The last test boots the shipped content
 * instead, to see which launch commands show the developer panel.
 */
using Kelvaro.Platform;

namespace Kelvaro.Game.Tests.core;

/// <summary>The advertising controller over the desktop's stand-in network, on a scene that holds only the controller.</summary>
public sealed class AdvertisingControllerTests
{
    /// <summary>
    /// Both scenes use this text, so going from Second to Third replaces the controller and leaves
    /// the rest of the setup alike.
    /// </summary>
    private const string AdsScene = """{ "objects": [ { "name": "Ads", "components": [ { "type": "AdvertisingController", "ShowGUI": false } ] } ] }""";

    /// <summary>
    /// The tests count on the order of the two configured adverts: the first load brings Pebble
    /// Pilots, the second Lantern Lane. The fail argument names the kind of load that is refused:
    /// banner, interstitial, both or none.
    /// </summary>
    private static TestWorld World(string fail = "none") =>
        GameWorld.Create(new Dictionary<string, string> { ["scenes/Second.json"] = AdsScene, ["scenes/Third.json"] = AdsScene }, "Second",
            TestProject.Default with
            {
                Config = new Dictionary<string, string>
                {
                    ["storeHost"] = "store.example.com",
                    ["packagePrefix"] = "com.example.",
                    ["moreGames.1.id"] = "pebblepilots",
                    ["moreGames.1.title"] = "Pebble Pilots",
                    ["moreGames.2.id"] = "lanternlane",
                    ["moreGames.2.title"] = "Lantern Lane",
                    ["ads.loadSeconds"] = "1",
                    ["ads.fail"] = fail,
                },
            });

    /// <summary>
    /// Reads the static instance at each use, so after a scene change it gives the new controller;
    /// a test that still needs the old one must keep it in a local first.
    /// </summary>
    private static AdvertisingController Ads => AdvertisingController.Instance!;

    private static DesktopAdNetwork Network => (DesktopAdNetwork)GamePlatform.Ads;

    /// <summary>The log lines written while <paramref name="act"/> ran.</summary>
    private static List<string> LinesOf(TestWorld w, Action act)
    {
        // The count taken before the call marks where its lines begin, which leaves out whatever
        // the log already holds. Lines written by callbacks in a later frame are missed unless the
        // action itself steps.
        int before = w.Log.Entries.Count;
        act();
        return w.Log.Entries.Skip(before).Select(e => e.Text).ToList();
    }

    /// <summary>Moves the wall clock on and lets the posted callbacks of the network run.</summary>
    private static void Wait(TestWorld w, double seconds)
    {
        // Time has to move before the frame runs, so that a load coming due within these seconds
        // can deliver its callback in this same step.
        w.Clock.Advance(seconds);
        w.Step();
    }

    /// <summary>
    /// The spacing applies only once an advert was really shown. The attempt at about 21 seconds
    /// finds nothing loaded, yet is recorded in lastShowed; the one ten seconds later still goes
    /// through, because nothing had been shown. Counted from that one, calls at 100 and 149.5
    /// seconds are refused and the call at 150 is accepted.
    /// </summary>
    [Fact]
    public void Nothing_shows_in_the_first_twenty_seconds_every_call_tries_until_one_was_shown_then_attempts_are_150_seconds_apart()
    {
        using var w = World();
        Wait(w, 10);
        Assert.Empty(LinesOf(w, Ads.ShowInterstitial));
        Assert.Null(AdvertisingController.lastShowed);

        Wait(w, 11);
        Ads.RequestInterstitial(); // takes a second to load
        Assert.Equal(["ShowInterstitial starts interstitial = interstitial 7301/1002 (not loaded)", "Interstitial is not ready yet."],
            LinesOf(w, Ads.ShowInterstitial));
        var first = AdvertisingController.lastShowed;
        Assert.Equal(Kelvaro.Engine.Facades.Clock.Now, first);

        // nothing has been shown yet: ten seconds later the next call tries again, and now the advert is there
        Wait(w, 10);
        Assert.Contains("ShowInterstitial diff  OK, showing if loaded... ", LinesOf(w, Ads.ShowInterstitial));
        Assert.True(AdvertisingController.FullEverShown);
        Assert.Equal("Pebble Pilots", Network.ShownInterstitial?.Title);
        Assert.EndsWith(", shown!", Ads.showLog, StringComparison.Ordinal);
        var shown = AdvertisingController.lastShowed!.Value;
        Assert.True(shown > first);
        // Closing starts the next load, which is long finished when the 150 seconds are over; the
        // check for Lantern Lane at the end depends on it.
        Network.CloseInterstitial();

        foreach (double later in new[] { 100, 149.5 })
        {
            // Waits only for what is left until the target, measured from the shown time: about
            // 100 seconds in the first round and 49.5 in the second. The zero branch keeps the
            // clock from being moved by a negative amount.
            Wait(w, shown.AddSeconds(later) > Kelvaro.Engine.Facades.Clock.Now ? (shown.AddSeconds(later) - Kelvaro.Engine.Facades.Clock.Now).TotalSeconds : 0);
            var refused = LinesOf(w, Ads.ShowInterstitial);
            Assert.StartsWith("ShowInterstitial ret! diff = ", refused[^1], StringComparison.Ordinal);
            // Cutting the fixed prefix off the refusal line leaves the seconds since the last
            // attempt, compared to one decimal.
            Assert.Equal(later, double.Parse(refused[^1]["ShowInterstitial ret! diff = ".Length..], System.Globalization.CultureInfo.InvariantCulture), 1);
            Assert.Equal(shown, AdvertisingController.lastShowed); // a refused call does not count as an attempt
            Assert.Null(Network.ShownInterstitial);
        }

        Wait(w, (shown.AddSeconds(150) - Kelvaro.Engine.Facades.Clock.Now).TotalSeconds);
        Assert.Contains("ShowInterstitial diff  OK, showing if loaded... ", LinesOf(w, Ads.ShowInterstitial));
        Assert.True(AdvertisingController.lastShowed > shown);
        Assert.Equal("Lantern Lane", Network.ShownInterstitial?.Title); // the one loaded when the first closed
    }

    /// <summary>
    /// After 25 seconds the opening quiet period is over, so only the missing request stops the
    /// advert. The call still writes lastShowed, while FullEverShown stays false and keeps the long
    /// spacing from starting.
    /// </summary>
    [Fact]
    public void ShowInterstitial_before_any_request_logs_its_failure_and_the_attempt_counts()
    {
        using var w = World();
        Wait(w, 25);
        Assert.Equal(["ShowInterstitial starts interstitial = ", "ShowInterstitial no interstitial has been requested yet"], LinesOf(w, Ads.ShowInterstitial));
        Assert.Equal(Kelvaro.Engine.Facades.Clock.Now, AdvertisingController.lastShowed);
        Assert.False(AdvertisingController.FullEverShown);
    }

    /// <summary>
    /// Hiding comes first to prove that it neither creates a banner nor sends a request; the first
    /// show does both.
    /// </summary>
    [Fact]
    public void The_banner_is_made_at_the_first_show_appears_once_loaded_and_is_only_shown_and_hidden_after_that()
    {
        using var w = World();
        Assert.Empty(LinesOf(w, Ads.HideBanner));
        Assert.Null(AdvertisingController.bannerView);
        Assert.Equal(0, Network.Requests);

        Assert.Equal(["RequestBanner ends"], LinesOf(w, Ads.ShowBanner));
        Assert.NotNull(AdvertisingController.bannerView);
        Assert.Equal(1, Network.Requests);
        Assert.Null(Network.ShownBanner);
        // The wait is inside LinesOf because this line comes from the load's callback, a second
        // after ShowBanner has returned.
        Assert.Equal(["HandleAdLoaded event received."], LinesOf(w, () => Wait(w, 1)));
        Assert.Equal("Pebble Pilots", Network.ShownBanner?.Title);
        Assert.Equal(BannerPosition.Top, Network.ShownBannerPosition);
        // Hexadecimal 9B and 30 are 155 and 48, so red is about 0.61 and green about 0.19, with
        // blue and alpha full.
        Assert.Equal(new Color(0x9B / 255f, 0x30 / 255f, 1f, 1f), Network.ShownBannerBackground); // the request's "color_bg"

        Ads.HideBanner();
        Assert.Null(Network.ShownBanner);
        Assert.Equal(["ShowBanner done "], LinesOf(w, Ads.ShowBanner));
        Assert.Equal("Pebble Pilots", Network.ShownBanner?.Title);
        Assert.Equal(1, Network.Requests);
    }

    /// <summary>
    /// The two flags say which kind is expected to fail, and the assertions compare against them in
    /// both directions: a kind not set to fail must still load and be shown.
    /// </summary>
    [Theory]
    [InlineData("banner", true, false)]
    [InlineData("interstitial", false, true)]
    [InlineData("both", true, true)]
    public void A_failed_load_is_logged_and_nothing_else_happens(string fail, bool bannerFails, bool interstitialFails)
    {
        using var w = World(fail);
        Wait(w, 21);
        Ads.ShowBanner();
        Ads.RequestInterstitial();
        var lines = LinesOf(w, () => Wait(w, 1));
        Assert.Equal(bannerFails, lines.Contains("HandleFailedToReceiveAd event received with message: no fill: the stand-in network is set to fail banner loads (\"ads.fail\" in project.json)"));
        Assert.Equal(!bannerFails, lines.Contains("HandleAdLoaded event received."));
        Assert.Equal(interstitialFails, lines.Contains("HandleInterstitialFailedToLoad event received with message: no fill: the stand-in network is set to fail interstitial loads (\"ads.fail\" in project.json)"));
        Assert.Equal(bannerFails, Network.ShownBanner is null);
        Assert.Equal(interstitialFails, LinesOf(w, Ads.ShowInterstitial).Contains("Interstitial is not ready yet."));
        Assert.Equal(interstitialFails, Network.ShownInterstitial is null);
        // Thirty more frames give any late callback of the failed loads the chance to run before
        // the world is closed.
        w.Step(30);
    }

    /// <summary>
    /// ShowInterstitial returns before its opened event is raised, so the counter is still 0 right
    /// after the call and 1 after the next step. Closing works the same way, and its handler
    /// requests the next advert in the same frame, which fixes the order of the two lines.
    /// </summary>
    [Fact]
    public void The_events_arrive_after_the_call_on_the_main_thread_and_a_closed_interstitial_loads_the_next_one()
    {
        using var w = World();
        int opened = 0;
        Ads.InterstitialOpened += (_, _) => opened++;
        Wait(w, 21);
        Ads.RequestInterstitial();
        Wait(w, 1);
        Assert.DoesNotContain("HandleInterstitialOpened event received", LinesOf(w, Ads.ShowInterstitial));
        Assert.Equal(0, opened);
        Assert.Equal(["HandleInterstitialOpened event received"], LinesOf(w, () => w.Step()));
        Assert.Equal(1, opened);

        Network.CloseInterstitial();
        Assert.Equal(["HandleInterstitialClosed event received", "RequestInterstitial ends"], LinesOf(w, () => w.Step()));
        Assert.False(AdvertisingController.interstitial!.IsLoaded());
        Assert.Equal(["HandleInterstitialLoaded event received. interstitial = interstitial 7301/1002 (loaded: Lantern Lane)"], LinesOf(w, () => Wait(w, 1)));
    }

    /// <summary>
    /// The request is still loading when the scene changes, so the advert must outlive the
    /// controller that asked for it. The old controller subscribed first and yet counts 0 openings;
    /// the new one counts 1.
    /// </summary>
    [Fact]
    public void A_new_scene_controller_carries_on_with_the_adverts_of_the_last_and_gets_their_events()
    {
        using var w = World();
        var firstController = Ads;
        int firstOpened = 0, secondOpened = 0;
        firstController.InterstitialOpened += (_, _) => firstOpened++;
        Wait(w, 21);
        firstController.RequestInterstitial();
        Kelvaro.Engine.Facades.SceneManager.LoadScene("Third");
        w.Step();
        Assert.NotSame(firstController, Ads);
        Ads.InterstitialOpened += (_, _) => secondOpened++;
        Wait(w, 1);
        Ads.ShowInterstitial();
        w.Step();
        Assert.Equal((0, 1), (firstOpened, secondOpened));
        Assert.True(AdvertisingController.FullEverShown);
    }

    [Fact]
    public void A_second_banner_request_takes_the_first_off_the_screen_and_a_destroyed_banner_is_made_again_at_the_next_show()
    {
        using var w = World();
        Ads.ShowBanner();
        Wait(w, 1);
        var first = AdvertisingController.bannerView!;
        // Runs the panel's action by its caption, which works here although the scene has ShowGUI
        // off.
        Ads.Press("Request Banner");
        Assert.Contains("destroyed", first.ToString(), StringComparison.Ordinal);
        Assert.Null(Network.ShownBanner);
        Wait(w, 1);
        Assert.Equal("Lantern Lane", Network.ShownBanner?.Title);

        Ads.Press("Destroy Banner");
        Assert.Null(AdvertisingController.bannerView);
        Assert.Null(Network.ShownBanner);
        Assert.Equal(["RequestBanner ends"], LinesOf(w, Ads.ShowBanner));
    }

    [Fact]
    public void The_developers_panel_stands_in_one_column_and_its_buttons_do_what_they_say()
    {
        using var w = World();
        w.Step();
        Assert.DoesNotContain(w.Runtime.UI.OverlayItems, i => i.IsButton); // off in the scene
        Ads.ShowGUI = true;
        w.Step();
        var buttons = w.Runtime.UI.OverlayItems.Where(i => i.IsButton).ToList();
        Assert.Equal(["Request Banner", "Show Banner", "Hide Banner", "Destroy Banner", "Request Interstitial", "Show Interstitial", "Destroy Interstitial"],
            buttons.Select(b => b.Text));
        // Tops are fractions of the 720 pixel height: 0.05 gives 36 and 0.175 gives 126, so
        // buttons 72 high repeat every 90 pixels with 18 between them.
        float[] tops = [0.05f, 0.175f, 0.3f, 0.425f, 0.55f, 0.675f, 0.8f];
        Assert.All(buttons.Zip(tops), p => Assert.Equal(new Rect(128, p.Second * 720, 1024, 72), p.First.Rect));
        Assert.All(buttons, b => Assert.Equal(36, b.Style.FontSize));

        // Overlay rectangles measure y from the top and the pointer from the bottom, hence the
        // flip: the first button has its centre at 72 and is pressed at 648. Down and up get a
        // frame each, so that the press and the release are seen one after the other.
        void Press(string text)
        {
            var r = buttons.Single(b => b.Text == text).Rect;
            w.Input.PointerDown(0, new Vector2(r.Center.X, 720 - r.Center.Y));
            w.Step();
            w.Input.PointerUp(0);
            w.Step();
        }
        Assert.Equal(["RequestBanner ends"], LinesOf(w, () => Press("Request Banner")));
        Wait(w, 1);
        Press("Hide Banner");
        Assert.Null(Network.ShownBanner);
        Press("Show Banner");
        Assert.NotNull(Network.ShownBanner);
        Assert.Contains("RequestInterstitial ends", LinesOf(w, () => Press("Request Interstitial")));
        Press("Destroy Interstitial");
        Assert.Null(AdvertisingController.interstitial);
    }

    /// <summary>
    /// The shot command leaves the panel off even though DeveloperKeysTests expects developer keys
    /// for it, so the panel must not be tied to those keys alone.
    /// </summary>
    [Theory]
    [InlineData("play", false)]
    [InlineData("play --dev", true)]
    [InlineData("shot --out x.png", false)]
    public void The_shipped_scenes_leave_the_panel_off_and_dev_shows_it_with_its_corner_switch(string line, bool shown)
    {
        var module = new KelvaroModule();
        var options = Kelvaro.Engine.CommandLine.LaunchOptions.Parse(line.Split(' '));
        var rt = Kelvaro.Engine.Runtime.Boot.CreateRuntime(options, Kelvaro.Engine.Runtime.Boot.OpenContent(Kelvaro.Game.Tests.ui.ContentWorld.ContentDir, module),
            new Kelvaro.Engine.Diagnostics.Logger(), new Kelvaro.Engine.Storage.PreferenceStore(), module,
            new Kelvaro.Engine.Runtime.Boot.Services(new Kelvaro.Engine.Timing.VirtualClock()));
        // The runtime is registered as the current one in static state, so it is taken down even
        // when an assertion fails; otherwise it would still be there for the next test.
        try
        {
            rt.Start("Scene1");
            rt.Frame(1 / 60f);
            Assert.Equal(shown, Ads.ShowGUI);
            var texts = rt.UI.OverlayItems.Where(i => i.IsButton).Select(i => i.Text).ToList();
            Assert.Equal(shown, texts.Contains("Show Interstitial"));
            Assert.Equal(shown, texts.Contains("Hide ads panel"));
        }
        finally
        {
            rt.Shutdown();
            Kelvaro.Engine.Runtime.EngineRuntime.ClearCurrent();
        }
    }
}
