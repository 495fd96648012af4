/*
 * Plays the first level with injected fingers and checks the feedback that parts, balls and slots
 * give. Each played test starts a ContentWorld, steps it briefly so the scene settles, and then
 * drives finger 0 in screen pixels, with ScreenOf and Press translating from scene objects. The
 * visual effects are read from child objects such as "art", "trail", "glow" and "ballMaxSize",
 * while position, collider and mode belong to the parent. The rules behind the effects (glow
 * strength, growth progress, drag attempt) are static functions and are tested separately with
 * plain numbers.
 */
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests.presentation;

/// <summary>
/// What the parts of the first level show while they are rolled, held and refused, played through the real content
/// with injected fingers: the effects follow the rules and never change a collider.
/// </summary>
public sealed class PartFeelTests
{
    /// <summary>
    /// Pointer input is in pixels, so the position goes through the current camera; z is dropped.
    /// The point is only right for where the object and camera are at this moment.
    /// </summary>
    private static Vector2 ScreenOf(SceneObject o)
    {
        var s = Camera.Main!.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Finger 0 down on the object, then moved by <paramref name="by"/> in even steps over <paramref name="frames"/> frames.</summary>
    private static void Press(ContentWorld w, SceneObject on, Vector2 by, int frames)
    {
        // The start point is read once and the path is relative to it, so it does not follow an
        // object that moves. The finger is still down on return, and the caller must lift it.
        var at = ScreenOf(on);
        w.Input.PointerDown(0, at);
        w.Step();
        for (int i = 1; i <= frames; i++)
        {
            w.Input.PointerMove(0, at + by * (i / (float)frames));
            w.Step();
        }
    }

    private static Bounds ColliderBounds(SceneObject o) => o.GetComponent<Collider2D>()!.Bounds;

    [Fact]
    public void A_held_part_lifts_larger_with_its_shadow_and_settles_when_let_go_its_collider_untouched()
    {
        using var w = ContentWorld.Start("Scene1");
        w.StepSeconds(0.3f);
        var hat = w.Object("parts/hat");
        var look = hat.GetComponent<Kelvaro.PartLook>()!;
        var art = hat.Transform.Find("art")!;
        // Taken before the touch, for comparing sizes only: the hat itself moves with the finger.
        var box = ColliderBounds(hat);
        Assert.False(look.Shadow!.ActiveSelf);

        Press(w, hat, new Vector2(0, 60), 20);
        Assert.Equal(1f, look.Lift);
        Assert.True(art.LocalScale.X > 1.05f && art.LocalScale.Y > 1.05f, "the held hat is drawn larger: " + art.LocalScale);
        Assert.True(art.Position.Y > hat.Transform.Position.Y, "and a little above where it is held");
        Assert.True(look.Shadow.ActiveInHierarchy);
        Assert.True(look.Shadow.GetComponent<SpriteRenderer>()!.Color.A > 0.3f);
        // The enlargement is on the "art" child. The hat's own scale has to stay 1, because the
        // collider would grow with it.
        Assert.Equal(Vector3.One, hat.Transform.LocalScale);
        var moved = ColliderBounds(hat);
        Assert.Equal(box.Size.X, moved.Size.X, 4);
        Assert.Equal(box.Size.Y, moved.Size.Y, 4);

        w.Input.PointerUp(0);
        w.StepSeconds(0.3f);
        Assert.Equal(0f, look.Lift);
        Assert.Equal(Vector3.One, art.LocalScale);
        Assert.True(Vector3.Distance(hat.Transform.Position, art.Position) < 1e-4f);
        Assert.False(look.Shadow.ActiveSelf);
    }

    [Fact]
    public void A_rolling_ball_leaves_a_track_throws_up_snow_and_squashes_while_its_collider_stays_round()
    {
        using var w = ContentWorld.Start("Scene1");
        w.StepSeconds(0.3f);
        var ball = w.Object("parts/ballBig");
        var trail = w.Get<ParticleSystem>("parts/ballBig/trail");
        var spray = w.Get<ParticleSystem>("parts/ballBig/spray");
        var art = ball.Transform.Find("art")!;
        Assert.Equal((0, 0), (trail.ParticleCount, spray.ParticleCount));

        // 450 pixels in 7 frames is a swipe, so the ball rolls on after the finger is lifted.
        Press(w, ball, new Vector2(450, 0), 7);
        w.Input.PointerUp(0);
        float widest = 0;
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            var a = art.LocalScale;
            widest = MathF.Max(widest, a.X / a.Y);
            var c = ColliderBounds(ball);
            // The expected radius is worked out anew each frame from the current scale, so the
            // check still holds if the ball's scale changes while it rolls. Equal width and height
            // show that the squash does not reach the collider.
            float r = ball.GetComponent<CircleCollider2D>()!.Radius * ball.Transform.LossyScale.X;
            Assert.Equal(2 * r, c.Size.X, 4);
            Assert.Equal(2 * r, c.Size.Y, 4);
        }
        Assert.True(widest > 1.03f, "the rolling ball's picture is squashed wider than high: " + widest);
        Assert.True(trail.ParticleCount >= 3, "marks of the track: " + trail.ParticleCount);
        Assert.True(spray.ParticleCount >= 1, "spray: " + spray.ParticleCount);
        // the track lies on the ground behind the ball, where it has rolled
        Assert.All(trail.Particles, p => Assert.True(p.Position.X < ball.Transform.Position.X && MathF.Abs(p.Position.Y - -3.6f) < 0.2f));
        w.StepSeconds(3);
        Assert.Equal(1f, art.LocalScale.X / art.LocalScale.Y, 3); // round again at rest
    }

