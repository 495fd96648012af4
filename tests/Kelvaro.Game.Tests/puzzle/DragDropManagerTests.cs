/*
 * Drives the drag-and-drop manager with simulated fingers and checks what is picked, moved,
 * reported and let go. Each test builds its own scene from the shared object list, presses at a
 * point given in world units and steps a frame so that the manager sees the input. Results are
 * read from Dragged, from the objects' transforms, and from a recorder of the manager's two
 * events. An optional owner can veto picks and moves, and its rule can be swapped in the middle of
 * a test.
 */
using Kelvaro.Engine.Scenes;
using Commons;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Game.Tests.puzzle;

public sealed class DragDropManagerTests
{
    // camera at the origin, half-height 5 on a 1280 x 720 screen: 72 pixels per unit
    private static Vector2 Screen(float x, float y) => new(640 + 72 * x, 360 + 72 * y);

    /// <summary>
    /// The objects stand apart so that a touch meets just the ones a test means. A lower z is
    /// nearer the camera, so cover at -2 hides coalUnder at -1. Neither cover nor stacked carries a
    /// part's tag, and bare has no collider. The point (-6, -3) is left empty for touches that
    /// should hit nothing.
    /// </summary>
    private const string Objects = """
        { "name": "coal", "tag": "coal", "position": [0, 0, -1], "components": [ { "type": "BoxCollider2D", "Size": [1, 1], "IsTrigger": true } ] },
        { "name": "coalUnder", "tag": "coal", "position": [3, 0, -1], "components": [ { "type": "BoxCollider2D", "Size": [1, 1], "IsTrigger": true } ] },
        { "name": "cover", "position": [3, 0, -2], "components": [ { "type": "BoxCollider2D", "Size": [1, 1], "IsTrigger": true } ] },
        { "name": "bare", "tag": "iceBlock", "position": [-3, 2, -1] },
        { "name": "block", "tag": "iceBlock", "position": [-3, 0, -1],
          "components": [ { "type": "Rigidbody2D", "Mass": 1 }, { "type": "BoxCollider2D", "Size": [1, 1] } ] },
        { "name": "carried", "tag": "iceBlock", "layer": "Parts", "position": [6, -3, -1],
          "components": [ { "type": "Rigidbody2D", "Mass": 1 }, { "type": "CircleCollider2D", "Radius": 0.5 } ] },
        { "name": "drawn", "tag": "coal", "position": [-6, 2, -1],
          "components": [ { "type": "SpriteRenderer", "SortingLayerName": "Parts", "SortingOrder": 5 }, { "type": "BoxCollider2D", "Size": [1, 1], "IsTrigger": true } ],
          "children": [ { "name": "badge", "active": false, "components": [ { "type": "SpriteRenderer", "SortingLayerName": "Parts", "SortingOrder": 13 } ] } ] },
        { "name": "stacked", "layer": "Parts", "position": [8, -2.5, -1],
          "components": [ { "type": "Rigidbody2D", "Mass": 1 }, { "type": "CircleCollider2D", "Radius": 1 } ] }
        """;

    private sealed class Owner : DragDropManager.IOwner
    {
        /// <summary>
        /// The rule may be handed null, which is why the tests' rules read the name with a null
        /// check.
        /// </summary>
        public Func<SceneObject?, bool> Allow = _ => true;

        public bool CanBeDragged(SceneObject? obj) => Allow(obj);
    }

    /// <summary>
    /// Writes both events into one list, so a test can check their order as well as their number.
    /// It must be created before the input it should witness, as it hears only what follows.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();

