using System.Numerics;
using Kelvaro.Desktop.Rendering;

namespace Kelvaro.Desktop.Tests.Rendering;

public sealed class ViewCoverTests
{
    private static SpriteQuad Quad(float x0, float y0, float x1, float y1, float turn = 0f, float tiles = 1f)
    {
        var q = ScreenQuad.Of(x0, y0, x1 - x0, y1 - y0, new Vector2((x0 + x1) / 2, (y0 + y1) / 2), turn);
        return new SpriteQuad(q.TopLeft, q.TopRight, q.BottomLeft, q.BottomRight, Vector2.Zero, new Vector2(tiles, 1), x1 - x0, y1 - y0, tiles > 1, false);
    }

    [Theory]
    [InlineData(-2f, -2f, 1282f, 722f, 0f, 1f, true)] // a texel (1 px here) past every edge
    [InlineData(0f, 0f, 1280f, 720f, 0f, 1f, false)] // exactly the view: its edge pixels blend with the border
    [InlineData(-2f, -2f, 1282f, 719f, 0f, 1f, false)] // short of the bottom
    [InlineData(-300f, -300f, 1580f, 1020f, 0.2f, 1f, false)] // turned: its corners are not checked
    [InlineData(-2f, -2f, 1282f, 722f, 0f, 4f, true)] // tiled: texels four times smaller
    public void Only_an_upright_quad_reaching_a_texel_past_the_view_covers_it(float x0, float y0, float x1, float y1, float turn, float tiles, bool covers)
    {
        var q = Quad(x0, y0, x1, y1, turn, tiles);
        int tw = (int)((x1 - x0) / tiles), th = (int)(y1 - y0);
        Assert.Equal(covers, ViewCover.Covers(q, tw, th, 1280, 720));
    }

    [Fact]
    public void A_texture_is_opaque_only_when_every_texel_inside_its_border_is()
    {
        var px = new byte[4 * 4 * 4]; // 2x2 inside a one-pixel border
        foreach (var (x, y) in new[] { (1, 1), (2, 1), (1, 2), (2, 2) }) px[(y * 4 + x) * 4 + 3] = 255;
        Assert.True(SpriteTextureCache<object>.OpaqueInside(px, 2, 2, 1));
        px[(2 * 4 + 2) * 4 + 3] = 254;
        Assert.False(SpriteTextureCache<object>.OpaqueInside(px, 2, 2, 1));
        Assert.False(SpriteTextureCache<object>.OpaqueInside(px, 4, 4, 0)); // the border counts without one
    }
}
