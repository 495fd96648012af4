/*
 * Checks that scenes, templates and animator controllers accept a "generated" key at their top and
 * that the marker loosens nothing else. Scenes and templates are loaded through a TestWorld, the
 * controller through AnimatorControllerReader.Parse directly. The rejecting tests put the key on a
 * nested object, or another unknown key at a controller's top, and expect the usual unknown-key
 * error.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering;
using Kelvaro.Testing;

namespace Kelvaro.Engine.Tests.Content;

/// <summary>Generated files name their generator in a top-level "generated" key, which only a file's top may carry.</summary>
public sealed class GeneratedMarkerTests
{
    /// <summary>
    /// A bare key and value without braces or comma, so that it can be spliced in as the first
    /// entry of any object.
    /// </summary>
    private const string Marker = "\"generated\": \"tools/scenegen/levels.py: edit the generator, not this file\"";

    [Fact]
    public void A_scene_and_a_template_load_with_the_marker_at_their_top()
    {
        using var w = TestWorld.Create(new Dictionary<string, string>
        {
            ["scenes/Empty.json"] = $$"""{ {{Marker}}, "objects": [ { "prefab": "ball", "name": "ballBig" } ] }""",
            ["prefabs/ball.json"] = $$"""{ {{Marker}}, "name": "ball", "children": [ { "name": "marker" } ] }""",
        });
        Assert.NotNull(w.Object("ballBig").Transform.Find("marker"));
    }

    [Theory]
    [InlineData("scenes/Empty.json", """{ "objects": [ { "name": "a", "generated": "x" } ] }""", "scenes/Empty.json: object 'a', field 'generated': unknown key of an object entry")]
    [InlineData("prefabs/ball.json", """{ "name": "ball", "children": [ { "name": "b", "generated": "x" } ] }""", "prefabs/ball.json: object 'ball/b', field 'generated': unknown key of an object entry")]
    public void Below_the_top_the_marker_is_an_unknown_key(string file, string json, string expected)
    {
        // The indexer lets the second entry replace the first: for the scene row the default scene
        // is overwritten, for the template row the default stays and pulls in "ball". Add would
        // throw on the repeated key.
        var files = new Dictionary<string, string> { ["scenes/Empty.json"] = """{ "objects": [ { "prefab": "ball" } ] }""", [file] = json };
        var e = Assert.Throws<InvalidOperationException>(() => TestWorld.Create(files));
        // Looks for the text anywhere, because a template's error can arrive quoted inside the
        // message of the scene that uses it.
        Assert.Contains(expected, e.InnerException!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_controller_loads_with_the_marker_and_still_rejects_other_unknown_keys()
    {
        // Makes a sprite from the path alone, so no image file has to exist.
        static Sprite Load(string p) => new(p, p, 10, 10, 100);
        // Shared by the good and the bad controller, which leaves the first key as their only
        // difference.
        const string body = """
            "clips": { "idle": { "frameRate": 1, "tracks": [ { "frames": [ "sprites/a.svg" ] } ] } },
            "layers": [ { "name": "Base", "default": "idle", "states": [ { "name": "idle", "clip": "idle" } ] } ]
            """;

        var controller = AnimatorControllerReader.Parse("animations/eye.json", $$"""{ {{Marker}}, {{body}} }""", Load);
        // Reading the state back shows that the rest of the file was still parsed after the
        // marker.
        Assert.Equal(["idle"], controller.StateNames(0));

        var e = Assert.Throws<ContentException>(() => AnimatorControllerReader.Parse("animations/eye.json", $$"""{ "made": "by hand", {{body}} }""", Load));
        Assert.StartsWith("animations/eye.json: field 'made': unknown key", e.Message, StringComparison.Ordinal);
    }
}
