/*
 * Checks how colliders turn object data into physics shapes and keep them in step with position,
 * rotation, scale, offset and parentage. Each test builds a small scene from JSON through
 * PhysicsScene, runs whole physics steps, then reads the fixtures, the bounds or point overlaps.
 * Changes to a transform are mostly followed by a step before the result is read. Expected numbers
 * come from the geometry, with tolerances where the solver or gradual growth leaves some slack.
 */
using System.Numerics;
using Kelvaro.Engine.Maths;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;

namespace Kelvaro.Engine.Tests.Physics;

public sealed class ColliderTests
{
    /// <summary>Grows its object's scale a little every physics step, as a rolling snow ball does.</summary>
    private static void Grow(PhysicsScene s, string name, float perStep, int steps)
    {
        // One step runs after each change, so the growth compounds: 70 steps of 0.01 give 1.01^70,
        // about 2.007.
        var t = s.Object(name).Transform;
        for (int i = 0; i < steps; i++)
        {
            t.LocalScale *= 1 + perStep;
            s.Steps(1);
        }
    }

    [Fact]
    public void Growing_by_scale_grows_the_collider_and_keeps_the_velocity()
    {
        // Without gravity nothing but the rebuilding of the collider could alter the velocity of 1
        // along x.
        using var s = PhysicsScene.Create(PhysicsScene.Ball("ball", 0, 0, body: """, "GravityScale": 0, "Velocity": [1, 0]"""));
        s.Steps(1);
        Grow(s, "ball", 0.01f, 70); // about × 2
        float scale = s.Object("ball").Transform.LocalScale.X;
        var circle = Assert.IsType<CircleShape>(Assert.Single(s.Get<Collider2D>("ball").Fixtures).Shape);
        // The radius may trail the scale by up to one percent, so the collider need not match the
        // very last small change.
        Assert.Equal(0.5f * scale, circle.Radius, 0.01f * scale);
        Assert.Equal(1f, s.Body("ball").Velocity.X, 4);
        Assert.Equal(1f, s.Body("ball").Body!.Mass, 3); // the mass stays what was asked
        var centre = s.Object("ball").Transform.Position.Xy();
        // A point 0.9 from the centre lies outside the first radius of 0.5 and inside the grown
        // one of about 1, so the query must see the new size.
        Assert.True(s.Get<Collider2D>("ball").OverlapPoint(centre + new Vector2(0.9f, 0)));
    }

    [Fact]
    public void A_resting_body_that_grows_does_not_report_its_contact_again()
    {
        // The ball starts 0.1 above its resting height and lands within the first 30 steps, before
        // it grows. The ground has no recorder, so the journal holds the ball's contacts only.
        using var s = PhysicsScene.Create(PhysicsScene.Ground + "," + PhysicsScene.Ball("ball", 0, 0.6f, """, { "type": "ContactRecorder" }"""));
        s.Steps(30);
        Grow(s, "ball", 0.02f, 40);
        s.Steps(20);
        Assert.Single(ContactRecorder.Journal);
        // Forty steps of 0.02 scale by about 2.21, so the radius and the resting height end near
        // 1.1.
        float r = 0.5f * s.Object("ball").Transform.LocalScale.X;
        Assert.Equal(r, s.Object("ball").Transform.Position.Y, 0.03f); // it stands on the ground at its new size
    }

    [Fact]
    public void A_static_collider_follows_its_object_and_its_scale()
    {
        // There is no Rigidbody2D here, so the transform alone moves the collider.
        using var s = PhysicsScene.Create("""{ "name": "slot", "components": [ { "type": "BoxCollider2D" } ] }""");
        var c = s.Get<Collider2D>("slot");
        s.Steps(1);
        s.Object("slot").Transform.Position = new Vector3(4, 4, 0);
        s.Object("slot").Transform.LocalScale = new Vector3(3, 1, 1);
        s.Steps(1);
        // The box is now 3 wide around x = 4 and 1 high around y = 4. It reaches x = 5.5 and y =
        // 4.5, so this point is inside only if both the move and the scale arrived.
        Assert.True(c.OverlapPoint(new Vector2(5.4f, 4.4f)));
        Assert.False(c.OverlapPoint(new Vector2(0, 0)));
        Assert.Equal(new Vector3(4, 4, 0), c.Bounds.Center);
        Assert.Equal(3f, c.Bounds.Size.X, 4);
        Assert.Equal(1f, c.Bounds.Size.Y, 4);
    }

    [Fact]
    public void Bounds_follow_rotation_scale_and_offset()
    {
        using var s = PhysicsScene.Create("""
            { "name": "box", "position": [1, 2, 3], "rotation": 45, "scale": [2, 2], "components": [ { "type": "BoxCollider2D", "Offset": [0.5, 0] } ] }
            """);
        // The bounds are read before any step has run.
        var b = s.Get<Collider2D>("box").Bounds;
        float h = MathF.Sqrt(2); // a 2 × 2 square turned by 45° spans 2·√2
        // The offset of 0.5 doubles to 1 with the scale, and the turn by 45° splits it into √0.5
        // along each axis.
        Assert.Equal(1 + MathF.Sqrt(0.5f), b.Center.X, 4);
        Assert.Equal(2 + MathF.Sqrt(0.5f), b.Center.Y, 4);
        Assert.Equal(3f, b.Center.Z);
        // Extents are half sizes, so half of the 2·√2 span is expected.
        Assert.Equal(h, b.Extents.X, 4);
        Assert.Equal(h, b.Extents.Y, 4);
    }

