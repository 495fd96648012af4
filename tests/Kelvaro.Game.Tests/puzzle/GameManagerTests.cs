/*
 * Plays the real level scenes and checks the level controller's rules: the clock and its sounds,
 * winning, progress, locks, drag permission, camera panning and best times. Each test starts its
 * own content world and then reaches the controller through GameManager.Instance, so a scene has
 * to be running first. Remaining time, locks, ball modes and stored values are set directly to
 * reach a state quickly. Stepping frames lets the controller react, and the results are read from
 * its statistics, the played sounds, the forms and the stored preferences.
 */
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Tests.ui;
using Kelvaro;

namespace Kelvaro.Game.Tests.puzzle;

/// <summary>The level controller on the real level scenes.</summary>
public sealed class GameManagerTests
{
    /// <summary>
    /// Runs one frame after the start, so that the tests meet a level that has already had its
    /// first update.
    /// </summary>
    private static ContentWorld Level(string scene)
    {
        var w = ContentWorld.Start(scene);
        w.Step();
        return w;
    }

    [Fact]
    public void The_last_ten_seconds_start_with_clockStart_and_tick_once_a_second_after_it()
    {
        using var w = Level("Scene1");
        var stats = GameManager.Instance!.Statistics!;
        stats.TimeLeft = 10.5f;
        // Leaves about 10.05 s, just before the limit; the next 0.1 s crosses it.
        w.StepSeconds(0.45f);
        Assert.Equal(0, w.Count("clockStart"));
        w.StepSeconds(0.1f);
        Assert.Equal((1, 0), (w.Count("clockStart"), w.Count("clockTick")));
        // About 9.05 s are left, not yet a full second after clockStart; the next 0.15 s brings
        // the first tick.
        w.StepSeconds(0.9f);
        Assert.Equal(0, w.Count("clockTick"));
        w.StepSeconds(0.15f);
        Assert.Equal(1, w.Count("clockTick"));
        w.StepSeconds(3f);
        // With about 5.9 s left, ticks have come near 9, 8, 7 and 6 seconds, while clockStart is
        // not repeated.
        Assert.Equal((1, 4), (w.Count("clockStart"), w.Count("clockTick")));
    }

    [Fact]
    public void Nothing_ticks_once_the_time_has_run_out()
    {
        using var w = Level("Scene1");
        var stats = GameManager.Instance!.Statistics!;
        stats.TimeLeft = 2.5f;
        while (stats.TimeLeft > 0) w.Step();
        // The game time of the first frame that finds the clock run out; a tick must be earlier
        // than this.
        double outAt = Time.GameTime;
        w.StepSeconds(5f);
        var ticks = w.Runtime.Audio.Played.Where(p => p.Name == "clockTick").ToList();
        // From 2.5 s, clockStart sounds at once and ticks follow near 1.5 and 0.5. The next would
        // fall after the end.
        Assert.Equal(2, ticks.Count);
        Assert.All(ticks, t => Assert.True(t.Time < outAt, $"a tick at {t.Time:0.00} s, after the time ran out at {outAt:0.00} s"));
        Assert.Equal(1, w.Count("game_over"));
    }

    /// <summary>
    /// The value picks the route to victory in the test below; the checks after it are the same for
    /// all.
    /// </summary>
    public enum WinBy { AllSnowmenComplete, FinishKey, HiddenPauseButton }

    [Theory]
    [InlineData(WinBy.AllSnowmenComplete)]
    [InlineData(WinBy.FinishKey)]
    [InlineData(WinBy.HiddenPauseButton)]
    public void A_won_level_keeps_its_clock_stopped_and_cannot_be_lost_by_pausing_over_it(WinBy how)
    {
        using var w = Level("Scene1");
        var gm = GameManager.Instance!;
        var stats = gm.Statistics!;
        var finished = w.Get<Common.GUI.BaseForm>("Forms/levelFinishedForm");
        var pause = w.Get<Kelvaro.GUI.PauseForm>("Forms/pauseForm");
        w.StepSeconds(0.6f);
        // Four seconds lie inside the ticking phase and are fewer than the 6 s waited later, so a
        // clock still running would lose the level.
        stats.TimeLeft = 4f;
        w.Step();
        switch (how)
        {
            case WinBy.AllSnowmenComplete:
                foreach (var s in SceneObject.FindComponents<Snowman>()) s.allSet = true;
                // The controller is told by hand, since setting the flags places no part that
                // would report itself.
                gm.OnAllSnapped(null, EventArgs.Empty);
                w.StepSeconds(gm.LevelFinishedDelay); // the finished snowmen's moment before the form
                break;
            case WinBy.FinishKey:
                w.Key(Kelvaro.Engine.InputSystem.Key.F);
                break;
            case WinBy.HiddenPauseButton:
                w.Key(Kelvaro.Engine.InputSystem.Key.Escape);
                Assert.True(pause.Visible);
                // The button acts on the third press, and the pause form must be open for it.
                for (int i = 0; i < 3; i++) pause.OnPlayNextLevelInvisible();
                Assert.False(pause.Visible);
                break;
        }
        w.Step();
        Assert.True(finished.Visible);
        Assert.True(gm.LevelWon);
        // Time and tick count are taken once the win is showing, as the values that must not
        // change any more.
        float held = stats.TimeLeft;
        int ticks = w.Count("clockTick");

        // Escape normally opens the pause form; over a won level it must neither do that nor set
        // the clock going again.
        for (int i = 0; i < 4; i++) w.Key(Kelvaro.Engine.InputSystem.Key.Escape);
        w.StepSeconds(6f);

        Assert.Equal(held, stats.TimeLeft);
        Assert.Equal((0, ticks), (w.Count("game_over"), w.Count("clockTick")));
        Assert.False(w.Get<Common.GUI.BaseForm>("Forms/gameOverForm").Visible);
        Assert.False(pause.Visible);
        Assert.True(finished.Visible);
        // Winning level 1 stores level 2 as the last one.
        Assert.Equal(2, Prefs.GetInt("LastLevel"));
    }

