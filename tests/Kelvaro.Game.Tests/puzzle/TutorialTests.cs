/*
 * Drives the hint panel of the real scenes through a headless world and checks when it shows, what
 * it says and when it goes. A test starts a scene, acts by taps, drags, keys, form calls or direct
 * changes to game objects, then reads the panel back through the small lookup helpers. The game's
 * singletons, such as Tutorial.Instance, Forms.Instance and GameManager.Instance, are read only
 * after the world has started, because the scene supplies them. Many checks follow an action with
 * no frame between, so they also require the panel to react within the call itself.
 */
using Common.GUI;
using Commons.Effects;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Tests.ui;
using Kelvaro.GUI;

namespace Kelvaro.Game.Tests.puzzle;

/// <summary>The hint panel of the real levels: the first level's sequence, the form hooks, and the levels without hints.</summary>
public sealed class TutorialTests
{
    /// <summary>
    /// The slash makes ContentWorld.Object resolve this as a path from the scene's root, which also
    /// finds inactive objects.
    /// </summary>
    private const string BigBall = "parts/ballBig";
    private const string SmallBall = "parts/ballSmall";

    /// <summary>
    /// Runs one frame after the start so that tests see the scene after its first update. The
    /// caller owns the returned world and disposes it with using.
    /// </summary>
    private static ContentWorld Level(string scene)
    {
        var w = ContentWorld.Start(scene);
        w.Step();
        return w;
    }

    /// <summary>
    /// The lookup must work for a hidden panel too, or asking whether it is shown would throw
    /// instead of answering false.
    /// </summary>
    private static bool PanelShown(ContentWorld w) => w.Object("Tutorial").ActiveSelf;

    /// <summary>
    /// Reads the text even while the panel is hidden, so a matching hint alone does not prove that
    /// the player sees it; pair it with PanelShown.
    /// </summary>
    private static string Hint(ContentWorld w) => w.Get<Text>("Tutorial/panel/description").Content;

    private static bool ArrowsShown(ContentWorld w) => w.Object(BigBall + "/finger_arrows").ActiveSelf;

    private static BaseForm Form(ContentWorld w, string name) => w.Object("Forms/" + name).GetComponent<BaseForm>()!;

    [Fact]
    public void The_first_level_s_hints_follow_the_big_ball_then_the_small_one_and_fade_five_seconds_after_the_last()
    {
        using var w = Level("Scene1");
        Assert.True(PanelShown(w));
        Assert.Equal("Swipe the big ball to roll it", Hint(w));
        Assert.True(ArrowsShown(w));

        // a finger on the rollable big ball: the swipe hint and the panel make way while it rolls
        w.Tap(BigBall);
        Assert.False(ArrowsShown(w));
        Assert.False(PanelShown(w));

        var big = w.Get<Ball>(BigBall);
        // Setting the mode directly spares the test from rolling the ball to full size. The panel
        // returns inside the setter, as no frame runs before the next check.
        big.CurrentMode = Ball.Mode.Dragable; // what the ball does at its full size
        Assert.True(PanelShown(w));
        Assert.Equal("Put the ball on place", Hint(w));
        // The achievement is attempted at this same mode change, and with the platform not
        // activated it only logs this line. The match includes the two spaces after the comma.
        Assert.Contains("Can not ReportProgress,  PlayGamesPlatformActivated = false", w.LogLines);

        // touching the ball while it is draggable does not hide the panel
        w.Tap(BigBall);
        Assert.True(PanelShown(w));

        w.Drag(BigBall, "snowman1/placeholders/ballBigPh");
        Assert.Equal(Ball.Mode.Still, big.CurrentMode);
        Assert.Equal("Now make other balls", Hint(w));

        w.Tap(SmallBall);
        var small = w.Get<Ball>(SmallBall);
        // Reports the small ball as placed without dragging it to a slot. The fade delay counts
        // from this call.
        small.OnSnapped();
        Assert.Equal("Now place other parts...", Hint(w));
        var fades = w.Object("Tutorial").GetComponentsInChildren<AlphaChanger>();
        Assert.Equal(3, fades.Count);
        // The two waits bracket the five-second delay: at 4.9 s no fade has begun, and at 5.1 s
        // all three have.
        w.StepSeconds(4.9f);
        Assert.All(fades, f => Assert.False(f.Active));
        w.StepSeconds(0.2f);
        Assert.All(fades, f => Assert.True(f.Active));
        w.StepSeconds(1f);
        Assert.True(w.Get<Text>("Tutorial/panel/description").Color.A < 0.5f);
        Assert.True(PanelShown(w), "the panel fades; its object stays on");
    }