    [Fact]
    public void A_concave_polygon_is_split_into_convex_pieces()
    {
        using var s = PhysicsScene.Create("""
            { "name": "L", "components": [ { "type": "PolygonCollider2D", "Points": [[0, 0], [2, 0], [2, 1], [1, 1], [1, 2], [0, 2]] } ] }
            """);
        var c = s.Get<Collider2D>("L");
        s.Steps(1);
        // One convex shape cannot leave the notch open, so at least two fixtures are needed. The
        // points below probe both arms of the L.
        Assert.True(c.Fixtures.Count >= 2);
        Assert.True(c.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.True(c.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.False(c.OverlapPoint(new Vector2(1.5f, 1.5f))); // the notch
    }

    /// <summary>
    /// The rows are a bow tie whose sides cross, a list too short to enclose anything, and three
    /// points on one line.
    /// </summary>
    [Theory]
    [InlineData("[[0, 0], [1, 1], [1, 0], [0, 1]]", "edges that cross")]
    [InlineData("[[0, 0], [1, 0]]", "at least three points")]
    [InlineData("[[0, 0], [1, 0], [2, 0]]", "no area")]
    public void An_unusable_polygon_gets_no_shape_and_an_error_naming_the_object(string points, string problem)
    {
        using var s = PhysicsScene.Create($$"""
            { "name": "bad", "components": [ { "type": "PolygonCollider2D", "Points": {{points}} } ] }
            """);
        s.Steps(1);
        // The collider component stays on its object but holds no fixtures, and the scene keeps
        // stepping. The problem is reported through the log, not by an exception.
        Assert.Empty(s.Get<Collider2D>("bad").Fixtures);
        Assert.Contains(s.World.LogLines, l => l.Contains("'bad'", StringComparison.Ordinal) && l.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_polygon_with_many_corners_is_still_one_solid_outline()
    {
        // Sixteen corners on the unit circle, 22.5° apart, are more than one polygon of the
        // library holds by default.
        var corners = Enumerable.Range(0, 16).Select(i => $"[{MathF.Cos(i * MathF.PI / 8):0.####}, {MathF.Sin(i * MathF.PI / 8):0.####}]");
        using var s = PhysicsScene.Create($$"""
            { "name": "round", "components": [ { "type": "PolygonCollider2D", "Points": [{{string.Join(", ", corners)}}] } ] }
            """);
        var c = s.Get<Collider2D>("round");
        s.Steps(1);
        Assert.True(c.Fixtures.Count >= 2);
        // Points at the centre and towards several sides would reveal a gap between the pieces or
        // a piece left out.
        Assert.All(new[] { new Vector2(0, 0), new Vector2(0.8f, 0), new Vector2(0, -0.8f), new Vector2(-0.5f, 0.5f) }, p => Assert.True(c.OverlapPoint(p), $"{p} is inside"));
        Assert.False(c.OverlapPoint(new Vector2(0.9f, 0.9f)));
    }

    [Fact]
    public void A_ball_lands_on_an_edge_chain()
    {
        // The ball comes down across the joint at x = 0, where its left side ends, so the two
        // segments must act as one floor.
        using var s = PhysicsScene.Create("""
            { "name": "hill", "components": [ { "type": "EdgeCollider2D", "Points": [[-5, 0], [0, 0], [5, 0]] } ] },
            """ + PhysicsScene.Ball("ball", 0.5f, 3));
        s.Steps(100);
        Assert.Equal(0.5f, s.Object("ball").Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_collider_added_under_a_body_at_run_time_joins_that_body()
    {
        using var s = PhysicsScene.Create(PhysicsScene.Ball("ball", 0, 0, body: """, "GravityScale": 0"""));
        s.Steps(1);
        // The arm is built in code after the world has begun stepping. It has no body of its own,
        // so its box must find the ball's body through the parent.
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(s.Object("ball").Transform);
        arm.Transform.LocalPosition = new Vector3(2, 0, 0);
        var box = arm.AddComponent<BoxCollider2D>();
        s.Steps(1);
        Assert.Same(s.Body("ball"), box.AttachedRigidbody);
        // AttachedRigidbody is the component and HostBody the library body behind it; both must be
        // the ball's.
        Assert.Same(s.Body("ball").Body, box.HostBody);
        s.Body("ball").Velocity = new Vector2(0, 1);
        // Ten steps of 0.02 at speed 1 lift the arm by 0.2, so the box spans about -0.3 to 0.7.
        // The point at -0.4 was inside before the move and must be outside now.
        s.Steps(10);
        Assert.True(box.OverlapPoint(new Vector2(2, 0.2f)));
        Assert.False(box.OverlapPoint(new Vector2(2, -0.4f)));
    }
}
