/*
 * Checks the list of items the UI hands to a renderer: which widgets are in it, in what order, and
 * with what colour, size and place. Each test builds a scene, calls CollectDrawList and inspects
 * the typed items, images, texts and components the canvas draws in their place. No frame is
 * stepped in between, so the values come from the state at load plus what the test sets directly.
 */
using System.Numerics;
using Kelvaro.Engine.Maths;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class DrawListTests
{
    /// <summary>Stands in for a particle system: a component the canvas draws in its place.</summary>
    public sealed class Sparkles : Behaviour, ICanvasDrawn;

    /// <summary>
    /// Invariant formatting, as 0.5 written "0,5" under another culture would break the JSON.
    /// </summary>
    private static string Group(float alpha) => FormattableString.Invariant($$"""{ "type": "CanvasGroup", "Alpha": {{alpha}} }""");

    /// <summary>
    /// Lets a test compare the order as plain names. An item of a kind not listed gives "?", which
    /// fails the comparison instead of passing unseen.
    /// </summary>
    private static string Name(UiDrawItem item) => item switch
    {
        UiImageItem i => i.Image.Name,
        UiTextItem t => t.Text.Name,
        UiComponentItem c => c.Component.Name,
        _ => "?",
    };

    [Theory]
    // alpha of the form's group, of the inner group; the alpha expected on the panel's image and on the text
    [InlineData(1f, 1f, 0.8f, 1f)]
    [InlineData(0.5f, 1f, 0.4f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.4f, 0.25f)]
    public void Canvas_groups_multiply_their_alpha_into_everything_below(float formAlpha, float innerAlpha, float imageA, float textA)
    {
        // The panel sits between the two groups, so its image takes only the outer alpha: 0.8 ×
        // 0.5 = 0.4. The label is under both: 0.5 × 0.5 = 0.25. The groups themselves draw
        // nothing, so two items are expected.
        using var w = UiScene.World(UiScene.Canvas("ui",
            UiScene.Widget("form", UiScene.Box(0, 0, 400), Group(formAlpha),
                UiScene.Widget("panel", UiScene.Box(0, 0, 300), """{ "type": "Image", "Color": [1, 0, 0, 0.8] }""",
                    UiScene.Widget("inner", UiScene.Box(0, 0, 200), Group(innerAlpha),
                        UiScene.Widget("label", UiScene.Box(0, 0, 100), """{ "type": "Text", "Content": "Snow" }"""))))));
        var items = w.Runtime.UI.CollectDrawList();
        var image = Assert.IsType<UiImageItem>(items[0]);
        var text = Assert.IsType<UiTextItem>(items[1]);
        Assert.Equal(2, items.Count);
        Assert.Equal(imageA, image.Color.A, 4);
        Assert.Equal(1f, image.Color.R); // straight colour: only the alpha changes
        Assert.Equal(textA, text.Color.A, 4);
        // The text item also carries the product of the groups by itself, apart from its colour.
        Assert.Equal(formAlpha * innerAlpha, text.Alpha, 4);
    }

    [Fact]
    public void A_group_at_alpha_zero_hides_its_subtree()
    {
        // The group sits on the same object as an image, so the test covers the group's own
        // graphic as well as the child's.
        using var w = UiScene.World(UiScene.Canvas("ui",
            UiScene.Widget("shown", UiScene.Box(0, 0, 10), UiScene.Image) + "," +
            UiScene.Widget("hidden", UiScene.Box(0, 0, 10), UiScene.Image + "," + Group(0), UiScene.Widget("child", UiScene.Box(0, 0, 10), UiScene.Image))));
        Assert.Equal(["shown"], w.Runtime.UI.CollectDrawList().Select(Name));

        var reused = w.Runtime.UI.CollectDrawList(); // a host's list from last frame, filled again
        // The list already holds one item here; a result of one again shows that it is emptied
        // before it is filled.
        w.Runtime.UI.CollectDrawList(reused);
        Assert.Equal(["shown"], reused.Select(Name));
    }

    [Fact]
    public void Items_come_back_to_front_with_canvas_drawn_components_in_their_place()
    {
        // The canvas "front" is written first but has the higher order, so its widget must come
        // last: sorting order beats content order. Within "back" the siblings keep their order,
        // whatever kind of item they give.
        using var w = UiScene.World(
            UiScene.Canvas("front", UiScene.Widget("f", UiScene.Box(0, 0, 10), UiScene.Image), order: 2) + "," +
            UiScene.Canvas("back",
                UiScene.Widget("b1", UiScene.Box(0, 0, 10), UiScene.Image) + "," +
                """{ "name": "fx", "position": [50, 60, 0], "components": [ { "type": "Sparkles" } ] },""" +
                UiScene.Widget("b2", UiScene.Box(0, 0, 10), """{ "type": "Text" }"""), order: 1),
            r => r.Register<Sparkles>());
        var items = w.Runtime.UI.CollectDrawList();
        Assert.Equal(["b1", "fx", "b2", "f"], items.Select(Name));
        var fx = Assert.IsType<UiComponentItem>(items[1]);
        // From the centre (640, 360) plus the position (50, 60), at scale 1.
        Assert.Equal(new Vector3(690, 420, 0), fx.LocalToScreen.Translation); // a plain object: canvas units from the canvas centre
    }

    [Fact]
    public void Sizes_are_pixels_the_canvas_units_times_the_scale()
    {
        using var w = UiScene.World(UiScene.Canvas("ui",
            UiScene.Widget("label", UiScene.Box(10, 0, 100), """{ "type": "Text", "Content": "Go", "FontSize": 20, "OutlineWidth": 1, "Alignment": "MiddleCenter", "Bold": true }"""),
            """ "ScaleFactor": 2 """));
        // Set after loading and read without a step, so the draw list must pick up the transform
        // as it is now.
        w.Object("label").Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        w.Object("label").Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var text = Assert.IsType<UiTextItem>(Assert.Single(w.Runtime.UI.CollectDrawList()));
        // Canvas scale 2 times local scale 1.5 makes 3: font 20 becomes 60, outline 1 becomes 3
        // and the 100-unit box 300 pixels. The pivot, 10 units right of centre, moves by the
        // canvas scale alone: 640 + 10 × 2 = 660. The rectangle then starts at 660 − 150 = 510 and
        // 360 − 150 = 210.
        Assert.Equal(60f, text.FontSize, 3);
        Assert.Equal(3f, text.OutlineWidth, 3);
        Assert.Equal(new Vector2(660, 360), text.Pivot);
        Assert.Equal(new Rect(510, 210, 300, 300), text.ScreenRect); // unturned, about the pivot
        Assert.Equal(MathF.PI / 2f, text.Rotation, 3);
        Assert.Equal(TextAnchor.MiddleCenter, text.Alignment);
        Assert.True(text.Bold);
    }
}
