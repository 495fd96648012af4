/*
 * These tests drive real levels through simulated pointer input and check how loose puzzle parts
 * behave under physics. Most load Scene1 and open its locks through Level, then Carry presses,
 * moves and lifts a finger frame by frame. The world is then stepped for some seconds, so falling
 * and settling finish before positions are compared. Rest is checked by taking a position,
 * stepping on and allowing less than a thousandth of a unit of drift.
 */
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Tests.ui;
using Kelvaro;

namespace Kelvaro.Game.Tests.puzzle;

/// <summary>The small parts on the real level: let go away from a slot they fall onto the snow, lie still there and stay on a slot once snapped.</summary>
public sealed class LoosePartTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static ContentWorld Level()
    {
        var w = ContentWorld.Start("Scene1");
        w.Step();
        w.Key(Kelvaro.Engine.InputSystem.Key.L); // the locks of the carrot and the branches open
        return w;
    }

    /// <summary>
    /// Pointer input is given in screen coordinates, so world points go through the main camera and
    /// lose their depth. A world must be running when this is called.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A finger takes the part at its centre, carries it by <paramref name="by"/> (world units) and lifts.</summary>
    private static void Carry(ContentWorld w, SceneObject part, Vector3 by)
    {
        // Both ends of the path are projected before the finger goes down, so the path stays fixed
        // on the screen while the part moves.
        var from = Screen(part.Transform.Position);
        var to = Screen(part.Transform.Position + by);
        w.Input.PointerDown(0, from);
        w.Step();
        // Twelve moves with a frame after each let the drag follow gradually; at i = 12 the
        // fraction is 1 and the finger is exactly at the end. A lift of 3 units rises 0.25 per
        // frame.
        for (int i = 1; i <= 12; i++)
        {
            w.Input.PointerMove(0, Vector2.Lerp(from, to, i / 12f));
            w.Step();
        }
        w.Input.PointerUp(0);
        w.Step();
    }

    [Theory]
    [InlineData("coal1")]
    [InlineData("carrot")]
    [InlineData("hat")]
    [InlineData("branchLeft")]
    public void A_part_let_go_in_the_air_falls_onto_the_snow_and_lies_still_there(string name)
    {
        using var w = Level();
        var part = w.Object("parts/" + name);
        var lying = part.Transform.Position;

        Carry(w, part, new Vector3(0.6f, 3f, 0));
        var released = part.Transform.Position;
        // Without this check a part that was never picked up would pass the landing checks below,
        // since it would still lie at its old height.
        Assert.True(released.Y > lying.Y + 2, $"{name} was not carried up: {released}");
        w.StepSeconds(2.5f);

        var landed = part.Transform.Position;
        // The part must come back to its starting height. For coal1 and carrot that is a bench, as
        // the next test requires, so the sideways shift of 0.6 must still leave them above it.
        Assert.Equal(lying.Y, landed.Y, 0.03f);
        Assert.Equal(released.X, landed.X, 0.01f); // straight down: it neither slides nor rolls away
        Assert.Equal(lying.Z, landed.Z);
        Assert.Equal(Quaternion.Identity, part.Transform.Rotation);
        w.StepSeconds(3f);
        Assert.True(Vector3.Distance(landed, part.Transform.Position) < 1e-3f, $"{name} moved on the ground: {landed} -> {part.Transform.Position}");
    }

    [Theory]
    [InlineData("coal1")]
    [InlineData("carrot")]
    [InlineData("branchRight")]
    public void A_part_taken_from_a_bench_follows_the_finger_down_through_it_and_lies_on_the_snow(string name)
    {
        using var w = Level();
        var part = w.Object("parts/" + name);
        float groundTop = w.Get<BoxCollider2D>("ground").Bounds.Max.Y;
        var lying = part.Transform.Position;
        Assert.True(lying.Y > groundTop + 1.5f, $"{name} does not lie on a bench: {lying}");

        // The downward distance is chosen so that the centre ends 0.6 above the ground. With a
        // ground top of -3.5 and a part at -1.5 it is -3.5 + 0.6 + 1.5 = -1.4, which ends at -2.9.
        var by = new Vector3(0.3f, groundTop + 0.6f - lying.Y, 0);
        Carry(w, part, by);
        var released = part.Transform.Position;
        // A bench that stopped the part would leave it well above the finger, far beyond the 0.05
        // allowed.
        Assert.True(Vector3.Distance(lying + by, released) < 0.05f, $"{name} did not come down with the finger: {released}, the finger at {lying + by}");
        w.StepSeconds(2.5f);

        var landed = part.Transform.Position;
        Assert.InRange(landed.Y - groundTop, 0.05f, 0.45f); // on the snow, not in it
        Assert.Equal(released.X, landed.X, 0.01f);
        w.StepSeconds(2f);
        Assert.True(Vector3.Distance(landed, part.Transform.Position) < 1e-3f, $"{name} moved on the ground: {landed} -> {part.Transform.Position}");
    }

    [Theory]
    [MemberData(nameof(KitLayoutTests.Levels), MemberType = typeof(KitLayoutTests))]
    public void At_the_start_every_small_part_lies_still_where_the_level_put_it(string scene)
    {
        using var w = ContentWorld.Start(scene);
        // ToList runs the query now, so At holds the positions from before the wait. A deferred
        // query would read them afterwards and compare each position with itself.
        var parts = w.Object("parts").Transform.Children.Select(c => c.SceneObject)
            .Where(p => !p.CompareTag("ball"))
            .Select(p => (Part: p, At: p.Transform.Position))
            .ToList();
        // Assert.All passes on an empty list, so a level without small parts has to fail here.
        Assert.NotEmpty(parts);
        w.StepSeconds(4f);
        Assert.All(parts, p => Assert.True(Vector3.Distance(p.At, p.Part.Transform.Position) < 1e-3f, $"{p.Part.Name}: {p.At} -> {p.Part.Transform.Position}"));
    }

    [Fact]
    public void A_ball_rolls_past_a_lying_part_without_shoving_it()
    {
        using var w = Level();
        var coal = w.Object("parts/coal1");
        var ball = w.Get<Rigidbody2D>("parts/ballBig");
        var before = coal.Transform.Position;
        ball.Velocity = new Vector2(6, 0); // towards the coal, which lies to its right
        w.StepSeconds(1.5f);
        // The ball must really have passed the coal's position, or an unmoved coal would prove
        // nothing.
        Assert.True(ball.Position.X > before.X, "the ball did not reach the coal");
        Assert.True(Vector3.Distance(before, coal.Transform.Position) < 1e-3f, $"the coal was shoved: {before} -> {coal.Transform.Position}");
    }

    [Fact]
    public void A_snapped_part_stays_exactly_on_its_slot()
    {
        using var w = Level();
        var snowman = w.Get<Snowman>("snowman1");
        // The hat's slot is shown directly, which spares the test from building the balls first.
        snowman.SetHatPhVisibility(true);
        var hat = w.Object("parts/hat");
        var slot = w.Object("snowman1/placeholders/hatPh");

        Carry(w, hat, slot.Transform.Position - hat.Transform.Position);
        Assert.True(snowman.IsSnapped(hat));
        w.StepSeconds(3f);

        // Equality is exact here, with no tolerance, even after three seconds in which gravity
        // could have pulled on the hat.
        Assert.Equal(slot.Transform.Position, hat.Transform.Position);
        Assert.Equal(RigidbodyType2D.Kinematic, hat.GetComponent<Rigidbody2D>()!.BodyType);
    }
}