    /// <summary>
    /// The fraction is cut, not rounded: 1 of 12 is 8.33 and shows 8, 5 of 24 is 20.83 and shows
    /// 20.
    /// </summary>
    [Theory]
    [InlineData("Scene1", 1, 12, 8f)]
    [InlineData("Scene1", 12, 12, 100f)]
    [InlineData("Scene4", 5, 24, 20f)]
    public void The_share_of_parts_placed_is_an_integer_division(string scene, int done, int all, float percent)
    {
        using var w = Level(scene);
        var gm = GameManager.Instance!;
        Assert.Equal(all, gm.AllPuzzlesCount);
        gm.DonePuzzlesCount = done;
        // The percentage is worked out during a frame, so the new count needs one step to show.
        w.Step();
        Assert.Equal(percent, gm.Statistics!.PercentJobDone);
    }

    private static bool Locked(ContentWorld w, string path) => GameManager.HasActiveLock(w.Object(path));

    [Fact]
    public void Small_balls_free_carrots_and_carrots_free_two_branches_in_list_order()
    {
        using var w = Level("Scene8");
        var gm = GameManager.Instance!;
        // the kits' carrots and arms are locked; the level's spares lie free from the start
        static bool Spare(SceneObject o) => o.Name.EndsWith("Spare", StringComparison.Ordinal);
        var carrots = SceneObject.FindAllWithTag("carrot").Where(o => !Spare(o)).ToList();
        var branches = SceneObject.FindAllWithTag("branch").Where(o => !Spare(o)).ToList();
        Assert.Equal((3, 6), (carrots.Count, branches.Count));
        Assert.All(carrots.Concat(branches), o => Assert.True(GameManager.HasActiveLock(o)));
        var spares = SceneObject.FindAllWithTag("carrot").Concat(SceneObject.FindAllWithTag("branch")).Where(Spare).ToList();
        Assert.NotEmpty(spares);
        Assert.All(spares, o => Assert.False(GameManager.HasActiveLock(o)));
        Assert.All(spares, o => Assert.True(gm.CanBeDragged(o)));

        gm.RemoveLocks(GameManager.RemoveLockContext.BallSet);
        // One placed ball frees one carrot, the first in the order the tag search returns.
        Assert.Equal([false, true, true], carrots.Select(GameManager.HasActiveLock));
        Assert.False(carrots[0].Transform.Find("lock")!.SceneObject.ActiveSelf);

        gm.RemoveLocks(GameManager.RemoveLockContext.CarrotSet);
        gm.RemoveLocks(GameManager.RemoveLockContext.CarrotSet);
        // Each placed carrot frees the next two branches, so two calls free four of the six.
        Assert.Equal([false, false, false, false, true, true], branches.Select(GameManager.HasActiveLock));

        // the L key frees one carrot and two branches at once
        w.Key(Kelvaro.Engine.InputSystem.Key.L);
        // The first carrot was free already, so the key moves on to the second; its two branches
        // are the last ones locked.
        Assert.Equal([false, false, true], carrots.Select(GameManager.HasActiveLock));
        Assert.All(branches, b => Assert.False(GameManager.HasActiveLock(b)));

        // nothing left to free: nothing changes, nothing fails
        gm.RemoveLocks(GameManager.RemoveLockContext.CarrotSet);
        Assert.All(branches, b => Assert.False(GameManager.HasActiveLock(b)));
    }