    /// <summary>
    /// The strength falls in a straight line, 1 - distance / reach, and stays at 0 from the reach
    /// outwards: 1 - 0.2 / 0.8 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.8f, 1f)]
    [InlineData(0.2f, 0.8f, 0.75f)]
    [InlineData(0.6f, 0.8f, 0.25f)]
    [InlineData(0.8f, 0.8f, 0f)]
    [InlineData(3f, 0.8f, 0f)]
    public void A_slot_s_glow_strength_grows_as_the_part_comes_closer(float distance, float reach, float strength)
    {
        Assert.Equal(strength, Kelvaro.SlotGlow.StrengthAt(distance, reach), 4);
    }

    [Fact]
    public void The_slot_a_carried_ball_will_snap_to_glows_brighter_and_pulses_wider_the_closer_it_comes()
    {
        using var w = ContentWorld.Start("Scene1");
        w.StepSeconds(0.3f);
        var ball = w.Get<Ball>("parts/ballBig");
        // Growing by 1 / MaxScale makes the ball full size, and the extra 0.01 puts it just past
        // the limit. It must turn Dragable, or the finger could not carry it.
        ball.Transform.LocalScale *= 1f / ball.MaxScale + 0.01f;
        w.StepSeconds(0.5f);
        Assert.Equal(Ball.Mode.Dragable, ball.CurrentMode);
        var slot = w.Object("snowman1/placeholders/ballBigPh");
        var glow = slot.Transform.Find("glow")!.SceneObject;
        var sprite = glow.GetComponent<SpriteRenderer>()!;
        // The resting scale, read before the ball comes near, so that the pulse can be measured as
        // a ratio to it.
        var baseScale = glow.Transform.LocalScale.X;

        // carried from 2 units left of the slot straight onto it, resting a moment at each of three distances
        var start = ScreenOf(ball.SceneObject);
        w.Input.PointerDown(0, start);
        w.Step();
        var alphas = new List<float>();
        var swings = new List<float>();
        foreach (float d in new[] { 0.7f, 0.4f, 0.05f })
        {
            var world = slot.Transform.Position - new Vector3(d, 0, 0);
            var to = Camera.Main!.WorldToScreenPoint(world);
            // Each leg starts from where the ball is now, so the three distances follow on from
            // one another without a jump.
            var from = Camera.Main.WorldToScreenPoint(ball.Transform.Position);
            for (int i = 1; i <= 10; i++)
            {
                w.Input.PointerMove(0, new Vector2(from.X + (to.X - from.X) * i / 10f, from.Y + (to.Y - from.Y) * i / 10f));
                w.Step();
            }
            Assert.True(glow.ActiveInHierarchy, $"the slot glows with the ball {d} away");
            float swing = 0;
            // The pulse goes up and down, so the largest value over 40 frames is kept; a single
            // frame could catch it at any phase.
            for (int i = 0; i < 40; i++)
            {
                w.Step();
                swing = MathF.Max(swing, glow.Transform.LocalScale.X / baseScale - 1f);
            }
            alphas.Add(sprite.Color.A);
            swings.Add(swing);
        }
        Assert.True(alphas[0] < alphas[1] && alphas[1] < alphas[2], "alpha as the ball comes closer: " + string.Join(", ", alphas));
        Assert.True(swings[0] < swings[1] && swings[1] < swings[2], "pulse as the ball comes closer: " + string.Join(", ", swings));
        w.Input.PointerUp(0);
        w.Step();
        Assert.True(w.Get<Snowman>("snowman1").State["ballBigPh"]); // and it snaps where it glowed
    }

