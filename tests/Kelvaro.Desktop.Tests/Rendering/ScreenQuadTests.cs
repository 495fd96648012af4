using System.Numerics;
using Kelvaro.Desktop.Rendering;

namespace Kelvaro.Desktop.Tests.Rendering;

public sealed class ScreenQuadTests
{
    private static void Near(Vector2 want, Vector2 got) => Assert.True(Vector2.Distance(want, got) < 0.01f, $"expected {want}, got {got}");

    [Fact]
    public void A_particle_turned_a_quarter_counter_clockwise_has_its_top_left_corner_at_the_bottom_left()
    {
        var q = ScreenQuad.Centred(new Vector2(100, 100), 20, 10, MathF.PI / 2);
        // Unturned the top-left corner is (90, 95); a quarter turn counter-clockwise (y down) takes it to (95, 110).
        Near(new Vector2(95, 110), q.TopLeft);
        Near(new Vector2(95, 90), q.TopRight);
        Near(new Vector2(105, 110), q.BottomLeft);
    }

    [Fact]
    public void Unturned_it_is_the_rect_and_growing_it_adds_a_border_on_every_side()
    {
        var q = ScreenQuad.Of(10, 20, 100, 50, default, 0f);
        Assert.Equal(new Vector2(10, 20), q.TopLeft);
        Assert.Equal(new Vector2(110, 70), q.BottomRight);

        var g = q.Grown(0.1f, 0.2f);
        Near(new Vector2(0, 10), g.TopLeft);
        Near(new Vector2(120, 80), g.BottomRight);
    }
}