    [Fact]
    public void A_carrot_placed_with_one_branch_locked_frees_that_one()
    {
        using var w = Level("Scene1");
        var gm = GameManager.Instance!;
        // This overload frees just the part it is given, which leaves a single locked branch where
        // the next call would look for two.
        gm.RemoveLocks(w.Object("parts/branchLeft"));
        Assert.True(Locked(w, "parts/branchRight"));
        gm.RemoveLocks(GameManager.RemoveLockContext.CarrotSet);
        Assert.False(Locked(w, "parts/branchRight"));
    }

    [Fact]
    public void The_drag_veto_refuses_locked_parts_growing_balls_snapped_parts_and_young_mushrooms()
    {
        using var w = Level("Scene1");
        var gm = GameManager.Instance!;
        var carrot = w.Object("parts/carrot");
        Assert.False(gm.CanBeDragged(null));
        Assert.False(gm.CanBeDragged(carrot));
        gm.RemoveLocks(GameManager.RemoveLockContext.BallSet);
        Assert.True(gm.CanBeDragged(carrot));

        var ball = w.Get<Ball>("parts/ballBig");
        Assert.Equal(Ball.Mode.Rollable, ball.CurrentMode);
        Assert.False(gm.CanBeDragged(ball.SceneObject));
        // Setting the mode takes the place of rolling the ball to full size.
        ball.CurrentMode = Ball.Mode.Dragable;
        Assert.True(gm.CanBeDragged(ball.SceneObject));

        // a ball snapped onto its slot cannot be dragged again
        var from = ScreenPoint(w, ball.SceneObject);
        var to = ScreenPoint(w, w.Object("snowman1/placeholders/ballBigPh"));
        w.Input.PointerDown(0, from);
        w.Step();
        // Carries the ball to its slot in ten steps with a frame for each, so that the real drag
        // and snap code does the placing.
        for (int i = 1; i <= 10; i++)
        {
            w.Input.PointerMove(0, Vector2.Lerp(from, to, i / 10f));
            w.Step();
        }
        w.Input.PointerUp(0);
        w.Step();
        Assert.True(w.Object("snowman1").GetComponent<Snowman>()!.IsSnapped(ball.SceneObject));
        Assert.False(gm.CanBeDragged(ball.SceneObject));
        // The refusal concerns the snapped ball alone; a loose part stays free.
        Assert.True(gm.CanBeDragged(w.Object("parts/coal1")));

        var mushroom = new SceneObject("mushroom") { Tag = "mushroom" };
        // A mushroom is refused at scale 0.9 and allowed at 1.
        mushroom.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        Assert.False(gm.CanBeDragged(mushroom));
        mushroom.Transform.LocalScale = Vector3.One;
        Assert.True(gm.CanBeDragged(mushroom));
    }

    /// <summary>
    /// Asks the registered resolvers in turn and takes the first answer that is not null. If none
    /// knows the object, its position is projected through the main camera.
    /// </summary>
    private static Vector2 ScreenPoint(ContentWorld w, SceneObject o) =>
        w.Runtime.ScreenPointResolvers.Select(r => r(o)).FirstOrDefault(p => p is not null)
        ?? ToVector2(Camera.Main!.WorldToScreenPoint(o.Transform.Position));

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// A free carrot takes the touch, and the ball below neither moves nor counts as touched. A
    /// locked carrot lets it through: the ball then counts as touched in both modes, but is picked
    /// only when Dragable.
    /// </summary>
    [Theory]
    [InlineData(true, Ball.Mode.Dragable, "ballBig", true)]
    [InlineData(false, Ball.Mode.Dragable, "carrot", false)]
    [InlineData(true, Ball.Mode.Rollable, null, true)]
    [InlineData(false, Ball.Mode.Rollable, "carrot", false)]
    public void A_touch_reaches_the_front_most_object_that_takes_it_through_a_part_that_cannot_be_dragged(
        bool carrotLocked, Ball.Mode mode, string? picked, bool rolled)
    {
        using var w = Level("Scene1");
        var gm = GameManager.Instance!;
        var ball = w.Get<Ball>("parts/ballBig");
        ball.CurrentMode = mode;
        var carrot = w.Object("parts/carrot");
        if (!carrotLocked) gm.RemoveLocks(carrot);
        // the carrot lies over the ball's middle and is drawn in front of it
        carrot.Transform.Position = ball.Transform.Position;
        // Makes sure the carrot really is the front-most collider at this point, or the test would
        // not show a touch passing through it.
        Assert.Same(carrot.GetComponent<Kelvaro.Engine.Physics.Collider2D>(), Kelvaro.Engine.Physics.Physics2D.OverlapPoint(new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y)));

        w.Input.PointerDown(0, ToVector2(Camera.Main!.WorldToScreenPoint(ball.Transform.Position)));
        w.Step();

