using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Tests.ui;
using Kelvaro;

namespace Kelvaro.Game.Tests.presentation;

/// <summary>On a level with snowmen beyond the screen, a marker at each edge points the way to them until they are finished.</summary>
public sealed class SnowmanMarkersTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void Each_edge_points_to_its_nearest_unfinished_snowman_beyond_the_view(int width, int height)
    {
        using var w = ContentWorld.Start("Scene8", screenWidth: width, screenHeight: height);
        w.Step();
        var cam = Camera.Main!;
        var markers = w.Get<SnowmanMarkers>("Main Camera");
        var left = w.Object("Main Camera/snowmanL");
        var right = w.Object("Main Camera/snowmanR");
        var snowmen = SceneObject.FindComponents<Snowman>().OrderBy(s => s.Transform.Position.X).ToList();
        Assert.Equal(3, snowmen.Count);

        // the camera over the middle snowman: one beyond each edge, each marker inside the view at its edge
        var p = cam.Transform.Position;
        cam.Transform.Position = p with { X = snowmen[1].Transform.Position.X };
        w.Step();
        Assert.InRange(snowmen[1].Transform.Position.X, cam.ViewRect.XMin, cam.ViewRect.XMax);
        Assert.Equal((true, true), (left.ActiveSelf, right.ActiveSelf));
        Assert.Equal((snowmen[0], snowmen[2]), (markers.LeftTarget, markers.RightTarget));
        AssertAtEdge(cam, left, -1);
        AssertAtEdge(cam, right, 1);

        // the left snowman in view: its marker goes, and the right one points at the nearer of the two beyond that edge
        cam.Transform.Position = p with { X = snowmen[0].Transform.Position.X };
        w.Step();
        Assert.False(left.ActiveSelf);
        Assert.Same(snowmen[1], markers.RightTarget);
        AssertAtEdge(cam, right, 1);

        // a finished snowman is pointed at no more
        snowmen[1].allSet = true;
        w.Step();
        Assert.Same(snowmen[2], markers.RightTarget);
        snowmen[2].allSet = true;
        w.Step();
        Assert.False(right.ActiveSelf);

        // a snowman whose body is partly in view needs no marker
        snowmen[2].allSet = false;
        float body = markers.halfWidth;
        cam.Transform.Position = p with { X = snowmen[2].Transform.Position.X - body - cam.HalfWidth + 0.3f };
        w.Step();
        Assert.False(right.ActiveSelf);
        cam.Transform.Position = p with { X = snowmen[2].Transform.Position.X - body - cam.HalfWidth - 0.3f };
        w.Step();
        Assert.True(right.ActiveSelf);
    }

    [Fact]
    public void A_level_on_one_screen_shows_no_marker()
    {
        using var w = ContentWorld.Start("Scene1");
        w.StepSeconds(0.5f);
        Assert.False(w.Object("Main Camera/snowmanL").ActiveSelf);
        Assert.False(w.Object("Main Camera/snowmanR").ActiveSelf);
    }

    private static void AssertAtEdge(Camera cam, SceneObject marker, int side)
    {
        var b = marker.GetComponent<SpriteRenderer>()!.Bounds;
        var view = cam.ViewRect;
        Assert.True(b.Min.X >= view.XMin && b.Max.X <= view.XMax && b.Min.Y >= view.YMin && b.Max.Y <= view.YMax,
            $"{marker.Name} spans x {b.Min.X:0.00}..{b.Max.X:0.00}, y {b.Min.Y:0.00}..{b.Max.Y:0.00}; the view x {view.XMin:0.00}..{view.XMax:0.00}");
        float edge = side < 0 ? b.Min.X - view.XMin : view.XMax - b.Max.X;
        Assert.InRange(edge, 0f, 0.5f);
    }
}
