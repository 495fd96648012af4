/*
 * Checks what RunDump writes about UI objects: the string of a text, and a "visible" flag on
 * canvases only. The scene has three canvases and one plain object, is changed from code, and its
 * dump is parsed and looked up by object path.
 */
using System.Text.Json;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class UiDumpTests
{
    [Fact]
    public void The_dump_holds_every_texts_string_and_whether_each_canvas_shows()
    {
        using var w = UiScene.World(
            UiScene.Canvas("hud", UiScene.Widget("score", "", """{ "type": "Text", "Content": "12" }""")) + "," +
            UiScene.Canvas("pause", "", extraComponents: """{ "type": "CanvasGroup", "Alpha": 0 }""") + "," +
            UiScene.Canvas("over", "") + "," +
            """{ "name": "world" }""");
        w.Object("over").SetActive(false);
        w.Object("score").GetComponent<Text>()!.Content = "13";

        using var stream = new MemoryStream();
        // The writer is disposed at the end of this statement, which flushes its buffer; without
        // that the stream could lack part of the JSON when ToArray reads it.
        using (var writer = new Utf8JsonWriter(stream)) RunDump.WriteTo(w.Runtime, writer, null);
        using var doc = JsonDocument.Parse(stream.ToArray());
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);

        Assert.Equal("13", objects["hud/score"].GetProperty("text").GetString());
        Assert.True(objects["hud"].GetProperty("visible").GetBoolean());
        // This canvas is active but hidden by its group's alpha of 0, while "over" is hidden by
        // being inactive.
        Assert.False(objects["pause"].GetProperty("visible").GetBoolean());
        Assert.False(objects["over"].GetProperty("visible").GetBoolean());
        Assert.False(objects["world"].TryGetProperty("visible", out _));
        Assert.False(objects["hud"].TryGetProperty("text", out _));
    }
}