        var dd = w.Get<Commons.DragDropManager>("4 - Infrastructure");
        Assert.Equal(picked, dd.Dragged?.Name);
        Assert.Equal(rolled, ball.isRolled);
    }

    [Fact]
    public void A_horizontal_drag_pans_the_camera_against_the_finger_until_a_border_post_shows()
    {
        using var w = Level("Scene2");
        var gm = GameManager.Instance!;
        var cam = Camera.Main!.Transform;
        var start = cam.Position;
        // Pixels per world unit: the view is twice the orthographic size high, so 720 pixels over
        // a size of 5 would give 72.
        float ppu = w.Runtime.Screen.Height / (2 * Camera.Main.OrthographicSize);
        gm.OnDrag(new Vector2(-2 * ppu, 0));
        // The finger went 2 units left, so the camera goes 2 units right and the scene seems to
        // follow the finger.
        Assert.Equal(start.X + 2f, cam.Position.X, 3);
        Assert.Equal(-10f, cam.Position.Z);
        gm.OnDrag(new Vector2(0, 300));
        Assert.Equal((start.X + 2f, start.Y), (MathF.Round(cam.Position.X, 3), cam.Position.Y));

        // with a border post in view the camera goes no further that way, but back the other
        float post = w.Object("cameraBorderRight").Transform.Position.X;
        // Puts the view's right edge half a unit past the post, so that the post is in view.
        cam.Position = new Vector3(post - Camera.Main.HalfWidth + 0.5f, start.Y, -10);
        Assert.True(w.Get<SpriteRenderer>("cameraBorderRight").IsVisibleFrom(Camera.Main));
        float held = cam.Position.X;
        gm.OnDrag(new Vector2(-2 * ppu, 0));
        Assert.Equal(held, cam.Position.X, 3);
        gm.OnDrag(new Vector2(2 * ppu, 0));
        Assert.Equal(held - 2f, cam.Position.X, 3);

        post = w.Object("cameraBorderLeft").Transform.Position.X;
        // The mirror case: the left edge lies half a unit beyond the left post.
        cam.Position = new Vector3(post + Camera.Main.HalfWidth - 0.5f, start.Y, -10);
        held = cam.Position.X;
        gm.OnDrag(new Vector2(2 * ppu, 0));
        Assert.Equal(held, cam.Position.X, 3);
    }

    [Fact]
    public void A_drag_that_started_on_a_ball_does_not_pan()
    {
        using var w = Level("Scene1");
        var ball = w.Object("parts/ballBig");
        w.Input.PointerDown(0, ScreenPoint(w, ball));
        w.Step();
        // The finger is still down on the ball, and this flag is what tells a roll from a pan.
        Assert.True(ball.GetComponent<Ball>()!.isRolled);
        GameManager.Instance!.OnDrag(new Vector2(-144, 0));
        Assert.Equal(0f, Camera.Main!.Transform.Position.X);
    }

    /// <summary>
    /// A stored 0 stands for no best time. Equalling 50.5 is not beating it, so the answer is false
    /// and the old value stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, true, 30f)]
    [InlineData(50.5f, 50.5f, false, 50.5f)]
    [InlineData(50.5f, 60f, false, 50.5f)]
    [InlineData(50.5f, 42f, true, 42f)]
    public void A_best_time_is_stored_only_when_there_is_none_or_it_is_beaten(float stored, float spent, bool answer, float after)
    {
        using var w = Level("Scene1");
        // The level number forms the end of the key, here BestTime1.
        ApplicationService.Instance.GameProgress.LastLevel = 1;
        if (stored != 0) Prefs.SetFloat("BestTime1", stored);
        var stats = GameManager.Instance!.Statistics!;
        // Time spent is the original limit minus what is left, so the remainder is set to give the
        // wanted time.
        stats.TimeLeft = stats.OrginalTimeLeft - spent;
        Assert.Equal(answer, GameManager.Instance.ShowBestTime());
        Assert.Equal(after, Prefs.GetFloat("BestTime1"));
    }

    [Fact]
    public void A_stored_difficulty_outside_the_tables_leaves_the_level_without_a_clock_but_running()
    {
        // The preference is written before the scene starts, because the time limit is looked up
        // while the level is set up.
        using var w = ContentWorld.Start("Scene1", p => p.SetInt("DifficultyLevel", 7));
        w.Step(3);
        Assert.Null(GameManager.Instance!.Statistics);
        Assert.Contains("GameManager: no time limit for difficulty 7 in scene 'Scene1'", w.LogLines);
        // The parts are still counted, so the missing clock does not cut the rest of the set-up
        // short.
        Assert.Equal(12, GameManager.Instance.AllPuzzlesCount);
        Assert.Equal("Time Left: 0.00 s", w.Get<Kelvaro.Engine.UI.Text>("HUD/timeLbl").Content); // the scene's own text, not refreshed
    }
}
