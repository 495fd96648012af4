/*
 * Checks the point and circle queries of Physics2D, the layer masks that filter them, and the
 * aiming of scripts at a collider. Box, Pictured and Sprite assemble scene JSON from fragments, so
 * each test places colliders with just the depth, layer and pictures it needs. The point tests pin
 * down which collider counts as front-most; the others cover exact shapes, moves within a frame
 * and reading masks from content. Most queries run straight after the scene is created, without a
 * physics step.
 */
using System.Numerics;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Maths;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Each box is 2 × 2 around y = 0, so boxes with the same x cover one another. The sprite
    /// fragment goes on the object itself, and childSprite on a grandchild.
    /// </summary>
    private static string Box(string name, float z = 0, string layer = "Default", string sprite = "", bool trigger = false, float x = 0,
        string childSprite = "") => $$"""
        { "name": "{{name}}", "layer": "{{layer}}", "position": [{{x}}, 0, {{z}}],
          "components": [ { "type": "BoxCollider2D", "Size": [2, 2], "IsTrigger": {{(trigger ? "true" : "false")}} }{{sprite}} ]{{Pictured(childSprite)}} }
        """;

    /// <summary>Children that carry the object's picture ("art/body") and, after it, a badge drawn over it.</summary>
    private static string Pictured(string childSprite) => childSprite.Length == 0 ? "" : $$"""
        , "children": [ { "name": "art", "children": [ { "name": "body", "components": [ {{childSprite.TrimStart(',', ' ')}} ] } ] },
                        { "name": "badge", "components": [ {{Sprite("Default", 50).TrimStart(',', ' ')}} ] } ]
        """;

    /// <summary>
    /// Starts with a comma so that it can follow another component; Pictured trims the comma off
    /// where the sprite comes first in its list.
    /// </summary>
    private static string Sprite(string layer, int order) =>
        $$""", { "type": "SpriteRenderer", "SortingLayerName": "{{layer}}", "SortingOrder": {{order}} }""";

    /// <summary>
    /// A sort text is "layer/order", with "art:" in front when the sprite sits on a child, or empty
    /// for no sprite. The rules apply in turn, each deciding only when the ones before it tie.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, "", "", "b")]                                              // lower z is nearer the camera
    [InlineData(-2f, 0f, "", "", "a")]
    [InlineData(0f, 0f, "Foreground/0", "Default/5", "a")]                          // then the higher sorting layer
    [InlineData(0f, 0f, "Default/1", "Default/2", "b")]                             // then the higher order
    [InlineData(0f, 0f, "Default/3", "Default/3", "b")]                             // then the later collider
    [InlineData(0f, 0f, "", "", "b")]
    [InlineData(0f, 0f, "Background/0", "", "a")]                                   // a sprite beats none
    [InlineData(0f, 0f, "art:Default/5", "Default/3", "a")]                         // a picture on a child counts for an object without its own:
    [InlineData(0f, 0f, "art:Default/1", "Default/2", "b")]                         // the first one below it, not a badge drawn over it
    [InlineData(0f, 0f, "art:Default/0", "", "a")]
    public void The_point_query_returns_the_front_most_collider(float za, float zb, string sortA, string sortB, string expected)
    {
        static string SpriteOf(string s)
        {
            if (s.Length == 0) return "";
            // Without a colon IndexOf gives -1, so the slice starts at 0 and keeps the whole text;
            // for "art:Default/5" it starts at 4 and leaves "Default/5".
            var parts = s[(s.IndexOf(':', StringComparison.Ordinal) + 1)..].Split('/');
            return Sprite(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        static string Of(string name, float z, string sort) => sort.StartsWith("art:", StringComparison.Ordinal)
            ? Box(name, z, childSprite: SpriteOf(sort))
            : Box(name, z, sprite: SpriteOf(sort));
        // Object a comes before b in the scene, which makes b the later collider when all else
        // ties.
        using var s = PhysicsScene.Create(Of("a", za, sortA) + "," + Of("b", zb, sortB));
        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f))?.Name);
        // all of them, front first: the same choice, then the one behind it
        Assert.Equal([expected, expected == "a" ? "b" : "a"], Physics2D.OverlapPointAll(new Vector2(0.5f, 0.5f)).Select(c => c.Name));
    }

    [Fact]
    public void All_colliders_at_a_point_come_front_first_on_the_query_layers()
    {
        // The box on Ignore Raycast has the lowest z, so it would come first if the default layers
        // let it through; the one at x = 10 never covers the point.
        using var s = PhysicsScene.Create(string.Join(",",
            Box("back", z: 3), Box("front", z: -3), Box("middle", z: 0, trigger: true), Box("hidden", z: -5, layer: "Ignore Raycast"), Box("aside", x: 10)));
        Assert.Equal(["front", "middle", "back"], Physics2D.OverlapPointAll(new Vector2(0.5f, 0.5f)).Select(c => c.Name));
        Assert.Equal(["hidden", "front", "middle", "back"], Physics2D.OverlapPointAll(new Vector2(0.5f, 0.5f), Physics2D.AllLayers).Select(c => c.Name));
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(5, 5)));
    }

    [Fact]
    public void The_point_query_skips_ignore_raycast_by_default_counts_triggers_and_tests_the_exact_shape()
    {
        // The three objects stand 10 apart, so each point below can meet only one of them.
        using var s = PhysicsScene.Create(Box("hidden", z: -5, layer: "Ignore Raycast") + "," + Box("zone", trigger: true, x: 10) + ","
            + """{ "name": "disc", "position": [20, 0], "components": [ { "type": "CircleCollider2D", "Radius": 1 } ] }""");
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0)));
        Assert.Equal("hidden", Physics2D.OverlapPoint(new Vector2(0, 0), Physics2D.AllLayers)?.Name);
        Assert.Equal("zone", Physics2D.OverlapPoint(new Vector2(10, 0))?.Name);
        // This point is about 0.85 from the disc's centre and inside its radius of 1; the next is
        // about 1.13 away.
        Assert.Equal("disc", Physics2D.OverlapPoint(new Vector2(20.6f, 0.6f))?.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(20.8f, 0.8f))); // inside the circle's box, outside the circle
        Assert.False(LayerMask.GetMask("Ignore Raycast").Contains(0));
        // The default mask has every bit set but bit 2, the Ignore Raycast layer.
        Assert.Equal(~(1 << 2), Physics2D.DefaultRaycastLayers);
    }

    [Fact]
    public void The_point_query_sees_objects_moved_in_the_same_frame()
    {
        using var s = PhysicsScene.Create(Box("a"));
        s.Steps(1);
        // No step follows the move, so the queries must take up the new position by themselves.
        s.Object("a").Transform.Position = new Vector3(30, 0, 0);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Equal("a", Physics2D.OverlapPoint(new Vector2(30, 0))?.Name);
        Assert.True(s.Get<Collider2D>("a").OverlapPoint(new Vector2(30.9f, -0.9f)));
    }

    [Theory]
    [InlineData("Ground", "floor")]
    [InlineData("Wall", "wall")]
    [InlineData("Ground,Wall", "floor,wall")]
    [InlineData("Water", "")]
    public void The_circle_query_returns_the_colliders_on_the_mask_layers(string layers, string expected)
    {
        // The floor's top and the wall's left side are both 0.5 from the origin, within the
        // circle's 0.6. The plain disc lies right at the origin but on the Default layer, so only
        // the mask keeps it out.
        using var s = PhysicsScene.Create(
            """{ "name": "floor", "layer": "Ground", "position": [0, -1], "components": [ { "type": "BoxCollider2D", "Size": [10, 1] } ] },"""
            + """{ "name": "wall", "layer": "Wall", "position": [1, 0], "components": [ { "type": "BoxCollider2D", "Size": [1, 3] } ] },"""
            + """{ "name": "plain", "position": [0, 0], "components": [ { "type": "CircleCollider2D", "Radius": 0.2 } ] }""");
        var mask = LayerMask.GetMask(layers.Split(','));
        var all = Physics2D.OverlapCircleAll(new Vector2(0, 0), 0.6f, mask);
        Assert.Equal(expected, string.Join(",", all.Select(c => c.Name)));
        // The single query must return the first of the list, or null when the list is empty, as
        // for Water.
        Assert.Equal(all.FirstOrDefault(), Physics2D.OverlapCircle(new Vector2(0, 0), 0.6f, mask));
    }

    [Fact]
    public void The_circle_query_tests_the_exact_shapes()
    {
        using var s = PhysicsScene.Create("""{ "name": "box", "components": [ { "type": "BoxCollider2D", "Size": [2, 2] } ] }""");
        // the probe's box reaches over the box's corner, the probe circle does not
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(1.5f, 1.5f), 0.65f, Physics2D.AllLayers));
        // The corner is at (1, 1). From (1.5, 1.5) it is about 0.71 away, beyond the radius of
        // 0.65; from (1.4, 1.4) it is about 0.57 away and within it.
        Assert.Single(Physics2D.OverlapCircleAll(new Vector2(1.4f, 1.4f), 0.65f, Physics2D.AllLayers));
    }

    /// <summary>
    /// A bare number is taken as the mask's bits, not as a layer index: 5 means layers 0 and 2. An
    /// empty list gives a mask that holds no layer.
    /// </summary>
    [Theory]
    [InlineData("[\"Ground\", \"Wall\"]", (1 << 10) | (1 << 9))]
    [InlineData("\"Enemy\"", 1 << 8)]
    [InlineData("5", 5)]
    [InlineData("[]", 0)]
    public void A_layer_mask_reads_from_layer_names_or_a_number(string json, int expected)
    {
        using var s = PhysicsScene.Create($$"""{ "name": "m", "components": [ { "type": "MaskHolder", "mask": {{json}} } ] }""");
        Assert.Equal(expected, s.Get<MaskHolder>("m").mask.Value);
    }

    [Fact]
    public void A_layer_mask_with_an_unknown_layer_is_a_content_error()
    {
        // The error comes while the scene is being created, before any step, and names both the
        // unknown layer and the component's field.
        var e = Assert.Throws<InvalidOperationException>(() =>
            PhysicsScene.Create("""{ "name": "m", "components": [ { "type": "MaskHolder", "mask": ["Ground", "Lava"] } ] }"""));
        Assert.Contains("unknown layer 'Lava'", e.Message, StringComparison.Ordinal);
        Assert.Contains("MaskHolder.mask", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Layer_names_and_masks_follow_the_project()
    {
        using var s = PhysicsScene.Create("");
        Assert.Equal(10, LayerMask.NameToLayer("Ground"));
        Assert.Equal(-1, LayerMask.NameToLayer("Lava"));
        Assert.Equal("Enemy", LayerMask.LayerToName(8));
        // Unlike a mask read from content, GetMask passes over the unknown name Lava and keeps the
        // bits of the other two.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Enemy", "Wall", "Lava").Value);
    }

    [Fact]
    public void Scripts_aim_at_the_centre_of_an_object_collider()
    {
        // The box is offset by 1 from its object at (2, 1), so its centre is (3, 1); aiming at the
        // object's own position would give a different x.
        using var s = PhysicsScene.Create("""
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera", "OrthographicSize": 5 } ] },
            { "name": "target", "position": [2, 1], "components": [ { "type": "BoxCollider2D", "Offset": [1, 0] } ] }
            """);
        var player = new ScriptPlayer([], s.World.Runtime, s.World.Input);
        var p = player.ScreenPointOf(s.Object("target"));
        // 720 px show 10 units: 72 px per unit, the centre of the screen is (640, 360)
        Assert.NotNull(p);
        // Three units right of the centre give 640 + 216 = 856, and one unit up gives 360 + 72 =
        // 432, so screen y grows upwards here.
        Assert.Equal(640 + 3 * 72f, p.Value.X, 2);
        Assert.Equal(360 + 1 * 72f, p.Value.Y, 2);
    }
}
