/*
 * Runs small 2D physics scenes step by step and compares the bodies with numbers worked out by
 * hand. Most tests describe a scene as JSON, let PhysicsScene build it, advance it with Steps and
 * read the result through the Rigidbody2D or the object's transform; a few build objects in code
 * to reach states that content cannot express. Order matters: a body joins the world when a step
 * runs, so many tests take one step before they push a body or look at its library counterpart.
 * Disabling, destroying and moving an object are likewise checked only after a further step.
 */
using System.Numerics;
using Kelvaro.Engine.Maths;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// The expected falls are computed from this number, so they hold only while the scenes run
    /// with the same gravity.
    /// </summary>
    private const float G = -9.81f;
    private const float Dt = PhysicsScene.Dt;

    [Fact]
    public void A_body_falls_as_the_semi_implicit_euler_integrator_predicts_at_50_hz()
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ball("ball", 0, 50));
        var rb = s.Body("ball");
        const int n = 25;
        s.Steps(n);
        // v_k = k·g·dt and y_k = y_0 + Σ v_k·dt: the velocity is integrated first, then the position
        float v = n * G * Dt;
        // The sum 1 + 2 + … + n is n(n + 1) / 2, which is 325 for 25 steps: 50 − 9.81 · 0.0004 ·
        // 325 = 48.7247. The continuous formula gives 48.7738, so the 0.049 between them is enough
        // to tell the two apart at three decimals.
        float y = 50 + G * Dt * Dt * n * (n + 1) / 2f;
        Assert.Equal(v, rb.Velocity.Y, 3);
        Assert.Equal(y, rb.Position.Y, 3);
        // The object's transform must show the same height as the body, so a step has to write its
        // result back to the object.
        Assert.Equal(y, s.Object("ball").Transform.Position.Y, 3);
        // and not the continuous 50 + g·t²/2, which lies a visible distance away after half a second
        Assert.True(MathF.Abs(50 + 0.5f * G * 0.25f - y) > 0.04f);
    }

    [Theory]
    [InlineData(ForceMode2D.Force, 0.1f)]   // Δv = F / m · dt = 10 / 2 · 0.02
    [InlineData(ForceMode2D.Impulse, 5f)]   // Δv = F / m
    public void A_force_acts_over_one_step_and_an_impulse_at_once(ForceMode2D mode, float expectedDv)
    {
        // The body argument starts with a comma because it continues a list of JSON members.
        // Gravity is off so that nothing but the push changes the velocity, and a mass of 2 makes
        // a forgotten division by mass visible.
        using var s = PhysicsScene.Create(PhysicsScene.Ball("ball", 0, 0, body: """, "GravityScale": 0, "Mass": 2"""));
        var rb = s.Body("ball");
        // This step lets the body join the world, so the push below meets a live body; the next
        // test covers the push that comes earlier.
        s.Steps(1);
        rb.AddForce(new Vector2(10, 0), mode);
        s.Steps(1);
        Assert.Equal(expectedDv, rb.Velocity.X, 4);
        s.Steps(3); // the force does not linger
        Assert.Equal(expectedDv, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_force_given_before_the_body_joined_the_world_is_applied_when_it_joins()
    {
        using var s = PhysicsScene.Create("");
        var obj = new SceneObject("late");
        var rb = obj.AddComponent<Rigidbody2D>();
        obj.AddComponent<CircleCollider2D>();
        // With gravity on, the one step would add −9.81 · 0.02 = −0.1962 to the velocity and hide
        // whether the impulse arrived whole.
        rb.GravityScale = 0;
        // No step has run since the component was added, so the impulse has to be kept until the
        // body joins.
        rb.AddForce(new Vector2(0, 3), ForceMode2D.Impulse);
        s.Steps(1);
        Assert.Equal(3f, rb.Velocity.Y, 4); // mass 1
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, "circle", 2f, 0.25f)]  // I = m r² / 2 with r = 0.5
    [InlineData(RigidbodyType2D.Dynamic, "box", 3f, 1.25f)]     // I = m (w² + h²) / 12 with 1 × 2
    public void Mass_sets_the_mass_and_gives_the_matching_rotational_inertia(RigidbodyType2D type, string shape, float mass, float inertia)
    {
        // Both shapes give round numbers: the circle 2 · 0.5² / 2 = 0.25, the box 3 · (1² + 2²) /
        // 12 = 1.25.
        string collider = shape == "circle" ? """{ "type": "CircleCollider2D", "Radius": 0.5 }""" : """{ "type": "BoxCollider2D", "Size": [1, 2] }""";
        using var s = PhysicsScene.Create($$"""
            { "name": "b", "components": [ { "type": "Rigidbody2D", "BodyType": "{{type}}", "Mass": {{mass}}, "GravityScale": 0 }, {{collider}} ] }
            """);
        s.Steps(1);
        var body = s.Body("b").Body!;
        Assert.Equal(mass, body.Mass, 3);
        Assert.Equal(inertia, body.Inertia, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Linear_drag_slows_by_one_minus_drag_times_dt_each_step(float drag)
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ball("ball", 0, 0, body: $$""", "GravityScale": 0, "LinearDrag": {{drag}}, "Velocity": [10, 0]"""));
        s.Steps(10);
        // With drag 2 a step multiplies the speed by 1 − 2 · 0.02 = 0.96, so ten steps leave 10 ·
        // 0.96¹⁰ ≈ 6.648. Dividing by 1.04 instead would leave about 6.756, so three decimals pin
        // down the form of the damping as well as its strength.
        Assert.Equal(10f * MathF.Pow(1 - drag * Dt, 10), s.Body("ball").Velocity.X, 3);
    }

    [Fact]
    public void Angular_drag_slows_the_turning()
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ball("ball", 0, 0, body: """, "GravityScale": 0, "AngularDrag": 1, "AngularVelocity": 90"""));
        s.Steps(10);
        // Drag 1 makes the factor 0.98, and 90 · 0.98¹⁰ is about 73.54.
        Assert.Equal(90f * MathF.Pow(1 - Dt, 10), s.Body("ball").AngularVelocity, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_scale_scales_the_fall(float scale)
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ball("ball", 0, 50, body: $$""", "GravityScale": {{scale}}"""));
        s.Steps(20);
        Assert.Equal(20 * G * scale * Dt, s.Body("ball").Velocity.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_ignores_gravity_and_pushes_dynamic_bodies()
    {
        using var s = PhysicsScene.Create(
            """{ "name": "pusher", "components": [ { "type": "Rigidbody2D", "IsKinematic": true, "Velocity": [2, 0] }, { "type": "BoxCollider2D" } ] },"""
            + PhysicsScene.Ball("ball", 1.5f, 0, body: """, "GravityScale": 0"""));
        // Fifty steps are one second, which takes the pusher from 0 to 2, past the ball's starting
        // place at 1.5. With its gravity off, the ball can end up ahead only by being pushed.
        s.Steps(50);
        var pusher = s.Object("pusher").Transform.Position;
        Assert.Equal(2f, pusher.X, 2);
        // The pusher sets no gravity scale, so a height of 0 shows that gravity leaves a kinematic
        // body alone.
        Assert.Equal(0f, pusher.Y, 4);
        // Contact with the ball must not slow the pusher: a kinematic body gives a push and takes
        // none.
        Assert.Equal(2f, s.Body("pusher").Velocity.X, 4);
        var ball = s.Object("ball").Transform.Position;
        Assert.True(ball.X > pusher.X + 0.9f, $"the ball ({ball.X}) should be ahead of the pusher ({pusher.X})");
        Assert.True(s.Body("ball").Velocity.X > 1.5f);
    }

    [Theory]
    [InlineData("FreezePositionX", true, false)]
    [InlineData("FreezePositionY", false, true)]
    [InlineData("FreezePosition", true, true)]
    [InlineData("None", false, false)]
    public void Frozen_axes_keep_their_position_under_pushes_and_gravity(string constraints, bool xKept, bool yKept)
    {
        // The ball keeps its normal gravity, which tests the Y axis, while the impulse below tests
        // X. The row with "None" proves that both really move a free ball, so the frozen rows
        // cannot pass by accident.
        using var s = PhysicsScene.Create(PhysicsScene.Ball("ball", 1, 5, body: $$""", "Constraints": "{{constraints}}" """));
        var rb = s.Body("ball");
        s.Steps(1);
        rb.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        s.Steps(20);
        var p = s.Object("ball").Transform.Position;
        Assert.Equal(xKept, MathF.Abs(p.X - 1) < 1e-4f);
        Assert.Equal(yKept, MathF.Abs(p.Y - 5) < 1e-4f);
        // The comparison is exact: a frozen axis must lose its velocity altogether, not just have
        // its position held.
        Assert.Equal(xKept, rb.Velocity.X == 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frozen_rotation_keeps_the_rotation(bool frozen)
    {
        string constraints = frozen ? "FreezeRotation" : "None";
        using var s = PhysicsScene.Create(PhysicsScene.Ground + "," + $$"""
            { "name": "box", "position": [0, 0.6], "components": [ { "type": "Rigidbody2D", "Constraints": "{{constraints}}" }, { "type": "BoxCollider2D" } ] }
            """);
        var rb = s.Body("box");
        s.Steps(1);
        // Both the spin and the sideways push, which rubs the box against the ground, try to turn
        // it. A frozen body has to ignore a spin that was set directly too.
        rb.AngularVelocity = 180;
        rb.AddForce(new Vector2(3, 0), ForceMode2D.Impulse);
        s.Steps(10);
        float z = MathUtil.ZAngle(s.Object("box").Transform.Rotation);
        // Exactly 0 is asked for, so even a tiny drift counts as a turn of the frozen box.
        Assert.Equal(frozen, z == 0f);
    }

    [Fact]
    public void Moving_the_transform_from_code_teleports_the_body_and_keeps_its_velocity()
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ball("ball", 0, 0, body: """, "GravityScale": 0, "Velocity": [1, 0]"""));
        s.Steps(5);
        s.Object("ball").Transform.Position = new Vector3(10, 3, 0);
        s.Steps(1);
        // The new place is taken over before the step integrates: the body starts at 10 and then
        // moves 1 · 0.02 to 10.02. A teleport applied after the integration would leave it at 10.
        Assert.Equal(10 + Dt, s.Body("ball").Position.X, 4);
        Assert.Equal(3f, s.Body("ball").Position.Y, 4);
        Assert.Equal(1f, s.Body("ball").Velocity.X, 4);
    }

    [Fact]
    public void Move_position_carries_a_kinematic_body_to_the_target_in_one_step()
    {
        using var s = PhysicsScene.Create("""
            { "name": "k", "components": [ { "type": "Rigidbody2D", "BodyType": "Kinematic" }, { "type": "BoxCollider2D" } ] }
            """);
        s.Steps(1);
        s.Body("k").MovePosition(new Vector2(1, 2));
        s.Steps(1);
        // Compared without a tolerance, so the body has to land on the target itself and not
        // within rounding of it.
        Assert.Equal(new Vector2(1, 2), s.Object("k").Transform.Position.Xy());
        // The carry must leave no velocity behind, or the body would travel on past its target in
        // the next step.
        Assert.Equal(Vector2.Zero, s.Body("k").Velocity);
    }

    [Fact]
    public void A_resting_body_goes_to_sleep_and_wakes_when_asked()
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ground + "," + PhysicsScene.Ball("ball", 0, 0.6f));
        // Three seconds give the ball time to drop, settle on the ground and stay still long
        // enough to fall asleep.
        s.Steps(150);
        var rb = s.Body("ball");
        Assert.True(rb.IsSleeping);
        rb.WakeUp();
        Assert.False(rb.IsSleeping);
    }

    [Fact]
    public void Disabled_or_destroyed_bodies_leave_the_world_and_a_scene_change_leaves_none()
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ball("a", 0, 0) + "," + PhysicsScene.Ball("b", 3, 0) + "," + PhysicsScene.Ground);
        s.Steps(1);
        // Two balls and the ground: static scenery counts as a library body too.
        Assert.Equal(3, s.Physics.LibraryBodyCount);

        s.Body("a").Enabled = false;
        s.Steps(1);
        Assert.Equal(2, s.Physics.LibraryBodyCount);
        Assert.Equal(2, s.Physics.ColliderCount); // a's collider went with its body
        s.Body("a").Enabled = true;
        s.Steps(1);
        Assert.Equal(3, s.Physics.LibraryBodyCount);

        SceneObject.Destroy(s.Object("b"));
        // Destruction takes effect at the end of a frame, so the second step is the first to run
        // without the object.
        s.Steps(2);
        Assert.Equal(2, s.Physics.LibraryBodyCount);

        s.World.Runtime.Scenes.Load("Second");
        s.Steps(1);
        // The ground must be gone as well, so the count is 0 and not 1; leftovers of the old scene
        // would show up here.
        Assert.Equal(0, s.Physics.LibraryBodyCount);
        Assert.Equal(0, s.Physics.ColliderCount);
    }

    [Fact]
    public void Destroying_only_the_body_leaves_its_collider_as_a_static_one()
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ball("ball", 0, 5));
        s.Steps(1);
        // Only the component is destroyed; the object and its collider live on.
        SceneObject.Destroy(s.Body("ball"));
        s.Steps(1); // the body goes at the end of this frame
        // The height is read after the frame in which the body goes, as the ball may still fall
        // during that frame. From here on it must not change at all, hence the exact comparison
        // below.
        float y = s.Object("ball").Transform.Position.Y;
        s.Steps(30);
        Assert.Equal(y, s.Object("ball").Transform.Position.Y);
        // The point query shows that the collider is still in the world at that place, and not
        // merely still attached to the object.
        Assert.Same(s.Get<Collider2D>("ball"), Physics2D.OverlapPoint(new Vector2(0, y)));
        Assert.Null(s.Get<Collider2D>("ball").AttachedRigidbody);
    }

    [Fact]
    public void Clearing_is_kinematic_makes_a_kinematic_body_dynamic_and_leaves_a_static_one()
    {
        var k = new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic };
        // False means only "not kinematic": a kinematic body has to become something else, but a
        // static one already satisfies it and keeps its type. Neither body has joined a world
        // here.
        k.IsKinematic = false;
        var st = new Rigidbody2D { BodyType = RigidbodyType2D.Static };
        st.IsKinematic = false;
        Assert.Equal(RigidbodyType2D.Dynamic, k.BodyType);
        Assert.Equal(RigidbodyType2D.Static, st.BodyType);
    }

    /// <summary>
    /// A value that is not finite (a division by a zero distance, say) is refused and the old one stays, as a transform
    /// refuses one: handed to the physics library, it would make the body's place not finite too.
    /// </summary>
    [Theory]
    [InlineData("velocity", float.NaN)]
    [InlineData("velocity", float.PositiveInfinity)]
    [InlineData("angular", float.NegativeInfinity)]
    [InlineData("drag", float.NaN)]
    [InlineData("angularDrag", float.NaN)]
    [InlineData("gravity", float.NaN)]
    [InlineData("gravity", float.PositiveInfinity)]
    [InlineData("rotation", float.NaN)]
    public void A_value_that_is_not_finite_leaves_the_body_as_it_was(string what, float bad)
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ball("ball", 0, 0, body: """, "LinearDrag": 0.5, "AngularDrag": 0.25, "GravityScale": 0.5"""));
        var rb = s.Body("ball");
        var t = s.Object("ball").Transform;
        rb.Velocity = new Vector2(1, 2);
        rb.AngularVelocity = 30;
        // A real turn is set first, so that a refused rotation must leave this one and cannot pass
        // by falling back to no turn.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        t.LocalRotation = turned;
        switch (what)
        {
            // Only X is bad, yet the whole vector must be refused: taking over the valid Y would
            // turn (1, 2) into (1, 0).
            case "velocity": rb.Velocity = new Vector2(bad, 0); break;
            case "angular": rb.AngularVelocity = bad; break;
            case "drag": rb.LinearDrag = bad; break;
            case "angularDrag": rb.AngularDrag = bad; break;
            case "gravity": rb.GravityScale = bad; break;
            default: t.LocalRotation = new Quaternion(bad, 0, 0, 1); break; // an axis made from a zero-length direction
        }

        // Everything is compared at once, so a refused value may not disturb its neighbours
        // either. This comes before the steps, since drag and gravity then change the velocity by
        // right.
        Assert.Equal((new Vector2(1, 2), 30f, 0.5f, 0.25f, 0.5f, turned), (rb.Velocity, rb.AngularVelocity, rb.LinearDrag, rb.AngularDrag, rb.GravityScale, t.LocalRotation));
        s.Steps(10);
        Assert.True(float.IsFinite(rb.Position.X) && float.IsFinite(rb.Position.Y) && float.IsFinite(rb.Velocity.Y) && float.IsFinite(rb.Rotation), $"{rb.Position} {rb.Velocity} {rb.Rotation}");
    }

    /// <summary>
    /// A body or collider destroyed leaves nothing behind in the physics world: not in the library's pools of removed
    /// fixtures and bodies, and not in the world's records when its object was switched off long before it was destroyed
    /// (a creature that fell out of play and was cleaned up later), which held the object and all on it until the scene
    /// unloaded.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_destroyed_body_or_collider_is_let_go_also_when_it_was_switched_off_first(bool switchedOffFirst, bool withBody)
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ground);
        // The object is made and destroyed in a separate method so that no local variable here can
        // keep it alive.
        var gone = Spawn(s, switchedOffFirst, withBody);
        s.Steps(3);

        // An object with a finalizer survives the first collection; once its finalizer has run,
        // the second one can free it and what it held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive, "the physics world still holds the destroyed object");
        Assert.NotNull(s.Object("ground")); // the scene itself runs on
    }

    /// <summary>
    /// Inlined into the test, the local obj could count as a live reference until the test ends,
    /// and the check would fail with nothing leaking.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Spawn(PhysicsScene s, bool switchedOffFirst, bool withBody)
    {
        var obj = new SceneObject("crate");
        // Without a body the collider stands in the world as a static one, which must be let go
        // just as well.
        if (withBody) obj.AddComponent<Rigidbody2D>();
        obj.AddComponent<BoxCollider2D>();
        s.Steps(2);
        if (switchedOffFirst)
        {
            // The steps after switching off take the object out of the simulation before it is
            // destroyed, so its destruction finds it already absent.
            obj.SetActive(false);
            s.Steps(2);
        }
        SceneObject.Destroy(obj);
        s.Steps(1);
        // A weak reference lets the caller watch the collider without keeping it alive. If the
        // destroyed object no longer yields its collider, the object itself is watched instead.
        return new WeakReference(obj.GetComponent<Collider2D>() ?? (object)obj);
    }
}