    [Fact]
    public void Touching_the_small_ball_first_hides_the_swipe_arrows_and_the_small_ball_is_followed_from_then_on()
    {
        using var w = Level("Scene1");
        w.Tap(SmallBall);
        Assert.False(ArrowsShown(w));
        Assert.True(PanelShown(w), "only the big ball's roll hides the panel");
        Assert.True(Tutorial.Instance!.ballSmallInited);
        Assert.False(Tutorial.Instance.ballBigInited);
        // Small ball placed while the big one was never touched: the text jumps straight to the
        // last hint, skipping those of the big ball.
        w.Get<Ball>(SmallBall).CurrentMode = Ball.Mode.Still;
        Assert.Equal("Now place other parts...", Hint(w));
    }

    [Fact]
    public void The_ball_maker_achievement_is_reported_each_time_the_big_ball_becomes_draggable()
    {
        using var w = Level("Scene1");
        // Must be set before the mode changes, since the report is made at that moment and would
        // otherwise be refused.
        ApplicationService.Instance.PlayGamesPlatformActivated = true;
        var games = (Kelvaro.Platform.LocalGamesService)Kelvaro.Platform.GamePlatform.Games;
        w.Tap(BigBall);
        var big = w.Get<Ball>(BigBall);
        big.CurrentMode = Ball.Mode.Dragable;
        // Leaving the draggable mode makes the next assignment a real change, so the ball becomes
        // draggable twice and two log lines are expected.
        big.CurrentMode = Ball.Mode.Rollable;
        big.CurrentMode = Ball.Mode.Dragable;
        string line = "ReportProgress " + GPSCon.achievement_ball_maker + ", res: True";
        Assert.Equal(2, w.LogLines.Count(l => l == line));
        // Two reports still leave the progress at 100, so they do not add up.
        Assert.Equal(100, games.Progress[GPSCon.achievement_ball_maker]);
    }

    [Fact]
    public void A_form_hides_the_shown_panel_and_closing_the_pause_form_brings_it_back_by_button_or_back_key()
    {
        using var w = Level("Scene1");
        Forms.Instance!.Pause();
        Assert.False(PanelShown(w));
        // The mark records that the panel was showing when the form covered it; closing the pause
        // form reads it.
        Assert.True(Tutorial.Instance!.restoreTut);
        Form(w, "pauseForm").Hide();
        Assert.True(PanelShown(w));

        // The same key opens the form on the first press and closes it on the second, and the
        // panel must follow both times.
        w.Key(Key.Escape);
        Assert.True(Form(w, "pauseForm").Visible);
        Assert.False(PanelShown(w));
        w.Key(Key.Escape);
        Assert.False(Form(w, "pauseForm").Visible);
        Assert.True(PanelShown(w));
    }

    [Fact]
    public void A_second_form_over_the_hidden_panel_clears_the_mark_so_closing_the_pause_form_leaves_it_hidden()
    {
        using var w = Level("Scene1");
        Forms.Instance!.Pause();
        w.Step();
        ((PauseForm)Form(w, "pauseForm")).Settings();
        // The settings form opens when the panel is already hidden, so the mark becomes false and
        // the pause form has nothing to restore when it closes.
        Assert.False(Tutorial.Instance!.restoreTut);
        Form(w, "settingsForm").Hide();
        Form(w, "pauseForm").Hide();
        Assert.False(PanelShown(w));
    }

