/*
 * Checks the snowman's rules on the small fixture scenes: which slots show, what a placement
 * changes, and which events and sounds follow. Each test creates a world with PuzzleScene, places
 * parts through Hand and reads the snowman's State, its slots and its events. Placement takes
 * effect inside the Hand call, so worlds are stepped only where rotation, animation or physics has
 * to advance. The short helpers below resolve names against the active scene and therefore need a
 * living world.
 */
using Kelvaro.Engine.Scenes;
using Commons.Effects;
using Commons.Puzzle;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Game.Tests.puzzle;

public sealed class SnowmanTests
{
    /// <summary>
    /// In the fixture the slots sit directly below the snowman, without a "placeholders" level
    /// between. The smile is found the same way, and a wrong name throws.
    /// </summary>
    private static SceneObject Ph(string name, string snowman = "snowman1") => PuzzleScene.At(snowman + "/" + name);

    private static SceneObject Part(string name, string snowman = "snowman1") => PuzzleScene.At(snowman + "Parts/" + name);

    private static Snowman Of(string snowman = "snowman1") => PuzzleScene.At(snowman).GetComponent<Snowman>()!;

    /// <summary>
    /// Reads each slot's own active flag and sorts ordinally, so expected lists must be in ordinal
    /// order too. A filled slot still counts as visible, since only its fill is hidden.
    /// </summary>
    private static string[] Visible(string snowman = "snowman1") =>
        PuzzleScene.Placeholders.Select(p => p.Name).Where(n => Ph(n, snowman).ActiveSelf).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Counts from the start of the building order each time, not from the last call. Place(1)
    /// followed by Place(2) puts the big ball on its slot again and then adds the medium one.
    /// </summary>
    private static void Place(int count, string snowman = "snowman1")
    {
        foreach (var (part, ph) in PuzzleScene.BuildingOrder.Take(count)) Hand.Place(Part(part, snowman), Ph(ph, snowman));
    }

    /// <summary>
    /// Instances of the eye prefab are recognised by the name "eye(Clone)"; the list is built anew
    /// on each call.
    /// </summary>
    private static List<SceneObject> Eyes() =>
        Kelvaro.Engine.Runtime.EngineRuntime.Current.Scenes.ActiveScene!.AllObjects().Where(o => o.Name == "eye(Clone)").ToList();

    [Fact]
    public void At_the_start_only_the_big_ball_slot_shows_on_every_snowman_and_the_smile_is_hidden()
    {
        // The second snowman stands 40 units away, so the slots and parts of the two do not
        // overlap.
        using var w = PuzzleScene.Create(PuzzleScene.Snowman("snowman1", 0) + ",\n" + PuzzleScene.Snowman("snowman2", 40));
        foreach (var s in new[] { "snowman1", "snowman2" })
        {
            Assert.Equal(["ballBigPh"], Visible(s));
            Assert.False(Ph("smile", s).ActiveSelf);
            Assert.All(Of(s).State.Values, Assert.False);
        }
        // the glows start hidden, the fills shown
        Assert.All(PuzzleScene.Placeholders, p => Assert.False(Ph(p.Name).Transform.Find("glow")!.SceneObject.ActiveSelf));
        Assert.True(Ph("ballBigPh").Transform.Find("fill")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Placements_reveal_the_slots_in_building_order()
    {
        using var w = PuzzleScene.Create(PuzzleScene.Snowman("snowman1", 0));
        Place(1);
        Assert.Equal(["ballBigPh", "ballMediumPh"], Visible());
        Place(2);
        // the big ball's coal slots stay hidden until the small ball is in
        Assert.Equal(["ballBigPh", "ballMediumPh", "ballSmallPh"], Visible());
        Place(3);
        // The third ball reveals all the remaining slots together: coals, carrot, hat and
        // branches.
        Assert.Equal(PuzzleScene.Placeholders.Select(p => p.Name).Order(StringComparer.Ordinal), Visible());
        // State tells filled from merely visible: twelve slots show, but three are true.
        Assert.Equal(3, Of().State.Values.Count(v => v));
    }

    [Fact]
    public void A_filled_slot_loses_its_fill_and_a_spinning_one_stops_upright()
    {
        using var w = PuzzleScene.Create(PuzzleScene.Snowman("snowman1", 0));
        var ph = Ph("ballBigPh");
        // Five frames let the slot turn away from upright; otherwise the upright check at the end
        // would hold without any reset.
        w.Step(5);
        Assert.NotEqual(Quaternion.Identity, ph.Transform.LocalRotation);
        Place(1);
        Assert.False(ph.Transform.Find("fill")!.SceneObject.ActiveSelf);
        Assert.False(ph.GetComponent<Rotator>()!.Enabled);
        // More frames show that the rotation stays at identity and was not just reset once.
        w.Step(5);
        Assert.Equal(Quaternion.Identity, ph.Transform.LocalRotation);
    }

    [Fact]
    public void The_second_eye_shows_the_smile_and_opens_both_eyes_and_a_coal_button_makes_no_eye()
    {
        using var w = PuzzleScene.Create(PuzzleScene.Snowman("snowman1", 0));
        // The three balls go on first, because the coal slots are hidden until the small ball is
        // in.
        Place(3);
        Hand.Place(Part("coal1"), Ph("coalBigBallLowerPh"));
        Assert.Empty(Eyes());

        var left = Part("coal4");
        // The slot's scale is changed before the placement so that the copy can be told from the
        // default of 1. The coal takes (0.5, 0.5, 1) as it is, while the eye is scaled evenly,
        // with 0.5 in z as well.
        Ph("coalEyeLeftPh").Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Hand.Place(left, Ph("coalEyeLeftPh"));
        var first = Assert.Single(Eyes());
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), left.Transform.LocalScale); // the piece takes the slot's scale
        Assert.Equal(left.Transform.Position, first.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), first.Transform.LocalScale);
        Assert.False(Ph("smile").ActiveSelf);
        // The animator's state is read after a frame has run.
        w.Step();
        Assert.Equal("closed", first.GetComponent<Animator>()!.GetCurrentStateName(0));

