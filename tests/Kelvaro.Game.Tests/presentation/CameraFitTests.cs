/*
 * Checks how the camera frames a level at different window shapes. Two of the tests start real
 * content through ContentWorld, step it once and then read Camera.Main, which is static and
 * therefore refers to whichever world is current. The sizing rule is also tested alone, as plain
 * arithmetic without a world.
 */
using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests.presentation;

/// <summary>A level keeps its designed width in view at every window shape: narrow screens show more sky, never less level.</summary>
public sealed class CameraFitTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void Every_part_and_slot_of_the_first_level_is_in_view_and_the_ground_keeps_its_place(int width, int height)
    {
        // The reference world is read and disposed before the second one starts, because both are
        // reached through the same Camera.Main.
        float designBottom;
        using (var design = ContentWorld.Start("Scene1"))
        {
            design.Step();
            designBottom = Camera.Main!.ViewRect.YMin;
        }
        using var w = ContentWorld.Start("Scene1", screenWidth: width, screenHeight: height);
        w.Step();
        var view = Camera.Main!.ViewRect;
        // Slots are collected with includeInactive, so a slot that is hidden at the start must
        // still fit into the view.
        var shown = w.Object("parts").GetComponentsInChildren<SpriteRenderer>()
            .Concat(w.Object("snowman1/placeholders").GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
        foreach (var r in shown)
        {
            var b = r.Bounds;
            Assert.True(b.Min.X >= view.XMin && b.Max.X <= view.XMax && b.Min.Y >= view.YMin && b.Max.Y <= view.YMax,
                $"{width}x{height}: {r.SceneObject.Name} spans x {b.Min.X:0.00}..{b.Max.X:0.00}, y {b.Min.Y:0.00}..{b.Max.Y:0.00}; " +
                $"the view x {view.XMin:0.00}..{view.XMax:0.00}, y {view.YMin:0.00}..{view.YMax:0.00}");
        }
        // the view's bottom stays where the 16:9 design has it: no empty band under the ground, no ground cut off
        Assert.Equal(designBottom, view.YMin, 3);
        Assert.True(w.Get<SpriteRenderer>("ground").Bounds.Min.Y <= view.YMin);
    }

    /// <summary>
    /// The size is the larger of 5 and designWidth / (2 * aspect), with a design width of 17.78.
    /// For 4:3 that gives 17.78 / 2.667 = 6.6667; for 21:9 it would give 3.81, so 5 stays.
    /// </summary>
    [Theory]
    [InlineData(16f / 9f, 5f)]
    [InlineData(21f / 9f, 5f)]
    [InlineData(4f / 3f, 6.6667f)]
    [InlineData(5f / 4f, 7.1111f)]
    public void The_orthographic_size_grows_only_when_the_screen_is_narrower_than_the_design(float aspect, float size)
    {
        Assert.Equal(size, CameraFit.OrthographicSizeFor(aspect, 10f * 16 / 9, 5f), 3);
    }

    [Fact]
    public void The_danger_markers_keep_to_the_side_edges_of_a_wide_screen()
    {
        using var w = ContentWorld.Start("Scene1", screenWidth: 2560, screenHeight: 1080);
        w.Step();
        var view = Camera.Main!.ViewRect;
        // The inset comes from the component, so retuning it in the scene does not break the test.
        // The "right" object has no inset and sits on the edge itself.
        float inset = w.Get<ScreenEdgeMarkers>("Main Camera").inset;
        Assert.InRange(w.Object("Main Camera/dangerR").Transform.Position.X, view.XMax - inset - 0.05f, view.XMax - inset + 0.05f);
        Assert.InRange(w.Object("Main Camera/dangerL").Transform.Position.X, view.XMin + inset - 0.05f, view.XMin + inset + 0.05f);
        Assert.InRange(w.Object("Main Camera/right").Transform.Position.X, view.XMax - 0.05f, view.XMax + 0.05f);
    }
}
