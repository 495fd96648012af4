/*
 * Exercises the extension methods for scene objects, sprite renderers, vectors, sequences and
 * rigid bodies. The search, activity, colour and visibility tests share the scene in Tree, opened
 * by World. The explosion tests use BodyWorld, which holds one body without gravity; they step
 * once, apply the force, and let PushOverOneStep turn the velocity gained back into a force.
 */
using Commons;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Tests.core;

public sealed class SceneObjectExtensionsTests
{
    /// <summary>
    /// The order and the repeated names matter to the searches: "lock" occurs both below "a" and
    /// directly below "snowman", and "inner" is active itself but sits under the inactive "off".
    /// </summary>
    private const string Tree = """
        { "objects": [ { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
          { "name": "snowman", "children": [
            { "name": "a", "children": [ { "name": "lock", "children": [ { "name": "coalDeep" } ] }, { "name": "coalB", "active": false } ] },
            { "name": "lock" },
            { "name": "coalC" },
            { "name": "off", "active": false, "children": [ { "name": "inner" } ] } ] },
          { "name": "edge", "position": [8.6, 0, 0], "components": [ { "type": "SpriteRenderer", "Sprite": "s.svg" } ] },
          { "name": "far", "position": [12, 0, 0], "components": [ { "type": "SpriteRenderer", "Sprite": "s.svg" } ] } ] }
        """;

    /// <summary>
    /// The tree is stored as the Empty scene, which the world opens when no other scene is named.
    /// The 100-pixel drawing comes out one unit wide, so the sprite at x = 8.6 spans 8.1 to 9.1.
    /// </summary>
    private static TestWorld World() => GameWorld.Create(new Dictionary<string, string>
    {
        ["scenes/Empty.json"] = Tree,
        ["s.svg"] = """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"/>""",
    });

    [Fact]
    public void The_name_search_goes_deep_before_wide_and_never_looks_at_the_start()
    {
        using var w = World();
        var snowman = w.Object("snowman");
        // The walk goes down into "a" before it looks at the next sibling, so the deeper lock wins
        // over snowman/lock.
        Assert.Equal("snowman/a/lock", snowman.GetChildByName("lock")!.Path);
        Assert.Null(snowman.GetChildByName("snowman"));
        Assert.Equal("snowman/off/inner", snowman.GetChildByName("inner")!.Path);
    }

    [Fact]
    public void The_prefix_search_lists_inactive_objects_in_pre_order()
    {
        using var w = World();
        Assert.Equal(["coalDeep", "coalB", "coalC"], w.Object("snowman").GetChildrenByNameStart("coal").Select(o => o.Name));
        // An empty prefix matches every descendant: a, lock, coalDeep, coalB, lock, coalC, off and
        // inner make 8. The start object is not among them.
        Assert.Equal(8, w.Object("snowman").GetChildrenByNameStart("").Count);
        Assert.Empty(w.Object("snowman").GetChildrenByNameStart("zzz"));
    }

    [Fact]
    public void Child_activity_is_the_effective_one_and_setting_it_sets_the_own_flag()
    {
        using var w = World();
        var snowman = w.Object("snowman");
        // The own flag of "inner" is still on here; the answer is false because its parent "off"
        // is inactive. That is why the check after the call reads ActiveSelf, which the parent
        // does not affect.
        Assert.False(snowman.IsChildActive("inner"));
        snowman.SetChildActivity("inner", false);
        Assert.False(snowman.GetChildByName("inner")!.ActiveSelf);
        Assert.True(snowman.IsChildActive("coalC"));
    }

    [Fact]
    public void Alpha_keeps_the_colour_and_is_not_clamped()
    {
        using var w = World();
        var sr = w.Object("edge").GetComponent<SpriteRenderer>()!;
        sr.Color = new Color(1, 0.5f, 0.2f, 1);
        sr.SetAlpha(0.5f);
        Assert.Equal(new Color(1, 0.5f, 0.2f, 0.5f), sr.Color);
        sr.SetAlpha(1.5f);
        Assert.Equal(1.5f, sr.Color.A);
    }

    [Fact]
    public void A_renderer_partly_over_the_view_edge_is_visible_one_beyond_it_is_not()
    {
        using var w = World();
        var cam = Camera.Main!;
        Assert.True(w.Object("edge").GetComponent<SpriteRenderer>()!.IsVisibleFrom(cam)); // view ends at 8.89, sprite spans 8.1..9.1
        Assert.False(w.Object("far").GetComponent<SpriteRenderer>()!.IsVisibleFrom(cam));
    }

