using System.Numerics;
using Kelvaro.Desktop.Rendering;

namespace Kelvaro.Desktop.Tests.Rendering;

public sealed class ViewClipTests
{
    private const int ViewW = 1280, ViewH = 720;

    private static ViewClip.Drawn Upright(float x0, float y0, float x1, float y1, float u0 = 0, float u1 = 1, float v0 = 0, float v1 = 1, bool repeatsX = false) =>
        new(new ScreenQuad(new(x0, y0), new(x1, y0), new(x0, y1), new(x1, y1)), new(u0, v0), new(u1, v1), repeatsX, false);

    public static TheoryData<string, ViewClip.Drawn, int, int> Cut() => new()
    {
        // The sky of a level: larger than the view on every side, its texels a little smaller than pixels.
        { "sky", Upright(-247f, -120f, 1527f, 840f), 1870, 949 },
        // Off centre: the view sees its top-left part.
        { "sky to the right", Upright(-60f, -30f, 1960f, 1100f), 1870, 949 },
        // A strip of hills tiled 1.31 times across, wrapping; the view sees less than one tile, no seam.
        { "tiled hills", Upright(-900f, 420f, 2180f, 900f, -0.157f, 1.157f, repeatsX: true), 2343, 480 },
        // A strip narrower than its tile (not wrapping) shows only its tile's middle.
        { "narrow strip", Upright(-400f, 100f, 1680f, 500f, 0.05f, 0.95f), 2400, 420 },
        // The view in the strip's second tile.
        { "second tile", Upright(-900f, -80f, 2700f, 800f, 0.8f, 2.6f, repeatsX: true), 2000, 880 },
        // Texels twice as large as pixels, where a pixel at the view's edge reads the texel before its own.
        { "magnified", Upright(-301.3f, -100.6f, 1698.7f, 899.4f), 1000, 500 },
    };

    [Theory]
    [MemberData(nameof(Cut))]
    public void Every_pixel_of_the_view_samples_the_same_texels_from_the_cut_as_from_the_whole_texture(string why, ViewClip.Drawn whole, int tw, int th)
    {
        Assert.True(ViewClip.TryCut(whole, tw, th, ViewW, ViewH, out var cut, out var drawn), why);

        Assert.True((long)cut.Width * cut.Height < 0.9 * tw * th, "a cut worth its own texture");
        Assert.True(cut.X >= 0 && cut.Y >= 0 && cut.X + cut.Width <= tw && cut.Y + cut.Height <= th, "inside the texture");
        foreach (var (at, end, n) in new[] { (cut.X, cut.X + cut.Width, tw), (cut.Y, cut.Y + cut.Height, th) })
            Assert.True((at % ViewClip.Block == 0 || at == 0) && (end % ViewClip.Block == 0 || end == n), "cut on whole blocks");
        var q = whole.Quad;
        var d = drawn.Quad;
        Assert.True(d.TopLeft.X >= q.TopLeft.X && d.TopRight.X <= q.TopRight.X && d.TopLeft.Y >= q.TopLeft.Y && d.BottomLeft.Y <= q.BottomLeft.Y, "no further than the sprite");
        Assert.False(drawn.RepeatsX || drawn.RepeatsY, "nothing to wrap in the cut");

        foreach (int py in Enumerable.Range(0, ViewH).Where(i => i % 7 == 0 || i == ViewH - 1))
        {
            foreach (int px in Enumerable.Range(0, ViewW).Where(i => i % 7 == 0 || i == ViewW - 1))
            {
                float x = px + 0.5f, y = py + 0.5f;
                if (x < q.TopLeft.X || x > q.TopRight.X || y < q.TopLeft.Y || y > q.BottomLeft.Y) continue;
                Assert.True(x >= d.TopLeft.X && x <= d.TopRight.X && y >= d.TopLeft.Y && y <= d.BottomLeft.Y, $"{why}: pixel {px},{py} is drawn");
                double sx = Texel(x, q.TopLeft.X, q.TopRight.X, whole.Uv0.X, whole.Uv1.X, tw, whole.RepeatsX);
                double sy = Texel(y, q.TopLeft.Y, q.BottomLeft.Y, whole.Uv0.Y, whole.Uv1.Y, th, false);
                double cx = cut.X + Texel(x, d.TopLeft.X, d.TopRight.X, drawn.Uv0.X, drawn.Uv1.X, cut.Width, false);
                double cy = cut.Y + Texel(y, d.TopLeft.Y, d.BottomLeft.Y, drawn.Uv0.Y, drawn.Uv1.Y, cut.Height, false);
                Assert.True(Math.Abs(sx - cx) < 2e-3 && Math.Abs(sy - cy) < 2e-3, $"{why}: pixel {px},{py} samples {cx:0.000},{cy:0.000}, not {sx:0.000},{sy:0.000}");
                // Its bilinear footprint lies inside the cut, so neither clamping at the cut's edge nor the whole
                // texture's wrapping changes what it reads.
                Assert.True(Inside(cx, cut.X, cut.Width, tw, whole.RepeatsX) && Inside(cy, cut.Y, cut.Height, th, false), $"{why}: pixel {px},{py} reaches past the cut");
            }
        }
    }

