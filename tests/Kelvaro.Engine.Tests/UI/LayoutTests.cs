/*
 * Checks where anchors, pivots, canvas scale and screen size put widgets, in screen pixels with y
 * running upwards. Each test loads a canvas, then compares Transform.Position, which is the pivot,
 * and the rectangles of RectTransform with values worked out by hand. Some changes are read back
 * at once and others after a Step, and that difference is part of what is tested. The two Near
 * helpers compare to three decimals, to allow for float rounding.
 */
using System.Numerics;
using Kelvaro.Engine.Maths;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Z is left out on purpose: layout is checked in the screen plane only.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    private static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// In the stretched case a size of −20 is added to the parent's, giving 1260 × 700 from (10,
    /// 10). In the top-right case the offset −5 is scaled by 0.5, so the pivot is at 1280 − 2.5 =
    /// 1277.5. With ScaleWithScreenWidth the scale is 1280 / 640 = 2, so the pivot is at 640 + 100
    /// × 2 = 840 and the width is 100.
    /// </summary>
    [Theory]
    // rect fields, scaler fields; expected pivot in screen pixels and screen rect (1280×720 screen)
    [InlineData("""  "SizeDelta": [200, 100] """, "", 640f, 360f, 540f, 310f, 200f, 100f)]
    [InlineData(""" "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "AnchoredPosition": [10, 20], "SizeDelta": [100, 50] """,
        """ "ScaleFactor": 2 """, 20f, 40f, 20f, 40f, 200f, 100f)]
    [InlineData(""" "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [-20, -20] """, "", 640f, 360f, 10f, 10f, 1260f, 700f)]
    [InlineData(""" "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "AnchoredPosition": [-5, -5], "SizeDelta": [100, 40] """,
        """ "ScaleFactor": 0.5 """, 1277.5f, 717.5f, 1227.5f, 697.5f, 50f, 20f)]
    [InlineData(""" "AnchoredPosition": [100, 0], "SizeDelta": [50, 50] """,
        """ "ScaleMode": "ScaleWithScreenWidth", "ReferenceWidth": 640 """, 840f, 360f, 790f, 310f, 100f, 100f)]
    public void Anchors_and_pivot_place_the_pivot_in_screen_pixels(string rect, string scaler, float px, float py, float rx, float ry, float rw, float rh)
    {
        using var w = UiScene.World(UiScene.Canvas("ui", UiScene.Widget("panel", rect, UiScene.Image), scaler));
        var panel = w.Object("panel");
        Near(new Vector3(px, py, 0), panel.Transform.Position);
        Near(new Rect(rx, ry, rw, rh), panel.GetComponent<RectTransform>()!.ScreenRect);
        w.Step();
        Near(new Vector3(px, py, 0), panel.Transform.Position); // the frame's layout agrees with the one at load
    }

    [Fact]
    public void A_child_is_anchored_in_its_parents_rectangle()
    {
        using var w = UiScene.World(UiScene.Canvas("ui",
            UiScene.Widget("panel", """ "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "AnchoredPosition": [100, 100], "SizeDelta": [400, 200] """, "",
                UiScene.Widget("corner", """ "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "SizeDelta": [50, 50] """) + "," +
                UiScene.Widget("fill", """ "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] """))));
        var corner = w.Object("corner").GetComponent<RectTransform>()!;
        // The panel covers x 100 to 500 and y 100 to 300, and the corner hangs by its own
        // top-right pivot from the panel's. In the parent's space that leaves 400 − 50 = 350 and
        // 200 − 50 = 150.
        Near(new Vector3(500, 300, 0), corner.Transform.Position);
        Near(new Rect(350, 150, 50, 50), corner.Rect); // in the parent's space, whose pivot is its lower-left corner
        // Full anchors with size zero give the parent's rectangle exactly.
        Near(new Rect(100, 100, 400, 200), w.Object("fill").GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void Moving_a_widget_to_another_widgets_position_keeps_it_there_and_scale_turns_about_the_pivot()
    {
        // The two widgets have different anchors, so copying the anchored position would not bring
        // them together. At scale 1.5, "b" sits at 1280 − 150 = 1130 and 80 × 1.5 = 120.
        using var w = UiScene.World(UiScene.Canvas("ui",
            UiScene.Widget("a", UiScene.Box(-300, 0, 40)) + "," + UiScene.Widget("b", """ "AnchorMin": [1, 0], "AnchorMax": [1, 0], "AnchoredPosition": [-100, 80], "SizeDelta": [40, 40] """),
            """ "ScaleFactor": 1.5 """));
        var a = w.Object("a");
        var b = w.Object("b");
        a.Transform.Position = b.Transform.Position;
        // Steps run the layout again, which would pull "a" back to its old place if the new
        // position had not been taken over.
        w.Step(2);
        Near(b.Transform.Position, a.Transform.Position);
        Near(new Rect(1100, 90, 60, 60), a.GetComponent<RectTransform>()!.ScreenRect);
        var anchored = a.GetComponent<RectTransform>()!.AnchoredPosition; // the move was taken into the layout
        // Inverts the layout for a widget anchored at the centre: pixels from (640, 360), divided
        // by the scale, give about (326.667, −160).
        Assert.Equal((1130f - 640f) / 1.5f, anchored.X, 3);
        Assert.Equal((120f - 360f) / 1.5f, anchored.Y, 3);

        a.Transform.LocalScale = new Vector3(2, 2, 1);
        w.Step();
        Near(b.Transform.Position, a.Transform.Position);
        // Doubling the scale turns 60 pixels into 120 around an unmoved pivot: 1130 − 60 = 1070
        // and 120 − 60 = 60.
        Near(new Rect(1070, 60, 120, 120), a.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void A_scale_factor_set_from_code_and_a_new_screen_size_move_the_widgets()
    {
        using var w = UiScene.World(UiScene.Canvas("ui", UiScene.Widget("a", UiScene.Box(100, 50, 10)), """ "ScaleFactor": 1 """));
        var a = w.Object("a");
        Near(new Vector3(740, 410, 0), a.Transform.Position);

        // The offset (100, 50) doubles to (200, 100) around the centre.
        w.Object("ui").GetComponent<CanvasScaler>()!.ScaleFactor = 2; // at once, as game code reads positions right after
        Near(new Vector3(840, 460, 0), a.Transform.Position);

        // The new centre is (960, 540), so the pivot lands at (1160, 640). The new size is checked
        // after a step, unlike the scale factor above.
        w.Runtime.Screen.Resize(1920, 1080);
        w.Step();
        Near(new Vector3(1160, 640, 0), a.Transform.Position);
        Near(new Rect(1150, 630, 20, 20), a.GetComponent<RectTransform>()!.ScreenRect);
    }

    [Fact]
    public void A_copy_made_under_a_canvas_is_laid_out_at_once()
    {
        using var w = UiScene.World(UiScene.Canvas("ui", UiScene.Widget("template", UiScene.Box(100, -50, 20)), """ "ScaleFactor": 2 """));
        var template = w.Object("template");
        // The zero position passed in does not decide the place: the copied anchored position
        // does, 640 + 100 × 2 = 840 and 360 − 50 × 2 = 260.
        var copy = Kelvaro.Engine.Scenes.SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, w.Object("ui").Transform);
        Near(new Vector3(840, 260, 0), copy.Transform.Position);
        // Takes effect without a step, as the next line reads the position straight away.
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 0);
        Near(new Vector3(640, 360, 0), copy.Transform.Position);
    }
}