    [Fact]
    public void Only_the_pause_form_s_closing_brings_the_panel_back()
    {
        using var w = Level("Scene1");
        Forms.Instance!.GameOver();
        Assert.False(PanelShown(w));
        Form(w, "gameOverForm").Hide();
        Assert.False(PanelShown(w));
    }

    private const string Hand = "iceBlockHint";

    [Fact]
    public void The_second_level_s_hint_and_hand_come_at_every_eaten_carrot_until_the_ice_block_is_dragged()
    {
        using var w = Level("Scene2");
        Assert.False(PanelShown(w));
        Assert.Equal("finger64", w.Object(Hand).Tag);
        Assert.False(w.Object(Hand).ActiveSelf);
        // A bare object is enough for the event's argument, so no real bunny has to reach the
        // carrot.
        var bunny = new Kelvaro.Engine.Scenes.SceneObject("bunny");
        var level = GameManager.Instance!;

        level.RaiseCarrotEaten(bunny);
        Assert.True(PanelShown(w));
        Assert.True(w.Object(Hand).ActiveSelf);
        Assert.Equal("Move Ice Block to block the bunny", Hint(w));

        // a later carrot brings it back
        Forms.Instance!.GameOver();
        Assert.False(PanelShown(w));
        Form(w, "gameOverForm").Hide();
        // Closing the game-over form does not restore the panel, so only this second carrot can be
        // what shows it.
        level.RaiseCarrotEaten(bunny);
        Assert.True(PanelShown(w));

        // dragging something else changes nothing; dragging the ice block ends the hint for the level
        w.Drag("parts/coal1", "parts/coal2", frames: 4);
        Assert.True(PanelShown(w));
        w.Drag("iceBlock", "parts/ballSmall", frames: 4);
        Assert.False(PanelShown(w));
        Assert.False(w.Object(Hand).ActiveSelf);
        // The hint stays cancelled after the ice block was dragged, even though the same event
        // showed it twice before.
        level.RaiseCarrotEaten(bunny);
        Assert.False(PanelShown(w));
        Assert.False(w.Object(Hand).ActiveSelf);
    }

    [Fact]
    public void Dragging_the_ice_block_before_any_carrot_was_eaten_cancels_the_second_level_s_hint()
    {
        using var w = Level("Scene2");
        w.Drag("iceBlock", "parts/ballSmall", frames: 4);
        GameManager.Instance!.RaiseCarrotEaten(new Kelvaro.Engine.Scenes.SceneObject("bunny"));
        Assert.False(PanelShown(w));
        Assert.False(w.Object(Hand).ActiveSelf);
    }

    private const string Icicle = "icicleTree/icicleSpawner/icicle(Clone)";

    [Fact]
    public void Only_the_first_icicle_of_the_fourth_level_gets_the_arrow_and_the_text()
    {
        using var w = Level("Scene4");
        Assert.False(PanelShown(w));
        // Single also requires that exactly one icicle exists at the start. The reference is kept
        // to tell it from its replacement later.
        var first = Kelvaro.Engine.Scenes.SceneObject.FindAllWithTag("icicle").Single();
        Assert.False(first.Transform.Find("arrow")!.SceneObject.ActiveSelf);
        // The limit of 600 frames ends the loop if the hint never comes, and the next check then
        // fails.
        for (int i = 0; i < 600 && !PanelShown(w); i++) w.Step(); // it grows, then unlocks
        Assert.True(PanelShown(w));
        Assert.Equal("Tap the icicle 3 times to melt its end", Hint(w));
        Assert.True(first.Transform.Find("arrow")!.SceneObject.ActiveSelf);
        Assert.True(first.Transform.LocalScale.X >= 1);

        w.Tap(Icicle);
        // The first tap removes only the arrow; the text stays until the third tap makes the
        // icicle fall.
        Assert.False(first.Transform.Find("arrow")!.SceneObject.ActiveSelf);
        Assert.True(PanelShown(w));
        w.Tap(Icicle);
        w.Tap(Icicle); // the last stage: it falls
        Assert.False(PanelShown(w));

        // its replacement grows and unlocks without a hint
        w.StepSeconds(6);
        // Leaves out the first icicle, should it still exist, and any that is still growing, so
        // what remains is the fully grown replacement.
        var next = Kelvaro.Engine.Scenes.SceneObject.FindAllWithTag("icicle").Where(o => o != first && o.Transform.LocalScale.X >= 1).ToList();
        Assert.Single(next);
        Assert.False(next[0].Transform.Find("arrow")!.SceneObject.ActiveSelf);
        Assert.False(PanelShown(w));
        Assert.Equal(1, w.LogLines.Count(l => l == "OnCreated"));
    }