    /// <summary>
    /// Whether both texels a bilinear sample at <paramref name="c"/> reads lie in the cut, or past an edge the cut shares
    /// with a texture that does not wrap (both then clamp alike).
    /// </summary>
    private static bool Inside(double c, int at, int length, int n, bool wraps)
    {
        double first = Math.Floor(c - 0.5);
        return (first >= at || (!wraps && at == 0)) && (first + 1 < at + length || (!wraps && at + length == n));
    }

    /// <summary>Where a pixel centre at <paramref name="s"/> samples a quad's texture along one axis, in texels (in the first tile when it wraps).</summary>
    private static double Texel(double s, double a0, double a1, double t0, double t1, int n, bool wraps)
    {
        double t = (t0 + (s - a0) / (a1 - a0) * (t1 - t0)) * n;
        return wraps ? t - Math.Floor(t / n) * n : t;
    }

    [Fact]
    public void A_seam_in_view_keeps_the_whole_tile_wrapping_and_cuts_only_the_other_axis()
    {
        // Two and a half tiles across the view, and far taller than it.
        var whole = Upright(-100f, -600f, 1380f, 1400f, -0.75f, 1.75f, repeatsX: true);
        Assert.True(ViewClip.TryCut(whole, 600, 2000, ViewW, ViewH, out var cut, out var drawn));
        Assert.Equal((0, 600), (cut.X, cut.Width));
        Assert.True(drawn.RepeatsX);
        Assert.Equal((whole.Quad.TopLeft.X, whole.Uv0.X, whole.Quad.TopRight.X, whole.Uv1.X), (drawn.Quad.TopLeft.X, drawn.Uv0.X, drawn.Quad.TopRight.X, drawn.Uv1.X));
        Assert.InRange(cut.Height, ViewH, ViewH + 2 * (ViewClip.Block + ViewClip.Margin));
    }

    public static TheoryData<string, ViewClip.Drawn, int, int> Whole() => new()
    {
        { "small", Upright(-200f, -200f, 300f, 300f), 500, 500 }, // under a mebibyte: one texture serves everywhere
        { "nearly all seen", Upright(-40f, -20f, 1320f, 740f), 1360, 760 },
        { "flipped", Upright(-247f, -120f, 1527f, 840f, 1f, 0f), 1870, 949 },
        { "out of view", Upright(1400f, -120f, 3000f, 840f), 1600, 960 },
        {
            "turned", new ViewClip.Drawn(ScreenQuad.Of(-247f, -120f, 1774f, 960f, new Vector2(640, 360), 0.1f), Vector2.Zero, Vector2.One, false, false),
            1870, 949
        },
    };

    [Theory]
    [MemberData(nameof(Whole))]
    public void Small_flipped_turned_unseen_or_nearly_all_seen_sprites_keep_their_whole_texture(string why, ViewClip.Drawn whole, int tw, int th)
    {
        Assert.False(ViewClip.TryCut(whole, tw, th, ViewW, ViewH, out var cut, out var drawn), why);
        Assert.True(cut.IsWhole);
        Assert.Equal(whole, drawn);
    }
}
