/*
 * Checks hints and adverts by running named script steps against a scene and reading the resulting
 * Dump: active flags, texts, the log and JSON properties. Each Run call gets a start scene and its
 * whole list of steps, so a later moment is reached by giving a longer list that repeats the
 * earlier steps. Tests compare such runs with each other to show which step caused a change.
 */
namespace Kelvaro.Game.Tests.ui;

/// <summary>The hints and the adverts in whole scripted runs of the real scenes.</summary>
public sealed class HintAndAdFlowTests : ScriptedRunTests
{
    private const string Panel = "Tutorial";
    private const string Line = "Tutorial/panel/description";
    private const string Arrows = "parts/ballBig/finger_arrows";

    [Fact]
    public void The_first_level_s_hints_come_in_order_as_the_snowman_s_balls_are_rolled_and_placed()
    {
        string[] steps = ["scene1-touches-big-ball", "scene1-rolls-big-ball", "scene1-places-big-ball", "scene1-builds-medium-and-small-balls", "wait-six-seconds"];
        var seen = new List<(bool Shown, string Text, bool Arrows, bool Fading)>();
        var start = Run("Scene1", []);
        // The empty script records the untouched level as the first row, before any step has
        // acted.
        seen.Add((start.Active(Panel), start.Text(Line), start.Active(Arrows), Fading(start)));
        for (int i = 1; i <= steps.Length; i++)
        {
            // Takes the first i steps, so i = 2 touches the big ball and then rolls it. With the
            // start row, five steps give the six rows compared below.
            var d = Run("Scene1", steps[..i]);
            seen.Add((d.Active(Panel), d.Text(Line), d.Active(Arrows), Fading(d)));
        }
        // The second row keeps the old text while the panel is hidden, and the last two differ
        // only in the fading flag, which the six-second wait turns on.
        Assert.Equal(
        [
            (true, "Swipe the big ball to roll it", true, false),
            (false, "Swipe the big ball to roll it", false, false),
            (true, "Put the ball on place", false, false),
            (true, "Now make other balls", false, false),
            (true, "Now place other parts...", false, false),
            (true, "Now place other parts...", false, true),
        ], seen);
        var faded = Run("Scene1", steps);
        // Fading lowers the alpha but leaves the panel active, as the last row above shows, so the
        // alpha has to be checked by itself.
        Assert.True(faded.Object(Panel).GetProperty("hint").GetProperty("alpha").GetSingle() < 0.5f);
    }

    private static bool Fading(Dump d) => d.Object(Panel).GetProperty("hint").GetProperty("fading").GetBoolean();

    [Fact]
    public void The_first_level_asks_for_an_interstitial_and_the_second_level_starts_with_it()
    {
        // Starts at the main menu because the advert spans two levels: it is requested in the
        // first and shown as the second begins.
        var second = Run("MainMenu", ["new-game-builds-scene1", "next-level"]);
        Assert.Equal("Scene2", second.Scene);
        var ads = second.Root.GetProperty("ads");
        Assert.NotEqual(System.Text.Json.JsonValueKind.Null, ads.GetProperty("interstitial").ValueKind);
        Assert.True(ads.GetProperty("fullEverShown").GetBoolean());
        Assert.True(second.Active("Ads/interstitialCanvas/card"));
        Assert.Equal(ads.GetProperty("interstitial").GetString(), second.Text("Ads/interstitialCanvas/card/title"));
        var log = second.Log.ToList();
        int requested = log.IndexOf("RequestInterstitial ends"), loaded = log.FindIndex(l => l.StartsWith("HandleInterstitialLoaded event received.", StringComparison.Ordinal));
        int shown = log.FindIndex(l => l.StartsWith("ShowInterstitial starts interstitial = ", StringComparison.Ordinal));
        // A search that finds nothing gives -1. The first comparison rejects that for the request,
        // and the rising order rejects it for the other two.
        Assert.True(requested >= 0 && requested < loaded && loaded < shown, "requested in the first level, loaded, then shown at the second's start");
        Assert.Equal(2, log.Count(l => l == "HandleInterstitialOpened event received"));
        // Time stands still while the card is up; the run below shows it going again once the card
        // is closed.
        Assert.Equal(0f, second.TimeScale);

        var closed = Run("MainMenu", ["new-game-builds-scene1", "next-level", "escape-closes-card"]);
        Assert.False(closed.Active("Ads/interstitialCanvas/card"));
        // Escape also opens the pause form in a level, so this makes sure that the press which
        // closed the card did not pause the game as well.
        Assert.False(closed.Active("Forms/pauseForm"));
        Assert.Equal((1f, false), (closed.TimeScale, closed.Paused));
        Assert.Contains("HandleInterstitialClosed event received", closed.Log);
    }

    [Fact]
    public void The_pause_form_brings_the_banner_once_it_has_loaded()
    {
        // The wait gives the banner time to load, as it can only appear after that.
        var paused = Run("Scene1", ["escape-pauses", "wait-two-seconds"]);
        Assert.True(paused.Active("Forms/pauseForm"));
        Assert.True(paused.Active("Ads/bannerCanvas/banner"));
        Assert.Equal(paused.Root.GetProperty("ads").GetProperty("banner").GetString(), paused.Text("Ads/bannerCanvas/banner/title"));
        Assert.Contains("HandleAdLoaded event received.", paused.Log);
    }

    [Fact]
    public void The_second_level_s_hint_comes_once_a_bunny_has_eaten_the_carrot_and_goes_when_the_ice_block_is_dragged()
    {
        // The comparison case: two seconds pass without the hint, so time alone does not bring it.
        var before = Run("Scene2", ["wait-two-seconds"]);
        Assert.False(before.Active(Panel));
        Assert.False(before.Active("iceBlockHint"));

        var eaten = Run("Scene2", ["scene2-waits-for-the-first-bunny"]);
        // Ties the hint to its cause, a bunny touching the carrot, and not merely to the longer
        // wait.
        Assert.Contains(eaten.Log, l => l.StartsWith("carrot TriggerEnter2DEvent bunny", StringComparison.Ordinal));
        Assert.True(eaten.Active(Panel));
        Assert.Equal("Move Ice Block to block the bunny", eaten.Text(Line));
        Assert.True(eaten.Active("iceBlockHint"));

        var dragged = Run("Scene2", ["scene2-waits-for-the-first-bunny", "scene2-drags-the-ice-block"]);
        Assert.False(dragged.Active(Panel));
        Assert.False(dragged.Active("iceBlockHint"));
    }

    [Fact]
    public void The_fourth_level_s_first_icicle_is_pointed_at_until_it_is_tapped_and_the_hint_goes_when_it_falls()
    {
        const string arrow = "icicleTree/icicleSpawner/icicle(Clone)/arrow";
        var grown = Run("Scene4", ["scene4-waits-for-the-icicle"]);
        Assert.True(grown.Active(Panel));
        Assert.Equal("Tap the icicle 3 times to melt its end", grown.Text(Line));
        Assert.True(grown.Active(arrow));

        var fallen = Run("Scene4", ["scene4-waits-for-the-icicle", "scene4-taps-the-icicle-three-times"]);
        Assert.False(fallen.Active(Panel));
        Assert.False(fallen.Active(arrow));
        // The creation line appears once in the whole run, even after the three taps.
        Assert.Single(fallen.Log, l => l == "OnCreated");
    }
}
