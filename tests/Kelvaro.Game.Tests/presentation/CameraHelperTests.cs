/*
 * Tests the camera components in a tiny scene made of JSON strings, where numbers can be worked
 * out by hand. World builds that scene around one camera and lets each test choose the component
 * beside it and append further objects. The tests then step frames, inject pointer input or move a
 * target, and read the result from CameraPosition. That property goes through the static
 * Camera.Main, so it needs a live world.
 */
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Game.Tests.presentation;

public sealed class CameraHelperTests
{
    // 1280×720 screen, orthographic half-height 5: 72 pixels per world unit.
    private const float Upp = 10f / 720f;
    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"/>""";

    /// <summary>
    /// The arguments are spliced into the JSON as they are: cameraComponents follows the Camera
    /// entry, and more lands after the closing brace of the camera object, so it must bring its own
    /// leading comma.
    /// </summary>
    private static TestWorld World(string cameraPosition = "[0, 0, -10]", string cameraComponents = "{ \"type\": \"CameraHelper\" }",
        string more = "") => GameWorld.Create(new Dictionary<string, string>
    {
        ["scenes/Empty.json"] = $$"""
            { "objects": [ { "name": "Main Camera", "tag": "MainCamera", "position": {{cameraPosition}},
                "components": [ { "type": "Camera", "OrthographicSize": 5 }, {{cameraComponents}} ] } {{more}} ] }
            """,
        ["s.svg"] = Svg,
    });

    private static Vector3 CameraPosition => Camera.Main!.Transform.Position;

    [Theory]
    [InlineData("[0, 0, -10]")]
    [InlineData("[3, -2, -10]")]
    public void A_screen_delta_gives_the_same_world_delta_wherever_the_camera_is(string start)
    {
        using var w = World(start);
        w.Step();
        var helper = CameraHelper.Instance!;
        // A zero delta still has z = -10, so the result is not a pure offset: a caller that adds
        // it to a position also shifts the depth.
        Assert.Equal(new Vector3(0, 0, -10), helper.GetWorldDelta(Vector2.Zero));
        var before = helper.GetWorldDelta(new Vector2(72, -36));
        // 72 pixels make 1 unit and -36 pixels make -0.5, with the sign of y kept.
        Assert.Equal(72 * Upp, before.X, 4);
        Assert.Equal(-36 * Upp, before.Y, 4);
        Camera.Main!.Transform.Position += new Vector3(5, 0, 0);
        var after = helper.GetWorldDelta(new Vector2(72, -36));
        Assert.Equal(before.X, after.X, 4);
        Assert.Equal(before.Y, after.Y, 4);
        Assert.Equal(new Vector3(0, 0, -10), helper.GetWorldDelta(Vector2.Zero));
    }

    /// <summary>
    /// BX is a placeholder for the x position, and the leading comma joins the entry to the camera
    /// object in World.
    /// </summary>
    private const string Border = """, { "name": "cameraBorderLeft", "position": [BX, 0, 0], "components": [ { "type": "SpriteRenderer", "Sprite": "s.svg" } ] }""";

    /// <summary>
    /// The half-width of the view is 5 * 1280 / 720 = 8.89 units, so a border at -30 is out of view
    /// and one at -8 is inside it.
    /// </summary>
    [Theory]
    [InlineData(-30f, -72f, 1f)]  // drag one unit left: the camera goes one unit right
    [InlineData(-30f, 72f, -1f)]  // drag right with the border far out of view: the camera goes left
    [InlineData(-8f, 72f, 0f)]    // drag right while the border shows: it stays
    [InlineData(-8f, -144f, 2f)]  // the border does not stop a move to the right
    public void Dragging_the_pointer_pans_the_camera_up_to_the_left_border(float borderX, float dragPixels, float expectedX)
    {
        using var w = World(cameraComponents: "{ \"type\": \"MainCamera\" }",
            more: Border.Replace("BX", borderX.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        w.Step();
        // The press gets a frame of its own, so the drag has a starting point before the first
        // move arrives.
        w.Input.PointerDown(0, new Vector2(640, 360));
        w.Step();
        for (int i = 1; i <= 4; i++)
        {
            w.Input.PointerMove(0, new Vector2(640 + dragPixels * i / 4, 360));
            w.Step();
        }
        w.Step(3); // the pointer rests: the world stays under it
        Assert.Equal(expectedX, CameraPosition.X, 3);
        w.Input.PointerUp(0);
        // A jump of 640 pixels after the release would pan the camera far away if the drag were
        // still going on.
        w.Input.PointerMove(0, new Vector2(0, 0));
        w.Step(2);
        Assert.Equal(expectedX, CameraPosition.X, 3);
    }

    [Fact]
    public void Smooth_follow_holds_the_target_where_it_was_on_screen_and_waits_at_time_scale_0()
    {
        using var w = World(cameraComponents: "{ \"type\": \"SmoothFollow2D\", \"target\": { \"ref\": \"hero\" } }", more: """, { "name": "hero", "position": [1, 1, 0] }""");
        w.Step();
        var hero = w.Object("hero").Transform;
        hero.Position += new Vector3(2, 0, 0);
        w.Step();
        // The hero began at (1, 1) with the camera at (0, 0), and that offset is kept: the hero at
        // (3, 1) puts the camera at (2, 0), not on top of the hero.
        Assert.Equal(2f, CameraPosition.X, 3);
        Assert.Equal(0f, CameraPosition.Y, 3);
        Kelvaro.Engine.Facades.Time.TimeScale = 0;
        hero.Position += new Vector3(1, 0, 0);
        w.Step(3);
        Assert.Equal(2f, CameraPosition.X, 3);
    }

    [Fact]
    public void Smooth_follow_without_a_target_leaves_the_camera()
    {
        using var w = World(cameraComponents: "{ \"type\": \"SmoothFollow2D\" }");
        w.Step(5);
        Assert.Equal(new Vector3(0, 0, -10), CameraPosition);
    }
}