    /// <summary>
    /// Progress is (scale / start - 1) / (1 / maxScale - 1), not below 0. For 1.2, 1 and 0.7 that
    /// is 0.2 / 0.4286 = 0.4667, and a ball smaller than its start gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.7f, 0f)]
    [InlineData(1.2f, 1f, 0.7f, 0.4667f)]   // a big ball a fifth larger: about halfway to its 1/0.7
    [InlineData(1.5f, 1.05f, 0.7f, 1f)]     // 1/0.7 of its start: full
    [InlineData(1.21f, 1.1f, 0.9f, 0.9f)]   // a small ball needs only 1/0.9
    [InlineData(0.9f, 1f, 0.7f, 0f)]
    public void The_ring_shows_how_far_a_ball_has_grown_towards_its_full_size(float scale, float start, float maxScale, float progress)
    {
        Assert.Equal(progress, Kelvaro.BallFeel.GrowthProgress(scale, start, maxScale), 3);
    }

    /// <summary>
    /// xUnit's MemberData needs a public static member, so this cannot be private.
    /// </summary>
    public static TheoryData<Ball.Mode> Modes() => new(Ball.Mode.Rollable, Ball.Mode.Dragable, Ball.Mode.Still);

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_full_size_ring_shows_the_ball_s_mode(Ball.Mode mode)
    {
        using var w = ContentWorld.Start("Scene1");
        w.Step();
        var ball = w.Get<Ball>("parts/ballMedium");
        var feel = ball.GetComponent<Kelvaro.BallFeel>()!;
        var ring = w.Get<SpriteRenderer>("parts/ballMedium/ballMaxSize");
        var solid = w.Object("parts/ballMedium/ballMaxSize/full");
        var dashed = ring.Color;
        // Still also goes this way, since the ball is snapped from the Dragable state below.
        if (mode != Ball.Mode.Rollable)
        {
            // grown to its full size: the ball itself turns draggable at its next physics step
            ball.Transform.LocalScale *= 1f / ball.MaxScale + 0.01f;
            w.StepSeconds(0.1f);
            Assert.Equal(Ball.Mode.Dragable, ball.CurrentMode);
        }
        // Calls the snap handler directly, without carrying the ball to a slot.
        if (mode == Ball.Mode.Still) ball.OnSnapped();
        // Gives the ring time to finish its change, so the colours below are final ones.
        w.StepSeconds(0.6f);

        Assert.Equal(mode, ball.CurrentMode);
        Assert.Equal(mode == Ball.Mode.Dragable, feel.ShowsFull);
        Assert.Equal(mode == Ball.Mode.Dragable, solid.ActiveInHierarchy);
        // Still has no branch of its own: that ball has been Dragable on the way, so an absent
        // sound could not be demanded of it.
        if (mode == Ball.Mode.Dragable)
        {
            Assert.Equal(1f, solid.GetComponent<SpriteRenderer>()!.Color.A, 3); // solid
            Assert.True(ring.Color.R > ring.Color.B + 0.3f, "and warm: " + ring.Color); // the dashed ring was near-white
            Assert.True(ring.Color.A >= 1f);
            Assert.Contains("magic_short", w.Sounds);
        }
        else if (mode == Ball.Mode.Rollable)
        {
            Assert.Equal(dashed, ring.Color);
            Assert.DoesNotContain("magic_short", w.Sounds);
        }
    }