    [Theory]
    [InlineData("Scene2")]
    [InlineData("Scene3")]
    [InlineData("Scene4")]
    [InlineData("Scene5")]
    [InlineData("Scene6")]
    [InlineData("Scene7")]
    [InlineData("Scene8")]
    [InlineData("Scene9")]
    public void Other_levels_start_with_the_panel_hidden_and_a_pause_does_not_bring_it(string scene)
    {
        using var w = Level(scene);
        Assert.Same(w.Get<Tutorial>("Tutorial"), Tutorial.Instance);
        Assert.False(PanelShown(w));
        Forms.Instance!.Pause();
        Form(w, "pauseForm").Hide();
        // Gives a late restore a second to show itself before the panel is checked again.
        w.StepSeconds(1);
        Assert.False(PanelShown(w));
    }

    [Theory]
    // the level's lane fills the window: at 16:9 a finished snowman's hat reaches into the panel's band, so it stands left
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1024, 768, true)]
    [InlineData(800, 600, true)]
    // wide and low: too little sky above the snowman, so the panel stands at the left, clear of it
    [InlineData(1900, 700, false)]
    public void The_panel_stands_under_the_HUD_clear_of_the_finished_snowman_at_every_window_shape(int width, int height, bool centred)
    {
        using var w = ContentWorld.Start("Scene1", screenWidth: width, screenHeight: height);
        w.Step();
        var panel = w.Get<RectTransform>("Tutorial/panel").ScreenRect;
        var bar = w.Get<RectTransform>("HUD/doneBar").ScreenRect;
        // Screen y grows upwards, so the panel is under the bar when its top is no higher than the
        // bar's bottom.
        Assert.True(panel.YMax <= bar.YMin, $"the panel's top {panel.YMax} is above the progress bar's bottom {bar.YMin}");
        Assert.True(panel.XMin >= 0 && panel.XMax <= width, $"the panel spans x {panel.XMin}..{panel.XMax}");
        // Centred means within one pixel of the middle, such as x = 512 for a width of 1024; the
        // other shapes must miss it.
        Assert.Equal(centred, MathF.Abs(panel.Center.X - width / 2f) < 1);
        // the finished snowman's top: its hat slot
        var cam = Kelvaro.Engine.Rendering.Camera.Main!;
        var hat = w.Object("snowman1/placeholders").Transform.Find("hatPh")!.SceneObject.GetComponent<Kelvaro.Engine.Rendering.SpriteRenderer>()!.Bounds;
        var hatTop = cam.WorldToScreenPoint(hat.Max);
        var hatLeft = cam.WorldToScreenPoint(hat.Min);
        // Either is enough: the panel lies wholly above the hat, or wholly to its left.
        Assert.True(panel.YMin > hatTop.Y || panel.XMax < hatLeft.X, $"the panel {panel} covers the finished snowman's hat (top {hatTop.Y}, left {hatLeft.X})");
        Assert.True(w.Get<Text>("Tutorial/panel/description").FontSize * Gui.GetScaleFactor() >= 18, "the line is too small to read");

        // after a resize too
        w.Runtime.Screen.Resize(height, width);
        w.Step(2);
        panel = w.Get<RectTransform>("Tutorial/panel").ScreenRect;
        Assert.True(panel.YMax <= w.Get<RectTransform>("HUD/doneBar").ScreenRect.YMin && panel.XMax <= height);
    }
}
