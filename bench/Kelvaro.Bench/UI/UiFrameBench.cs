/*
 * Times three parts of the UI's work one by one: layout, finding the graphic under a point, and
 * collecting the draw list. Setup assembles the scene as JSON text and starts it in a test world.
 * The benchmarks then call the UI of that one running engine, without stepping frames in between.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.UI;
using Kelvaro.Testing;

namespace Kelvaro.Bench.UI;

/// <summary>
/// The UI's share of a frame on a busy screen: a canvas of forms with 40 buttons, each an image with a text
/// and an icon child (about 130 objects), laid out, hit at a point and turned into the draw list.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private TestWorld world = null!;
    private EngineRuntime rt = null!;

    [GlobalSetup]
    public void Setup()
    {
        var buttons = new StringBuilder();
        for (int i = 0; i < 40; i++)
        {
            // JSON allows no trailing comma, so the separator goes before each button but the
            // first.
            if (i > 0) buttons.Append(',');
            // Integer division makes rows of ten: button 23 is column 3, row 2, at x = -500 + 330
            // = -170 and y = 200 - 240 = -40.
            float x = -500 + (i % 10) * 110, y = 200 - (i / 10) * 120;
            // With two dollar signs, single braces are literal JSON and doubled ones insert
            // values; the invariant culture keeps the numbers valid JSON.
            buttons.Append(CultureInfo.InvariantCulture, $$"""
                { "name": "b{{i}}", "components": [ { "type": "RectTransform", "AnchoredPosition": [{{x}}, {{y}}], "SizeDelta": [100, 100] },
                    { "type": "Image" }, { "type": "Button" } ],
                  "children": [
                    { "name": "label", "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 0.3], "SizeDelta": [0, 0] }, { "type": "Text", "Content": "{{i}}" } ] },
                    { "name": "icon", "components": [ { "type": "RectTransform", "SizeDelta": [40, 40] }, { "type": "Image" } ] } ] }
                """);
        }
        string menu = $$"""
            { "objects": [ { "name": "ui", "components": [ { "type": "Canvas" }, { "type": "RectTransform" }, { "type": "CanvasScaler", "ScaleFactor": 1.2 } ],
              "children": [ { "name": "form", "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                { "type": "CanvasGroup", "Alpha": 0.9 }, { "type": "Image" } ], "children": [ {{buttons}} ] } ] } ] }
            """;
        world = TestWorld.Create(new Dictionary<string, string> { ["scenes/Menu.json"] = menu }, scene: "Menu",
            project: TestProject.Default with { Scenes = ["Menu"] }, stopOnError: false);
        rt = world.Runtime;
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Layout() => rt.UI.Layout();

    /// <summary>
    /// The result is returned so that the work cannot be optimised away.
    /// </summary>
    [Benchmark]
    public Graphic? Raycast() => rt.UI.Raycast(new Vector2(700, 300));

    [Benchmark]
    public int DrawList() => rt.UI.CollectDrawList().Count;
}
