/*
 * Checks the four screen corners computed for a rectangle, with y pointing down: turned about its
 * centre, grown by a border, and snapped to whole pixels. A snapped quad that moved by one pixel
 * must equal the old one shifted, so that check is exact, while the turned and grown corners are
 * allowed a small distance.
 */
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
        // Unturned it is (110, 95), which is (10, -5) from the centre; the turn makes that (-5,
        // -10).
        Near(new Vector2(95, 90), q.TopRight);
        Near(new Vector2(105, 110), q.BottomLeft);
    }

    [Fact]
    public void Unturned_it_is_the_rect_and_growing_it_adds_a_border_on_every_side()
    {
        var q = ScreenQuad.Of(10, 20, 100, 50, default, 0f);
        Assert.Equal(new Vector2(10, 20), q.TopLeft);
        Assert.Equal(new Vector2(110, 70), q.BottomRight);

        // The amounts are fractions of the quad's own size: 0.1 of 100 and 0.2 of 50 both add 10
        // pixels a side.
        var g = q.Grown(0.1f, 0.2f);
        Near(new Vector2(0, 10), g.TopLeft);
        Near(new Vector2(120, 80), g.BottomRight);
    }

    [Theory]
    [InlineData(10.3f, 20.6f, 100.37f, 40.2f)]
    [InlineData(-350.4f, 56.49f, 433.8f, 102.63f)]
    [InlineData(1023.51f, 700.5f, 12.001f, 7.77f)]
    public void An_unturned_quad_snaps_to_a_whole_pixel_and_one_a_pixel_further_on_snaps_to_the_same_quad_moved(float x, float y, float w, float h)
    {
        var a = ScreenQuad.Of(x, y, w, h, default, 0f).SnappedToPixels();
        Assert.Equal(MathF.Round(x), a.TopLeft.X);
        Assert.Equal(MathF.Round(y), a.TopLeft.Y);
        // Only the position is rounded, not the width, which may change by at most 1/256 of a
        // pixel.
        Assert.True(MathF.Abs(a.TopRight.X - a.TopLeft.X - w) <= 1f / 256, "the size stays");

        // Exactly one pixel to the right, so that a cached picture sees a pure move, not a corner off in its last bit.
        var b = ScreenQuad.Of(x + 1f, y, w, h, default, 0f).SnappedToPixels();
        var one = new Vector2(1, 0);
        Assert.Equal(new ScreenQuad(a.TopLeft + one, a.TopRight + one, a.BottomLeft + one, a.BottomRight + one), b);
    }

    [Fact]
    public void A_turned_quad_is_not_snapped()
    {
        var q = ScreenQuad.Centred(new Vector2(100.3f, 100.6f), 20, 10, 0.3f);
        Assert.Equal(q, q.SnappedToPixels());
    }
}
