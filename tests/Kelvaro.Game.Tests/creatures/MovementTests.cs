/*
 * Movement is tested at two levels. The path classes are called directly, and each GetNextStep
 * returns the offset for one call, so the expected numbers can be worked out by hand; paths that
 * keep progress are put at their start with Reset. MoveScript and LeftRight run in a created world
 * instead, where physics steps, gravity and the pause flag play a part. The polar conversion is
 * checked separately for two classes of the same name in different namespaces.
 */
using Common.Paths;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using static Kelvaro.Game.Tests.creatures.CreatureScene;

namespace Kelvaro.Game.Tests.creatures;

public sealed class MovementTests
{
    /// <summary>
    /// Both classes offer the same four functions, passed here as delegates so that one test body
    /// holds them to identical results.
    /// </summary>
    public static TheoryData<string, Func<float, float, float>, Func<float, float, float>, Func<float, float, float>, Func<float, float, float>> Converters => new()
    {
        { "global", XYToRTConverter.GetR, XYToRTConverter.GetT, XYToRTConverter.GetX, XYToRTConverter.GetY },
        { "Common", Common.XYToRTConverter.GetR, Common.XYToRTConverter.GetT, Common.XYToRTConverter.GetX, Common.XYToRTConverter.GetY },
    };

    [Theory]
    [MemberData(nameof(Converters))]
    public void Polar_conversion_uses_the_one_argument_arctangent(string which, Func<float, float, float> r, Func<float, float, float> t,
        Func<float, float, float> x, Func<float, float, float> y)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = which;
        Assert.Equal(-MathF.PI / 2, t(0, 0), 6);
        Assert.Equal(MathF.PI / 2, t(0, 2), 6);
        // The arctangent of 1 / -1 is -π/4, where a two-argument version would give 3π/4.
        // Converted back with r = √2 this angle yields (1, -1) instead of (-1, 1), so the way back
        // is exact only for points right of the origin.
        Assert.Equal(-MathF.PI / 4, t(-1, 1), 6);
        Assert.Equal(5, r(3, -4), 6);
        // a point left of the origin comes back mirrored through it
        Assert.Equal(1, x(r(-1, 1), t(-1, 1)), 5);
        Assert.Equal(-1, y(r(-1, 1), t(-1, 1)), 5);
        Assert.Equal(2, x(r(2, 3), t(2, 3)), 5);
        Assert.Equal(3, y(r(2, 3), t(2, 3)), 5);
    }

    [Theory]
    [InlineData(-5, 3, 0.1f, -0.08575f, 0.05145f)] // toward the hero on the left: 0.1 along (-5, 3) / sqrt(34)
    [InlineData(0, -3, 0.1f, 0, -0.1f)]           // straight down
    [InlineData(4, 3, 0.1f, 0.08f, 0.06f)]        // toward the hero on the right
    [InlineData(4, 3, -0.1f, -0.08f, -0.06f)]     // a negative speed flees
    [InlineData(0, 0, 0.1f, 0, 0.1f)]             // at the same point: straight up
    public void An_attack_path_steps_its_speed_from_me_toward_the_hero(float hx, float hy, float speed, float sx, float sy)
    {
        using var w = Create("""{ "name": "me", "position": [0, 0, 0] }, { "name": "hero", "position": [0, 0, 0] }""");
        At("hero").Transform.Position = new Vector3(hx, hy, 0);
        var path = new AttackPath { Me = At("me"), Hero = At("hero"), Speed = speed };
        var step = path.GetNextStep();
        Assert.Equal(sx, step.X, 4);
        Assert.Equal(sy, step.Y, 4);
        // The step's length depends on the speed alone, not on the distance, even when both stand
        // on the same point.
        Assert.Equal(MathF.Abs(speed), step.Length(), 4);
    }

    [Fact]
    public void An_attack_path_waits_its_time_offset_then_tells_once_and_pursues_and_stands_still_without_a_hero()
    {
        using var w = Create("""{ "name": "me", "position": [0, 0, 0] }, { "name": "hero", "position": [3, 0, 0] }""");
        int told = 0;
        // The offset of -1 is worked off at the speed of 0.25 a call: four calls return zero and
        // the fifth moves. Reset starts that wait.
        var path = new AttackPath { Me = At("me"), Hero = At("hero"), Speed = 0.25f, TimeOffset = -1, OnActivate = () => told++ };
        path.Reset();
        for (int i = 0; i < 4; i++) Assert.Equal(Vector2.Zero, path.GetNextStep());
        Assert.Equal(0, told);
        Assert.Equal(0.25f, path.GetNextStep().X, 5);
        Assert.Equal(0.25f, path.GetNextStep().X, 5);
        path.Reset(); // the wait again, but no second activation
        for (int i = 0; i < 4; i++) Assert.Equal(Vector2.Zero, path.GetNextStep());
        Assert.Equal(0.25f, path.GetNextStep().X, 5);
        Assert.Equal(1, told);
        path.Hero = null;
        Assert.Equal(Vector2.Zero, path.GetNextStep());
        // AttackIgnoringDistance skips the wait, so the very first call already moves by the full
        // speed.
        var eager = new AttackPath { Me = At("me"), Hero = At("hero"), Speed = 0.25f, TimeOffset = -1, AttackIgnoringDistance = true };
        eager.Reset();
        Assert.Equal(0.25f, eager.GetNextStep().X, 5);
    }

    [Fact]
    public void A_triangle_path_runs_199_steps_up_then_200_down_then_200_up()
    {
        // Calls 1 to 199 go up, 200 to 399 down, 400 to 599 up, and call 600 down again. The first
        // leg is one call shorter than the others.
        var path = new TrianglePath { Speed = 0.5f };
        var ys = Enumerable.Range(1, 600).Select(_ => path.GetNextStep()).ToList();
        Assert.All(ys, s => Assert.Equal(0.5f, s.X));
        Assert.All(ys.Take(199), s => Assert.Equal(0.01f, s.Y));
        Assert.All(ys.Skip(199).Take(200), s => Assert.Equal(-0.01f, s.Y));
        Assert.All(ys.Skip(399).Take(200), s => Assert.Equal(0.01f, s.Y));
        Assert.Equal(-0.01f, path.LastY); // the 600th call turned it round again
        Assert.Equal(1.99f, ys.Take(199).Sum(s => s.Y), 3); // the zigzag spans about two units
    }

    /// <summary>
    /// Each call moves step percent of the segment: 3 × 10 / 100 = 0.3. With a step of 30 the count
    /// runs 30, 60, 90, 120, so the fourth call is played in full and the total is 3.6 instead of
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(10f, 10, 0.3f)]
    [InlineData(30f, 4, 0.9f)] // 100 / 30 is not whole: one more call, past the end
    public void A_segment_is_played_until_its_count_reaches_100(float step, int calls, float dx)
    {
        var segment = new PathSegment { segment = new Vector2(3, 0), step = step };
        segment.Reset();
        for (int i = 0; i < calls; i++)
        {
            // Checked before each call, so finishing even one call early fails the test.
            Assert.False(segment.Finished);
            var s = segment.GetNextStep();
            Assert.Equal(dx, s.X, 5);
            Assert.Equal(0, s.Y);
        }
        Assert.True(segment.Finished);
    }

    /// <summary>
    /// With one leading segment the first pass plays 1, 2, 3 and later passes start at the second:
    /// 2, 3, 2, 3. Without looping, the steps are zero once the first pass is over.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 1, 1, 2, 2, 3, 3, 2, 2, 3, 3, 2, 2, 3, 3 })]
    [InlineData(false, new[] { 1, 1, 2, 2, 3, 3, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_container_plays_its_leading_segments_on_the_first_pass_only(bool loop, int[] xs)
    {
        // segment k moves k units in two calls
        var c = new PathSegmentContainer
        {
            segments = [.. Enumerable.Range(1, 3).Select(k => new PathSegment { segment = new Vector2(2 * k, 0), step = 50 })],
            loop = loop,
            firstMoveSleepSegmentsCount = 1,
        };
        c.Reset();
        // At a step of 50 a segment of length 2k gives 2k × 50 / 100 = k in each of its two calls,
        // so the x values name the segment being played.
        Assert.Equal(xs.Select(x => (float)x), Enumerable.Range(0, xs.Length).Select(_ => c.GetNextStep().X));
    }

    [Fact]
    public void A_container_without_segments_or_with_a_pass_beyond_its_end_stands_still()
    {
        // Neither segments left unset nor an empty list may throw; both give a zero step.
        Assert.Equal(Vector2.Zero, new PathSegmentContainer().GetNextStep());
        Assert.Equal(Vector2.Zero, new PathSegmentContainer { segments = [] }.GetNextStep());
        // The first pass still plays the only segment, in one call of 1 × 100 / 100. Later passes
        // would start at index 3, beyond the end, and yield zero steps.
        var c = new PathSegmentContainer { segments = [new PathSegment { segment = new Vector2(1, 0), step = 100 }], firstMoveSleepSegmentsCount = 3 };
        c.Reset();
        Assert.Equal(1f, c.GetNextStep().X);
        Assert.All(Enumerable.Range(0, 3).Select(_ => c.GetNextStep()), s => Assert.Equal(Vector2.Zero, s));
    }

    [Fact]
    public void Circle_wave_and_combined_paths_add_up_as_their_shapes_say()
    {
        // A speed of 2π/100 closes the circle in 100 calls, while the offset of 0.01 a call adds
        // up to a drift of 1.
        var circle = new CirclePath { Speed = 2 * MathF.PI / 100, Radius = 0.05f, PositionOffset = new Vector2(0.01f, 0) };
        circle.Reset();
        var sum = Vector2.Zero;
        for (int i = 0; i < 100; i++) sum += circle.GetNextStep();
        Assert.Equal(1f, sum.X, 3); // a whole turn comes back, leaving only the drift
        Assert.Equal(0f, sum.Y, 3);

        // A time offset of π/2 starts the sine at its peak, so the first y is the whole amplitude
        // of 0.2, and x is the speed.
        var wave = new WavePath { Speed = 0.1f, Amplitude = 0.2f, Phase = 0, TimeOffset = MathF.PI / 2 };
        wave.Reset();
        var first = wave.GetNextStep();
        Assert.Equal((0.1f, 0.2f), (first.X, MathF.Round(first.Y, 5)));

        var combined = new CombinedPath { Paths = [new TrianglePath { Speed = 1 }, new TrianglePath { Speed = 2 }] };
        // Steps are summed part by part: x is 1 + 2 and y is 0.01 + 0.01.
        Assert.Equal(new Vector2(3, 0.02f), combined.GetNextStep());
        Assert.Equal(Vector2.Zero, new CombinedPath().GetNextStep());
    }

    /// <summary>
    /// The speed is pasted in as JSON array text. The flag is written out by hand because C# would
    /// print True with a capital, which JSON does not accept.
    /// </summary>
    private static string Mover(string mode, string speed, bool canUse = true, float rotation = 0) => $$"""
        { "name": "mover", "position": [0, 0, 0], "rotation": {{F(rotation)}},
          "components": [ { "type": "Rigidbody2D" }, { "type": "BoxCollider2D", "Size": [0.5, 0.5] },
                          { "type": "MoveScript", "moveType": "{{mode}}", "Speed": {{speed}}, "CanUseRigidBody": {{(canUse ? "true" : "false")}} } ] }
        """;

    [Fact]
    public void The_body_velocity_mode_holds_the_body_at_its_speed_so_gravity_cannot_build_up()
    {
        using var w = Create(Mover("BodyVelocity", "[2, 0]"));
        w.StepSeconds(1);
        // each step starts from the set speed, so only one step of gravity shows, never a second's worth
        Assert.Equal(2, Body("mover").Velocity.X, 4);
        // One step of gravity is about 9.8 × 0.02 = 0.196, just inside the limit; two steps adding
        // up would already fall outside it.
        Assert.InRange(Body("mover").Velocity.Y, -0.2f, 0f);
        Assert.InRange(Body("mover").Position.Y, -0.25f, 0f);
        Assert.InRange(Body("mover").Position.X, 1.8f, 2.1f);
    }

    [Fact]
    public void Without_leave_to_use_the_body_the_mover_leaves_it_to_gravity()
    {
        using var w = Create(Mover("BodyVelocity", "[2, 0]", canUse: false));
        w.StepSeconds(0.5f);
        Assert.Equal(0, Body("mover").Velocity.X, 4);
        // Half a second of free fall reaches about -4.9, which the mover would have prevented had
        // it held the body.
        Assert.True(Body("mover").Velocity.Y < -4);
    }

    [Fact]
    public void The_local_offset_mode_shifts_the_position_along_the_turned_direction_each_physics_step()
    {
        using var w = Create(Mover("LocalOffset", "[0.1, 0]", rotation: 90));
        // A kinematic body is not pulled by gravity, so the measured shift is the mover's alone.
        Get<Rigidbody2D>("mover").IsKinematic = true;
        var start = At("mover").Transform.Position;
        // Ten frames of 0.02 s run ten physics steps. Turned by 90 degrees, (0.1, 0) becomes (0,
        // 0.1), which adds up to 1 along y.
        w.Step(10, 0.02f);
        var moved = At("mover").Transform.Position - start;
        Assert.Equal(0, moved.X, 3);
        Assert.Equal(1, moved.Y, 3);
    }

    [Fact]
    public void A_paused_game_holds_the_moved_body_still()
    {
        using var w = Create(Mover("BodyVelocity", "[2, 0]"));
        w.StepSeconds(0.2f);
        ApplicationService.Instance.GamePaused = true;
        // One step lets the pause take hold before the reference position is read.
        w.Step(1, 0.02f);
        float x = Body("mover").Position.X;
        w.Step(10, 0.02f);
        Assert.Equal(0, Body("mover").Velocity.X);
        Assert.InRange(Body("mover").Velocity.Y, -0.2f, 0f); // zeroed before every step: no fall builds up
        Assert.Equal(x, Body("mover").Position.X);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_left_right_walker_turns_an_idle_entity_every_cycle_and_never_one_that_is_not(bool idle, int turns)
    {
        using var w = Create("""{ "name": "walker", "components": [ { "type": "SpriteRenderer" }, { "type": "EntityBase" } ] }""");
        var e = Get<EntityBase>("walker");
        e.OnStart();
        e.AddAnimatedState(EntityBase.States.Idle1, "rest", isIdle: true, stopsVelocity: false);
        e.AddAnimatedState(EntityBase.States.WalkState, "walk", isIdle: false, stopsVelocity: false);
        // As this entity has only two states, the setting keeps a request for any other number
        // from throwing.
        e.Switcher!.allowsStringStates = true;
        // Assigned directly instead of through SetAnimatedState, as this entity has no animator to
        // play a state on.
        e.Switcher.CurrentState = idle ? EntityBase.States.Idle1 : EntityBase.States.WalkState;
        var walker = new LeftRight(e);
        int flips = 0;
        bool left = e.FacingLeft;
        for (int i = 0; i < 6 * 60; i++)
        {
            // The walker is a plain object that the world does not update, so the test calls it by
            // hand, after Step has moved the time on.
            w.Step();
            walker.Update();
            // A turn is a change of facing between two frames. Over the 360 frames the idle entity
            // must turn exactly twice, the other not once.
            if (e.FacingLeft != left) flips++;
            left = e.FacingLeft;
        }
        Assert.Equal(turns, flips);
    }
}