        Hand.Place(Part("coal5"), Ph("coalEyeRightPh"));
        Assert.Equal(2, Eyes().Count);
        Assert.True(Ph("smile").ActiveSelf);
        w.Step();
        Assert.All(Eyes(), e => Assert.Equal("opened", e.GetComponent<Animator>()!.GetCurrentStateName(0)));
        Assert.True(left.ActiveSelf); // the coal piece stays, under its eye
    }

    [Fact]
    public void The_last_part_raises_AllSnapped_once_then_plays_fairy_then_raises_OnObjectSnappedDone()
    {
        using var w = PuzzleScene.Create(PuzzleScene.Snowman("snowman1", 0));
        var snowman = Of();
        var calls = new List<string>();
        // Counts at the moment it is called. Used inside the handlers, it records how many sounds
        // had been played when each event was raised, which fixes the order of event and sound.
        int Fairies() => w.Runtime.Audio.Played.Count(p => p.Name == "fairy");
        snowman.AllSnapped += (s, e) => calls.Add($"AllSnapped after {Fairies()} fairy, allSet {snowman.allSet}, sender {(s as Snowman)?.Name}");
        snowman.OnObjectSnappedDone += (s, e) => calls.Add($"done {e.Value.highlight.Name} after {Fairies()} fairy, sender {(s as HighlightManager)?.Name}");

        Place(11);
        Assert.DoesNotContain(calls, c => c.StartsWith("AllSnapped", StringComparison.Ordinal));
        Assert.False(snowman.allSet);
        // The eleven earlier placements have raised OnObjectSnappedDone too; clearing leaves just
        // the calls of the last one.
        calls.Clear();
        // Index 11 is the twelfth and last pair, branchRight with branchRightPh.
        var (lastPart, lastPh) = PuzzleScene.BuildingOrder[11];
        Hand.Place(Part(lastPart), Ph(lastPh));
        // The count going from 11 to 12 between the two entries proves that the last sound plays
        // after AllSnapped and before OnObjectSnappedDone.
        Assert.Equal(
        [
            "AllSnapped after 11 fairy, allSet True, sender snowman1",
            "done branchRightPh after 12 fairy, sender snowman1",
        ], calls);
        Assert.True(snowman.allSet);
        Assert.All(snowman.State.Values, Assert.True);
    }

    [Fact]
    public void A_part_placed_on_one_snowman_leaves_the_other_alone()
    {
        using var w = PuzzleScene.Create(PuzzleScene.Snowman("snowman1", 0) + ",\n" + PuzzleScene.Snowman("snowman2", 40));
        // Hand tells both snowmen's managers about each drag, so the second one has to ignore
        // parts that are not its own.
        Place(3, "snowman1");
        Assert.Equal(3, Of("snowman1").State.Values.Count(v => v));
        Assert.All(Of("snowman2").State.Values, Assert.False);
        Assert.Equal(["ballBigPh"], Visible("snowman2"));
        Assert.False(Of("snowman2").IsSnapped(Part("ballBig", "snowman1")));
    }

    [Fact]
    public void A_placed_ball_is_held_in_x_and_y_and_is_still()
    {
        using var w = PuzzleScene.Create(PuzzleScene.Snowman("snowman1", 0));
        var ball = Part("ballBig");
        var body = ball.GetComponent<Rigidbody2D>()!;
        // A constraint is set beforehand to show that placing adds the two position flags and
        // keeps what was there.
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        Place(1);
        var at = ball.Transform.Position;
        Assert.Equal(RigidbodyConstraints2D.FreezeRotation | RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezePositionY, body.Constraints);
        Assert.Equal(Ball.Mode.Still, ball.GetComponent<Ball>()!.CurrentMode);
        Assert.False(ball.Transform.Find("ballMaxSize")!.SceneObject.GetComponent<SpriteRenderer>()!.Enabled);

        // gravity, a push and a hit from another ball do not move it
        body.Velocity = new Vector2(3, 3);
        body.AddForce(new Vector2(500, 200));
        var medium = Part("ballMedium");
        // The medium ball starts two units to the left. Both radii are 0.5, so the gap is about
        // one unit, which a speed of 8 closes in roughly an eighth of a second, well within the
        // second that follows.
        medium.Transform.Position = at + new Vector3(-2, 0.2f, 0);
        medium.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(8, 0);
        w.StepSeconds(1);
        Assert.Equal(at.X, ball.Transform.Position.X, 3);
        Assert.Equal(at.Y, ball.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_placement_on_a_slot_outside_the_twelve_is_logged_and_recorded()
    {
        using var w = PuzzleScene.Create(PuzzleScene.Snowman("snowman1", 0));
        var snowman = Of();
        // This slot is made in code and does not belong to the snowman, so no drag would lead to
        // it.
        var extra = new SceneObject("scarfPh");
        var info = new HighlightManager.DragDropInfo { puzzle = Part("hat"), highlight = extra };
        // The handler is called directly, as the highlight manager's drag path is not needed here.
        snowman.OnObjectSnapped(snowman.GetComponent<HighlightManager>(), new EventArgs<HighlightManager.DragDropInfo>(info));
        Assert.Contains("!snowmanState.ContainsKey = scarfPh", w.LogLines);
        // The unknown name is added to State as filled, yet it does not make the snowman complete.
        Assert.True(snowman.State["scarfPh"]);
        Assert.False(snowman.allSet);
    }

    [Fact]
    public void Visibility_helpers_warn_about_unknown_names_and_the_debug_mode_shows_everything()
    {
        using var w = PuzzleScene.Create(PuzzleScene.Snowman("snowman1", 0));
        var snowman = Of();
        // An unknown name leads to a log line and not to an exception.
        snowman.SetPlaceholderVisibility("scarfPh", true);
        Assert.Contains("SetPlaceholderVisibility ! scarfPh", w.LogLines);

        snowman.SetBallPlaceholderVisibility("ballBigPh", true);
        // Showing the big ball's slot through this helper leaves its coal slots hidden.
        Assert.False(Ph("coalBigBallLowerPh").ActiveSelf);
        snowman.SetCoalsPhVisibility("ballMediumPh", true); // only the big ball has coal slots of its own
        // The visible set is unchanged, so the call with the medium ball's name revealed no coal
        // slot.
        Assert.Equal(["ballBigPh"], Visible());

        snowman.SetDebugMode();
        Assert.Equal(12, Visible().Length);
        // Debug mode also stops the ball slots from spinning; they are found by the tag that the
        // fixture gives to slots starting with "ball".
        Assert.All(SceneObject.FindAllWithTag("ball_place_holder"), o => Assert.False(o.GetComponent<Rotator>()!.Enabled));
    }
}