    [Fact]
    public void MoveBy_adds_offsets()
    {
        Assert.Equal(new Vector2(1.5f, 2.5f), new Vector2(0.5f, 0.5f).MoveBy(1, 2));
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(0.5f, 1, 1).MoveBy(new Vector3(0.5f, 1, 2)));
        var seen = new List<int>();
        new[] { 3, 1, 2 }.ForEach(seen.Add);
        Assert.Equal([3, 1, 2], seen);
    }
    /// <summary>
    /// A sequence that records the end of its walk. The finally block runs when the walk reaches
    /// its end or when a started enumerator is disposed, which foreach does even when its body
    /// throws.
    /// </summary>
    private sealed class Watched(params int[] items) : IEnumerable<int>
    {
        public bool Released { get; private set; }

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                foreach (int i in items) yield return i;
            }
            finally
            {
                Released = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Fact]
    public void ForEach_stops_at_a_failing_action_passes_the_failure_on_and_releases_the_walk()
    {
        var source = new Watched(1, 2, 3);
        var seen = new List<int>();
        var e = Assert.Throws<InvalidOperationException>(() => source.ForEach(i =>
        {
            // The item is recorded before the throw, so 2 is in the list although its action
            // failed, and 3 is missing because the walk stopped.
            seen.Add(i);
            if (i == 2) throw new InvalidOperationException("boom");
        }));
        Assert.Equal("boom", e.Message);
        Assert.Equal([1, 2], seen);
        Assert.True(source.Released);
    }

    /// <summary>
    /// With gravity off, the velocity comes from the explosion alone. In this raw string single
    /// braces are JSON and double braces insert a value.
    /// </summary>
    private static TestWorld BodyWorld(float x, float y) => GameWorld.Create(new Dictionary<string, string>
    {
        ["scenes/Empty.json"] = $$"""
            { "objects": [ { "name": "body", "position": [{{x}}, {{y}}, 0],
                "components": [ { "type": "Rigidbody2D", "Mass": 1, "GravityScale": 0 }, { "type": "CircleCollider2D", "Radius": 0.1 } ] } ] }
            """,
    });

    /// <summary>The velocity the body picked up from the forces of the next physics step (mass 1).</summary>
    private static Vector2 PushOverOneStep(TestWorld w, Rigidbody2D body)
    {
        // Stops at the first step that shows a velocity, so later steps add nothing to the
        // reading. When no push is expected, all five steps run and the result stays zero.
        for (int i = 0; i < 5 && body.Velocity == Vector2.Zero; i++) w.Step();
        // A force acting for one step on mass 1 gives a velocity of force × step time, so the
        // division returns the force.
        return body.Velocity / Kelvaro.Engine.Facades.Time.FixedDeltaTime;
    }

    /// <summary>
    /// The force is 10 × (1 − distance / 4) along the line from the point to the body. For (-1.2,
    /// 1.6) the distance is 2, so 5 acts along (-0.6, 0.8) and gives (-3, 4). At distance 8 the
    /// factor is -1, which turns the push into a pull.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0, 0, "AddExplosionForce (0.0, 0.0, 0.0)")]      // at the radius: no push
    [InlineData(2, 0, 5, 0, "AddExplosionForce (5.0, 0.0, 0.0)")]      // half the radius: half the force, away from the point
    [InlineData(0, -8, 0, 10, "AddExplosionForce (0.0, 10.0, 0.0)")]   // twice the radius: pulled back with the full force
    [InlineData(-1.2f, 1.6f, -3, 4, "AddExplosionForce (-3.0, 4.0, 0.0)")]
    public void An_explosion_pushes_by_the_unclamped_falloff_and_logs_the_force(float x, float y, float fx, float fy, string line)
    {
        using var w = BodyWorld(x, y);
        w.Step();
        var body = w.Object("body").GetComponent<Rigidbody2D>()!;
        body.AddExplosionForce(10, new Vector3(0, 0, 0), 4);
        Assert.Equal(line, w.LogLines.Last());
        var push = PushOverOneStep(w, body);
        Assert.Equal(fx, push.X, 2);
        Assert.Equal(fy, push.Y, 2);
    }

    [Fact]
    public void The_lifting_explosion_adds_an_upward_push_independent_of_distance_and_logs_nothing()
    {
        using var w = BodyWorld(2, 0);
        w.Step();
        var body = w.Object("body").GetComponent<Rigidbody2D>()!;
        // Counted after the first step, so that entries from starting the scene do not blur the
        // comparison.
        int lines = w.Log.Entries.Count;
        body.AddExplosionForce(10, Vector3.Zero, 4, 1);
        Assert.Equal(lines, w.Log.Entries.Count);
        var push = PushOverOneStep(w, body);
        // The lift leaves the sideways part alone: distance 2 of radius 4 still gives half of 10.
        Assert.Equal(5, push.X, 2);
        Assert.Equal(7.5f, push.Y, 2); // 10 × (1 − 1/4)
    }

    [Fact]
    public void An_explosion_at_the_body_itself_or_with_no_radius_pushes_nothing_sideways()
    {
        using var w = BodyWorld(0, 0);
        w.Step();
        var body = w.Object("body").GetComponent<Rigidbody2D>()!;
        // At distance zero there is no direction to push in, and the expected outcome is a zero
        // force that is still logged.
        body.AddExplosionForce(10, Vector3.Zero, 4);
        Assert.Equal("AddExplosionForce (0.0, 0.0, 0.0)", w.LogLines.Last());
        // A radius of zero cannot be divided by; the call reports it in the log and leaves the
        // body alone.
        body.AddExplosionForce(10, Vector3.Zero, 0);
        Assert.Contains("radius must be above 0", w.LogLines.Last(), StringComparison.Ordinal);
        // Both calls are followed by three steps, so that a force left waiting by either would
        // show as a velocity.
        w.Step(3);
        Assert.Equal(Vector2.Zero, body.Velocity);
    }
}
