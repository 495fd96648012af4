using Kelvaro.Engine.Rendering;

namespace Kelvaro.Game.Tests.ui;

/// <summary>The sky behind menus and levels fills the view from side to side and up to the top at any window shape.</summary>
public sealed class SkyTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "MainMenu", "MoreGames", "Scene1", "Scene4", "Scene9" })
            foreach (var (w, h) in new[] { (1280, 720), (1900, 700), (2400, 600), (1024, 768) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_sky_reaches_both_side_edges_and_the_top_of_the_view(string scene, int width, int height)
    {
        using var w = ContentWorld.Start(scene, screenWidth: width, screenHeight: height);
        w.Step();
        var cam = Camera.Main!;
        var view = cam.ViewRect;
        // the sky layers are the camera's own sprites on the "Background" layer; one of them must span the view
        var skies = cam.SceneObject.GetComponentsInChildren<SpriteRenderer>()
            .Where(r => r.SortingLayerName == "Background" && r.Enabled && r.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(skies);
        var widest = skies.MaxBy(r => r.Bounds.Max.X - r.Bounds.Min.X)!.Bounds;
        Assert.True(widest.Min.X <= view.XMin && widest.Max.X >= view.XMax && widest.Max.Y >= view.YMax,
            $"{scene} at {width}x{height}: the widest sky spans x {widest.Min.X:0.00}..{widest.Max.X:0.00}, top {widest.Max.Y:0.00}; " +
            $"the view x {view.XMin:0.00}..{view.XMax:0.00}, top {view.YMax:0.00}");
    }
}
