using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests.puzzle;

/// <summary>
/// The real scenes played with the mouse as a player does: each ball rolled full-size by swipes, then lifted
/// to its slot's height and pushed straight sideways onto the stack, the way a hand carries it there.
/// </summary>
public sealed class StraightDragTests
{
    private static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Vector3 WorldOf(Vector2 screen) => Camera.Main!.ScreenToWorldPoint(new Vector3(screen, 0));

    /// <summary>Moves finger 0 in even steps, one per frame; returns how far the part strayed from the finger's path.</summary>
    private static float MoveFinger(ContentWorld w, Vector2 from, Vector2 to, int frames, Kelvaro.Engine.Scenes.SceneObject? carried = null, Vector3 offset = default)
    {
        float stray = 0;
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            w.Input.PointerMove(0, p);
            w.Step();
            if (carried is null) continue;
            var want = WorldOf(p) + offset;
            var at = carried.Transform.Position;
            stray = MathF.Max(stray, new Vector2(at.X - want.X, at.Y - want.Y).Length());
        }
        return stray;
    }

    /// <summary>Firm swipes of 450 px in 0.12 s to and fro until the ball is draggable; returns how many it took (fails after eight).</summary>
    private static int Roll(ContentWorld w, string ball)
    {
        var b = w.Get<Ball>(ball);
        int n = 0;
        for (; n < 8 && b.CurrentMode == Ball.Mode.Rollable; n++)
        {
            var at = ScreenOf(b.Transform.Position);
            float dir = n % 2 == 0 ? 1 : -1;
            w.Input.PointerDown(0, at);
            w.Step();
            MoveFinger(w, at, at + new Vector2(450 * dir, 0), 7);
            w.Input.PointerUp(0);
            w.StepSeconds(2);
        }
        Assert.Equal(Ball.Mode.Dragable, b.CurrentMode);
        return n;
    }

    /// <summary>
    /// Picks the part at its centre, lifts it straight up to the slot's height (at least two units beside the slot),
    /// pushes it sideways onto the slot, rests a moment and lets go. Returns how far the part strayed from the
    /// finger from the start of the sideways push to the release.
    /// </summary>
    private static float CarrySideways(ContentWorld w, string part, string slot)
    {
        var obj = w.Object(part);
        var p = obj.Transform.Position;
        var target = w.Object(slot).Transform.Position;
        float side = p.X - target.X;
        float x = MathF.Abs(side) >= 2 ? p.X : target.X + (side < 0 ? -2.5f : 2.5f);
        var grab = ScreenOf(p);
        var beside = ScreenOf(new Vector3(x, target.Y, p.Z));
        var onto = ScreenOf(new Vector3(target.X, target.Y, p.Z));
        w.Input.PointerDown(0, grab);
        w.Step();
        MoveFinger(w, grab, beside, 20);
        var offset = obj.Transform.Position - WorldOf(beside);
        float stray = MoveFinger(w, beside, onto, 24, obj, offset with { Z = 0 });
        // the hand rests on the slot for a moment
        stray = MathF.Max(stray, MoveFinger(w, onto, onto, 12, obj, offset with { Z = 0 }));
        w.Input.PointerUp(0);
        w.StepSeconds(0.5f);
        return stray;
    }

    [Theory]
    [InlineData("dev/PuzzleTest", "snowman1Parts/")]
    [InlineData("Scene1", "parts/")]
    public void Balls_pushed_straight_sideways_onto_the_stack_follow_the_hand_and_snap(string scene, string parts)
    {
        using var w = ContentWorld.Start(scene);
        w.StepSeconds(0.5f);
        const string slots = "snowman1/placeholders/";
        var order = new[] { ("ballBig", "ballBigPh"), ("ballMedium", "ballMediumPh"), ("ballSmall", "ballSmallPh") };
        var swipes = order.Select(o => Roll(w, parts + o.Item1)).ToArray();
        Assert.InRange(swipes[0], 2, 4); // a big ball takes two to four firm swipes
        Assert.InRange(swipes[1], 2, 3);
        Assert.Equal(1, swipes[2]);

        var snowman = w.Get<Snowman>("snowman1");
        foreach (var (ball, slot) in order)
        {
            float stray = CarrySideways(w, parts + ball, slots + slot);
            Assert.True(stray < 0.01f, $"{ball} strayed {stray} from the hand on its way onto the stack");
            Assert.True(snowman.State[slot], $"{ball} did not snap onto {slot}");
        }

        // snapped exactly onto their slots and held there
        w.StepSeconds(1);
        foreach (var (ball, slot) in order)
        {
            var bp = w.Object(parts + ball).Transform.Position;
            var sp = w.Object(slots + slot).Transform.Position;
            Assert.Equal(sp.X, bp.X, 2);
            Assert.Equal(sp.Y, bp.Y, 2);
            Assert.Equal(Ball.Mode.Still, w.Get<Ball>(parts + ball).CurrentMode);
        }
    }

    [Theory]
    [InlineData("parts/ballBig", 1)]
    [InlineData("parts/ballMedium3", 1)]
    [InlineData("parts/ballSmall", -1)]
    public void The_hardest_flick_rolls_a_ball_less_than_half_a_screen_and_it_stays_on_the_level(string ball, int dir)
    {
        using var w = ContentWorld.Start("Scene8");
        w.StepSeconds(0.5f);
        var b = w.Object(ball);
        var start = b.Transform.Position;
        var at = ScreenOf(start);
        w.Input.PointerDown(0, at);
        w.Step();
        MoveFinger(w, at, at + new Vector2(1200 * dir, 0), 5); // nearly the whole screen in a twelfth of a second
        w.Input.PointerUp(0);
        w.StepSeconds(6);

        var end = b.Transform.Position;
        Assert.InRange(MathF.Abs(end.X - start.X), 1f, 8.9f);
        float wall = w.Object("wallRight").Transform.Position.X - 0.5f;
        Assert.InRange(end.X, -wall, wall);
        Assert.True(end.Y > -3.6f, $"{ball} fell through the ground to {end.Y}");
    }
}
