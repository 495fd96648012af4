/*
 * Starts a real level at three screen shapes and checks that both danger markers sit 0.75 units
 * inside the camera's left and right edges.
 */
using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests.presentation;

public sealed class ScreenEdgeMarkersTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_danger_markers_keep_just_inside_the_edges_of_any_screen(int width, int height)
    {
        using var w = ContentWorld.Start("Scene1", screenWidth: width, screenHeight: height);
        w.Step();
        var cam = Camera.Main!;
        float edge = cam.HalfWidth; // the camera's size follows the screen's shape (CameraFit)
        foreach (var (name, side) in new[] { ("dangerL", -1), ("dangerR", 1) })
        {
            var marker = cam.Transform.Find(name)!;
            Assert.Equal(side * (edge - 0.75f), marker.LocalPosition.X, 3);
            // Zero-size bounds make this a test of the marker's centre point alone, not of its
            // drawn width.
            Assert.True(cam.IsInView(new Bounds(marker.Position, Vector3.Zero)));
        }
    }
}
