/*
 * Exercises the immediate-mode overlay (Overlay.Label and Overlay.Button) through a behaviour that
 * draws one label and one button in OnGUI. Each test builds a world from JSON whose single object
 * carries that behaviour. The tests then step the world and read back the click count, the
 * finger-down events or the recorded items, or call the overlay from outside a step to see it
 * refuse.
 */
using System.Numerics;
using Kelvaro.Engine.Maths;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class OverlayTests
{
    public sealed class DevPanel : Behaviour
    {
        public int Clicks;

        protected override void OnGUI()
        {
            Overlay.Label(new Rect(10, 50, 200, 20), "fps 60");
            // The rect covers x 10 to 110 and y 10 to 40 from the top left, so the test points
            // (50, 25) and (60, 30) are inside and (300, 300) is outside.
            if (Overlay.Button(new Rect(10, 10, 100, 30), "Skip")) Clicks++;
        }
    }

    private static TestWorld World() =>
        TestWorld.Create(new Dictionary<string, string> { ["scenes/Empty.json"] = """{ "objects": [ { "name": "dev", "components": [ { "type": "DevPanel" } ] } ] }""" },
            r => r.Register<DevPanel>());

    [Theory]
    // press and release points in top-left pixels (the screen is 720 high); whether it is a click; whether the gestures saw the finger
    [InlineData(50f, 25f, 60f, 30f, true, false)]
    [InlineData(50f, 25f, 300f, 300f, false, false)] // pressed inside, released outside
    [InlineData(300f, 300f, 50f, 25f, false, true)]  // pressed outside: not the overlay's
    public void An_overlay_button_clicks_when_pressed_and_released_inside_and_keeps_its_press(float px, float py, float rx, float ry, bool click, bool gesture)
    {
        using var w = World();
        int downs = 0;
        w.Runtime.Gestures.FingerDown += _ => downs++;
        w.Step(); // the first OnGUI pass records the button
        // Pointer input counts y from the bottom and overlay rects from the top, so the point is
        // flipped: 25 from the top goes in as 695.
        w.Input.PointerDown(0, new Vector2(px, 720 - py));
        w.Step();
        w.Input.PointerMove(0, new Vector2(rx, 720 - ry));
        w.Step();
        w.Input.PointerUp(0);
        w.Step();
        Assert.Equal(click ? 1 : 0, w.Object("dev").GetComponent<DevPanel>()!.Clicks);
        Assert.Equal(gesture ? 1 : 0, downs);
    }

    [Fact]
    public void The_host_gets_the_recorded_labels_and_buttons()
    {
        using var w = World();
        w.Step();
        var items = w.Runtime.UI.OverlayItems;
        Assert.Equal(2, items.Count);
        // Items keep the order of the calls in OnGUI, so the label comes first although it is
        // drawn lower.
        Assert.Equal((new Rect(10, 50, 200, 20), "fps 60", false), (items[0].Rect, items[0].Text, items[0].IsButton));
        Assert.Equal((new Rect(10, 10, 100, 30), "Skip", true), (items[1].Rect, items[1].Text, items[1].IsButton));
    }

    [Fact]
    public void Overlay_calls_outside_OnGUI_fail()
    {
        using var w = World();
        // A world exists here, so the exception comes from calling outside an OnGUI pass.
        Assert.Throws<InvalidOperationException>(() => Overlay.Label(new Rect(0, 0, 10, 10), "x"));
    }
}
