/*
 * Dumps a small scene through RunDump.WriteTo into memory, parses the JSON back and checks both
 * the numbers written and the keys left out. Objects are looked up by their path, which for these
 * root objects is just their name.
 */
using System.Text.Json;
using Kelvaro.Engine.CommandLine;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class ViewDumpTests
{
    [Fact]
    public void The_dump_holds_the_screen_the_cameras_half_height_and_the_box_of_every_sprite_drawn()
    {
        // a 200 x 100 px sprite at 100 px per unit is 2 x 1 units; scaled by 1.5 and moved to (3, -2)
        const string svg = """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"/>""";
        // Only "box" is drawn. The other three have no bounds for different reasons: "hidden" has
        // a disabled renderer, "empty" has a renderer without a sprite, and "cam" has no renderer.
        using var w = TestWorld.Create(new Dictionary<string, string>
        {
            ["sprites/box.svg"] = svg,
            ["scenes/Empty.json"] = """
                { "objects": [
                  { "name": "cam", "tag": "MainCamera", "position": [1, 0, -10], "components": [ { "type": "Camera", "OrthographicSize": 4.5 } ] },
                  { "name": "box", "position": [3, -2, 0], "scale": [1.5, 1.5, 1], "components": [ { "type": "SpriteRenderer", "Sprite": "sprites/box.svg" } ] },
                  { "name": "hidden", "components": [ { "type": "SpriteRenderer", "Sprite": "sprites/box.svg", "enabled": false } ] },
                  { "name": "empty", "components": [ { "type": "SpriteRenderer" } ] }
                ] }
                """,
        }, project: TestProject.Default with { Screen = (800, 600) });

        using var stream = new MemoryStream();
        // The writer buffers, so it has to be disposed before ToArray; otherwise the JSON could be
        // read incomplete.
        using (var writer = new Utf8JsonWriter(stream)) RunDump.WriteTo(w.Runtime, writer, null);
        using var doc = JsonDocument.Parse(stream.ToArray());
        var root = doc.RootElement;
        var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);

        Assert.Equal([800, 600], root.GetProperty("screen").EnumerateArray().Select(v => v.GetInt32()));
        Assert.Equal(4.5, objects["cam"].GetProperty("orthographicSize").GetDouble(), 4);
        // The order is min x, min y, max x, max y. The scaled box is 3 x 1.5 units, so it spans 3
        // ± 1.5 and -2 ± 0.75.
        Assert.Equal([1.5, -2.75, 4.5, -1.25], objects["box"].GetProperty("bounds").EnumerateArray().Select(v => v.GetDouble()));
        Assert.False(objects["box"].TryGetProperty("orthographicSize", out _));
        Assert.False(objects["hidden"].TryGetProperty("bounds", out _));
        Assert.False(objects["empty"].TryGetProperty("bounds", out _));
        Assert.False(objects["cam"].TryGetProperty("bounds", out _));
    }
}
