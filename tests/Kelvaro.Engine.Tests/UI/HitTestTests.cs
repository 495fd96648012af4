/*
 * Checks which widget a screen point hits, and that presses taken by the UI are kept from the
 * gesture events. The first test asks Raycast directly about stacks of overlapping widgets; the
 * second sends two fingers through the injected input and records what the gestures report. Both
 * rely on widgets centred at (640, 360) on the default 1280×720 screen.
 */
using System.Numerics;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class HitTestTests
{
    /// <summary>
    /// Gives each widget the same centred 100-unit square, so the widgets overlap fully and only
    /// the stacking rules decide which is hit.
    /// </summary>
    private static string Box(string name, string components = UiScene.Image, bool active = true) =>
        UiScene.Widget(name, UiScene.Box(0, 0, 100), components, active: active);

    [Theory]
    [InlineData("later sibling", "second")]
    [InlineData("child over parent", "child")]
    [InlineData("higher sorting order", "top")]
    [InlineData("equal order, later canvas", "late")]
    [InlineData("group lets presses through", "under")]
    [InlineData("group at alpha 0", "under")]
    [InlineData("inactive", "under")]
    [InlineData("disabled image", "under")]
    [InlineData("text", "under")]
    public void The_top_most_graphic_that_catches_presses_is_hit(string layout, string expected)
    {
        // In the cases expecting "under", "over" is the later sibling and would win if it caught
        // presses; the hit shows that it is skipped. "top" is written first but has the higher
        // order, so content order alone would give the wrong answer.
        string objects = layout switch
        {
            "later sibling" => UiScene.Canvas("ui", Box("first") + "," + Box("second")),
            "child over parent" => UiScene.Canvas("ui", UiScene.Widget("parent", UiScene.Box(0, 0, 300), UiScene.Image, Box("child"))),
            "higher sorting order" => UiScene.Canvas("front", Box("top"), order: 5) + "," + UiScene.Canvas("back", Box("bottom"), order: 0),
            "equal order, later canvas" => UiScene.Canvas("one", Box("early")) + "," + UiScene.Canvas("two", Box("late")),
            "group lets presses through" => UiScene.Canvas("ui", Box("under") + "," + Box("over", UiScene.Image + """, { "type": "CanvasGroup", "BlocksRaycasts": false }""")),
            "group at alpha 0" => UiScene.Canvas("ui", Box("under") + "," + Box("over", UiScene.Image + """, { "type": "CanvasGroup", "Alpha": 0 }""")),
            "inactive" => UiScene.Canvas("ui", Box("under") + "," + Box("over", active: false)),
            "disabled image" => UiScene.Canvas("ui", Box("under") + "," + Box("over", """{ "type": "Image", "enabled": false }""")),
            "text" => UiScene.Canvas("ui", Box("under") + "," + Box("over", """{ "type": "Text", "Content": "hi" }""")),
            _ => throw new ArgumentException(layout),
        };
        using var w = UiScene.World(objects);
        Assert.Equal(expected, w.Runtime.UI.Raycast(new Vector2(640, 360))?.Name);
        // Well outside even the 300-unit parent, which ends at x 790 and starts at y 210.
        Assert.Null(w.Runtime.UI.Raycast(new Vector2(900, 100))); // nothing there
    }

    [Fact]
    public void A_press_on_the_ui_never_reaches_the_gestures_but_one_beside_it_does()
    {
        using var w = UiScene.World(UiScene.Canvas("ui", UiScene.Widget("play", UiScene.Box(0, 0, 100), UiScene.Image + """, { "type": "Button" }""")));
        // Each event carries the finger's index where it has one, so anything leaking from finger
        // 0 shows as "down 0", "up 0" or "drag".
        var events = new List<string>();
        w.Runtime.Gestures.FingerDown += f => events.Add("down " + f.Index);
        w.Runtime.Gestures.FingerUp += f => events.Add("up " + f.Index);
        w.Runtime.Gestures.Drag += d => events.Add("drag");

        // Finger 0 goes down on the button and finger 1 on empty screen, in the same frame: the
        // decision is made per finger, not for the frame as a whole.
        w.Input.PointerDown(0, new Vector2(640, 360));
        w.Input.PointerDown(1, new Vector2(100, 100));
        w.Step();
        w.Input.PointerMove(0, new Vector2(100, 600)); // leaving the button does not hand the finger over
        w.Step();
        Assert.Equal([1], Gestures.Fingers.Select(f => f.Index));
        w.Input.PointerUp(0);
        w.Input.PointerUp(1);
        w.Step();
        // Finger 1 never moves, so a "drag" here could only have come from finger 0, whose press
        // belongs to the UI to its end.
        Assert.Equal(["down 1", "up 1"], events);
    }
}