    [Theory]
    [InlineData(40f, 30, true)]   // a slow drag over half a second: the ball is not full, its ring shakes
    [InlineData(450f, 7, false)]  // a swipe rolls it instead
    [InlineData(4f, 30, false)]   // a finger resting on it
    public void A_ball_that_is_not_full_shakes_its_ring_when_a_finger_tries_to_drag_it(float pixels, int frames, bool shakes)
    {
        using var w = ContentWorld.Start("Scene1");
        w.StepSeconds(0.3f);
        var ball = w.Object("parts/ballSmall");
        var feel = ball.GetComponent<Kelvaro.BallFeel>()!;
        var ring = ball.Transform.Find("ballMaxSize")!;
        bool shook = false;
        float swing = 0;
        var at = ScreenOf(ball);
        w.Input.PointerDown(0, at);
        w.Step();
        for (int i = 1; i <= frames; i++)
        {
            w.Input.PointerMove(0, at + new Vector2(pixels * i / frames, 0));
            w.Step();
            shook |= feel.Wobbling;
            // Measured relative to the ball, so a ball that rolls away with its ring does not
            // count as shaking.
            swing = MathF.Max(swing, MathF.Abs(ring.Position.X - ball.Transform.Position.X));
        }
        w.Input.PointerUp(0);
        // Watching goes on after the lift, because an attempt may be recognised only then and a
        // shake needs time to end.
        for (int i = 0; i < 40; i++)
        {
            w.Step();
            shook |= feel.Wobbling;
            swing = MathF.Max(swing, MathF.Abs(ring.Position.X - ball.Transform.Position.X));
        }
        Assert.Equal(shakes, shook);
        // The flag and the visible movement must agree, so a wobble that is reported but never
        // drawn fails too.
        Assert.Equal(shakes, swing > 0.02f);
        if (shakes) Assert.Equal(Ball.Mode.Rollable, ball.GetComponent<Ball>()!.CurrentMode); // refused, not rolled
        Assert.Equal(ball.Transform.Position.X, ring.Position.X, 4); // back in place afterwards
    }

    [Theory]
    [InlineData(30f, 10f, 1f, false, true)]    // held on longer than a swipe takes, moving slowly
    [InlineData(30f, 10f, 0.1f, false, false)] // still quick: it may turn into a swipe
    [InlineData(30f, 10f, 0.1f, true, true)]   // lifted without a swipe
    [InlineData(300f, 300f, 0.1f, true, false)] // a swipe
    [InlineData(300f, 200f, 0.6f, false, false)] // a long touch that ends in a flick: flicking now
    [InlineData(10f, 5f, 2f, false, false)]    // hardly moved
    public void A_drag_attempt_is_a_slow_movement_that_is_no_swipe(float moved, float recent, float age, bool lifted, bool attempt)
    {
        // An attempt needs enough total movement (20 here), a recent movement below the flick
        // limit (40), and either an age beyond 0.25 or a lifted finger. So 30 moved at age 0.1
        // counts only once the finger is lifted.
        Assert.Equal(attempt, Kelvaro.BallFeel.IsDragAttempt(moved, 20f, recent, 40f, age, 0.25f, lifted));
    }
}