        public Recorder(DragDropManager dd)
        {
            dd.OnObjectDragged += (s, e) => Events.Add("dragged " + e.Value.Name);
            dd.OnObjectDraggEnded += (s, e) => Events.Add("ended " + e.Value.Name);
        }
    }

    private static TestWorld World() => PuzzleScene.Create(Objects);

    private static DragDropManager Manager => SceneObject.Find("4 - Infrastructure")!.GetComponent<DragDropManager>()!;

    /// <summary>
    /// Moves the finger in equal shares with one frame after each, so a drag in progress reports
    /// once per share. A move of (72, 36) in 4 frames goes 18 and 9 pixels at a time, or 0.25 and
    /// 0.125 units. The float cast keeps the shares from being cut to 0 by integer division.
    /// </summary>
    private static void Move(TestWorld w, int finger, Vector2 from, Vector2 by, int frames = 4)
    {
        for (int i = 1; i <= frames; i++)
        {
            w.Input.PointerMove(finger, from + by * (i / (float)frames));
            w.Step();
        }
    }

    [Fact]
    public void A_touch_on_a_part_picks_it_and_the_part_follows_the_finger_by_its_movement()
    {
        using var w = World();
        var dd = Manager;
        var rec = new Recorder(dd);
        var coal = w.Object("coal");
        var start = Screen(0.2f, 0.1f); // off the centre: the part keeps its offset to the finger
        w.Input.PointerDown(0, start);
        w.Step();
        Assert.Same(coal, dd.Dragged);
        // The press alone must not pull the part's centre to the finger at (0.2, 0.1).
        Assert.Equal(Vector3.Zero with { Z = -1 }, coal.Transform.Position);

        Move(w, 0, start, new Vector2(72, 36));
        // 72 x 36 pixels are 1 x 0.5 units, added to the part's place and not to the finger's; the
        // depth stays -1.
        Assert.Equal(1, coal.Transform.Position.X, 3);
        Assert.Equal(0.5f, coal.Transform.Position.Y, 3);
        Assert.Equal(-1, coal.Transform.Position.Z);
        Assert.Equal(Enumerable.Repeat("dragged coal", 4), rec.Events);

        w.Input.PointerUp(0);
        w.Step();
        Assert.Equal("ended coal", rec.Events[^1]);
        Assert.Same(coal, dd.Dragged); // kept until the next touch

        // A touch on empty ground replaces the earlier pick with none.
        w.Input.PointerDown(0, Screen(-6, -3));
        w.Step();
        Assert.Null(dd.Dragged);
    }

    [Theory]
    [InlineData(false, "coalUnder")] // the cover is no draggable object: the touch reaches the part behind it
    [InlineData(true, "cover")]      // a draggable cover is the front-most object that takes the touch
    public void A_touch_picks_the_front_most_object_that_may_be_dragged_not_the_front_most_collider(bool coverDraggable, string picked)
    {
        using var w = World();
        // Registering the cover makes it a candidate although its tag does not.
        if (coverDraggable) Manager.AddDragable(w.Object("cover"));
        w.Input.PointerDown(0, Screen(3, 0));
        w.Step();
        Assert.Equal(picked, Manager.Dragged?.Name);

        // the owner's veto counts as well: refused, the cover lets the part behind it be picked
        Manager.owner = new Owner { Allow = o => o?.Name != "cover" };
        // The first finger has to lift before it can press again as a new touch.
        w.Input.PointerUp(0);
        w.Step();
        w.Input.PointerDown(0, Screen(3, 0));
        w.Step();
        // Both rows end alike: in one the cover was never a candidate, in the other the owner
        // refuses it.
        Assert.Equal("coalUnder", Manager.Dragged?.Name);
    }

    [Fact]
    public void An_object_without_a_collider_is_reported_at_set_up_and_never_picked()
    {
        using var w = World();
        // Just one line may name the object without a collider, while the parts that have one
        // leave no such line.
        Assert.Single(w.LogLines, l => l.StartsWith("component bare ", StringComparison.Ordinal));
        Assert.DoesNotContain(w.LogLines, l => l.StartsWith("component coal", StringComparison.Ordinal));
        w.Input.PointerDown(0, Screen(-3, 2));
        w.Step();
        Assert.Null(Manager.Dragged);
    }

    [Fact]
    public void The_owner_can_refuse_a_pick_and_stop_a_drag_and_the_lift_is_still_reported()
    {
        using var w = World();
        var dd = Manager;
        // A null object passes this rule, since a null name differs from "coal".
        var owner = new Owner { Allow = o => o?.Name != "coal" };
        dd.owner = owner;
        var rec = new Recorder(dd);
        w.Input.PointerDown(0, Screen(0, 0));
        w.Step();
        Assert.Null(dd.Dragged);
        // This lift follows a refused pick, so it adds no event to the list checked at the end.
        w.Input.PointerUp(0);
        w.Step();

        owner.Allow = _ => true;
        w.Input.PointerDown(0, Screen(0, 0));
        w.Step();
        // Two frames of 18 pixels bring the part to 0.5 units.
        Move(w, 0, Screen(0, 0), new Vector2(36, 0), 2);
        owner.Allow = _ => false; // placed in the middle of the drag
        Move(w, 0, Screen(0.5f, 0), new Vector2(72, 0), 2);
        // The second move would have led to 1.5, but a refused frame neither moves the part nor
        // reports a drag.
        Assert.Equal(0.5f, w.Object("coal").Transform.Position.X, 3);
        w.Input.PointerUp(0);
        w.Step();
        // The two drags come from the allowed move. The lift is reported although the owner still
        // refuses.
        Assert.Equal(["dragged coal", "dragged coal", "ended coal"], rec.Events);
    }

    [Fact]
    public void A_second_finger_picks_again_and_every_lift_reports_the_latest_pick()
    {
        using var w = World();
        var dd = Manager;
        var rec = new Recorder(dd);
        w.Input.PointerDown(0, Screen(0, 0));
        w.Step();
        w.Input.PointerDown(1, Screen(0.1f, 0.1f)); // on the same part: picked again
        w.Step();
        w.Input.PointerUp(1);
        w.Step();
        w.Input.PointerUp(0);
        w.Step();
        // Neither finger moved, so there are no drags, and both lifts name the coal because it is
        // still the latest pick.
        Assert.Equal(["ended coal", "ended coal"], rec.Events);

        rec.Events.Clear();
        w.Input.PointerDown(0, Screen(0, 0));
        w.Step();
        // The manager keeps one pick for all fingers, so this empty touch also ends the first
        // finger's hold, and its later move and lift do nothing.
        w.Input.PointerDown(1, Screen(-6, -3)); // on nothing: the first finger's part is let go
        w.Step();
        Move(w, 0, Screen(0, 0), new Vector2(72, 0));
        w.Input.PointerUp(0);
        w.Input.PointerUp(1);
        w.Step();
        Assert.Empty(rec.Events);
        Assert.Equal(0, w.Object("coal").Transform.Position.X);
    }

    [Fact]
    public void A_part_destroyed_while_picked_is_neither_moved_nor_reported()
    {
        using var w = World();
        var dd = Manager;
        var rec = new Recorder(dd);
        w.Input.PointerDown(0, Screen(0, 0));
        w.Step();
        SceneObject.Destroy(w.Object("coal"));
        // Runs a frame with the part gone while the finger is still down, before any movement is
        // tried.
        w.Step();
        Move(w, 0, Screen(0, 0), new Vector2(72, 0));
        w.Input.PointerUp(0);
        w.Step();
        Assert.Null(dd.Dragged);
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void Objects_added_later_can_be_picked()
    {
        using var w = World();
        var mushroom = new SceneObject("mushroom");
        mushroom.Transform.Position = new Vector3(5, -2, -1);
        mushroom.AddComponent<Kelvaro.Engine.Physics.BoxCollider2D>();
        w.Step();
        w.Input.PointerDown(0, Screen(5, -2));
        w.Step();
        // A collider alone is not enough: an object must also be registered with the manager.
        Assert.Null(Manager.Dragged);
        w.Input.PointerUp(0);
        w.Step();
        Manager.AddDragable(mushroom);
        // Registering the same object twice must do no harm to the pick that follows.
        Manager.AddDragable(mushroom);
        w.Input.PointerDown(0, Screen(5, -2));
        w.Step();
        Assert.Same(mushroom, Manager.Dragged);
    }

    [Fact]
    public void A_held_body_floats_with_the_finger_and_drops_from_rest_when_let_go()
    {
        using var w = World();
        var block = w.Object("block");
        var body = block.GetComponent<Kelvaro.Engine.Physics.Rigidbody2D>()!;
        w.Input.PointerDown(0, Screen(-3, 0));
        w.Step();
        Assert.Same(block, Manager.Dragged);
        Move(w, 0, Screen(-3, 0), new Vector2(0, 72));
        // A second of gravity would pull a free body well down, so staying at height 1 shows that
        // the held one floats.
        w.StepSeconds(1); // the finger stays still
        Assert.Equal(1, block.Transform.Position.Y, 2);
        w.Input.PointerUp(0);
        w.Step();
        // Gravity has to come back with the lift, or the block would hang where it was left.
        Assert.Equal(1, body.GravityScale);
        w.StepSeconds(0.3f);
        Assert.True(block.Transform.Position.Y < 0.8f);
    }

    [Fact]
    public void A_held_body_passes_through_the_parts_it_is_carried_onto_and_collides_again_once_let_go()
    {
        using var w = World();
        var carried = w.Object("carried");
        var stacked = w.Object("stacked");
        // Frozen in both directions, the ball neither falls nor gives way, so any push would show
        // on the carried body. The flags are added to those it already has.
        stacked.GetComponent<Kelvaro.Engine.Physics.Rigidbody2D>()!.Constraints |=
            Kelvaro.Engine.Physics.RigidbodyConstraints2D.FreezePositionX | Kelvaro.Engine.Physics.RigidbodyConstraints2D.FreezePositionY;
        w.StepSeconds(0.2f);
        int parts = Kelvaro.Engine.Physics.LayerMask.NameToLayer("Parts");
        // Read after the wait, because the body has been free to fall and the touch must meet it
        // where it is now.
        var start = carried.Transform.Position;

        w.Input.PointerDown(0, Screen(start.X, start.Y));
        w.Step();
        Assert.Same(carried, Manager.Dragged);
        // straight into the frozen ball, 0.3 from its centre: the held body is not shoved out of it
        var by = new Vector2(8 - start.X, -2.2f - start.Y) * 72;
        Move(w, 0, Screen(start.X, start.Y), by, 10);
        w.StepSeconds(0.5f);
        // The body keeps the finger's spot for half a second, deep inside the other ball.
        Assert.Equal(8, carried.Transform.Position.X, 2);
        Assert.Equal(-2.2f, carried.Transform.Position.Y, 2);
        // The change of layer goes with the hold; the body's own layer must return on the lift, or
        // it would not collide with parts again.
        Assert.Equal(Kelvaro.Engine.Physics.LayerMask.NameToLayer("Held"), carried.Layer);

        w.Input.PointerUp(0);
        w.Step();
        Assert.Equal(parts, carried.Layer);
        w.StepSeconds(1);
        var gap = new Vector2(carried.Transform.Position.X - 8, carried.Transform.Position.Y + 2.5f).Length();
        // The radii are 0.5 and 1, so the balls just touch with centres 1.5 apart. They start 0.3
        // apart here, and 1.4 leaves a little room for the solver.
        Assert.True(gap > 1.4f, $"the let-go body still overlaps the frozen one: centres {gap} apart");
    }

    [Fact]
    public void A_held_part_draws_in_front_of_the_slots_and_gets_its_own_orders_back_when_let_go()
    {
        using var w = World();
        var part = w.Object("drawn").GetComponent<SpriteRenderer>()!;
        // The badge is inactive, yet its order must be raised and restored with its parent's, so
        // that it is right when it is shown.
        var badge = w.Object("drawn").Transform.Find("badge")!.SceneObject.GetComponent<SpriteRenderer>()!;
        // The first round ends with a lift, the second with another finger on empty ground.
        // Picking twice also shows that the boost does not add up.
        for (int round = 0; round < 2; round++)
        {
            w.Input.PointerDown(0, Screen(-6, 2));
            w.Step();
            Assert.Equal("drawn", Manager.Dragged?.Name);
            // above a glow (order 22 on the same layer), one part's renderers keep their order among themselves
            Assert.Equal([5 + DragDropManager.HeldSortingBoost, 13 + DragDropManager.HeldSortingBoost], [part.SortingOrder, badge.SortingOrder]);
            if (round == 0) w.Input.PointerUp(0);
            else w.Input.PointerDown(1, Screen(-6, -3)); // a second finger on nothing lets the part go too
            w.Step();
            Assert.Equal([5, 13], [part.SortingOrder, badge.SortingOrder]);
        }
        w.Input.PointerUp(0);
        w.Input.PointerUp(1);
        w.Step();
        // The part was already let go, so these lifts must not take the boost off a second time
        // and leave the orders below 5 and 13.
        Assert.Equal([5, 13], [part.SortingOrder, badge.SortingOrder]);
    }

    [Fact]
    public void Space_moves_the_camera_one_unit_left_per_press()
    {
        using var w = World();
        var cam = Camera.Main!.Transform;
        w.Input.HoldKey(Key.Space, true);
        // Ten frames with the key down count as one press.
        w.Step(10);
        w.Input.HoldKey(Key.Space, false);
        // A frame with the key up is needed before the tap can count as a new press.
        w.Step();
        Assert.Equal(-1, cam.Position.X);
        w.Input.TapKey(Key.Space);
        w.Step();
        Assert.Equal(-2, cam.Position.X);
    }
}
