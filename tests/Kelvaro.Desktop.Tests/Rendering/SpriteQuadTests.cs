/*
 * Checks how a sprite's local rectangle, its matrix and the camera view turn into four screen
 * corners, texture coordinates and a texture size in pixels. Each test builds a draw item with
 * Item, passes it to SpriteQuad.Of and compares points through Near, which allows a hundredth of a
 * pixel. World y points up and screen y down, so the expected y values subtract from 360.
 */
using System.Numerics;
using Kelvaro.Desktop.Rendering;
using Kelvaro.Engine.Rendering;
using EngineColor = Kelvaro.Engine.Maths.Color;
using Rect = Kelvaro.Engine.Maths.Rect;

namespace Kelvaro.Desktop.Tests.Rendering;

public sealed class SpriteQuadTests
{
    // 1280×720 with an orthographic size of 5: 72 pixels per unit, the origin at the screen centre.
    private static readonly CameraView View = new(0, 0, 72, 1280, 720);
    /// <summary>
    /// Comes out one world unit on a side, 72 pixels in View, hence the 36-pixel half extents
    /// below.
    /// </summary>
    private static readonly Sprite Square = new("sprites/sq.svg", "/content/sprites/sq.svg", 100, 100, 100);

    private static SpriteDrawItem Item(Matrix4x4 m, bool flipX = false, bool tiled = false, Vector2? size = null, Vector2 offset = default)
    {
        var s = size ?? Square.WorldSize;
        // Centred on the local origin, so a matrix turns and scales the sprite about its middle
        // and its translation is where that middle lands.
        var rect = new Rect(-s.X / 2, -s.Y / 2, s.X, s.Y);
        return new SpriteDrawItem(null!, Square, m, rect, EngineColor.White, flipX, false, tiled, offset);
    }

    private static void Near(Vector2 want, Vector2 got) =>
        Assert.True(Vector2.Distance(want, got) < 0.01f, $"expected {want}, got {got}");

    [Fact]
    public void An_unturned_sprite_lands_where_the_camera_maps_its_corners()
    {
        var q = SpriteQuad.Of(Item(Matrix4x4.CreateTranslation(-4, 2, 0)), View);

        // The centre is at (640 - 288, 360 - 144) = (352, 216), so the corners are (316, 180) and
        // (388, 252).
        Near(new(640 - 4 * 72 - 36, 360 - 2 * 72 - 36), q.TopLeft);
        Near(new(640 - 4 * 72 + 36, 360 - 2 * 72 + 36), q.BottomRight);
        Assert.Equal((72f, 72f), (q.TexturePixelsX, q.TexturePixelsY));
        Assert.Equal((Vector2.Zero, Vector2.One), (q.UvTopLeft, q.UvBottomRight));
        Assert.False(q.Repeats);
    }

    [Fact]
    public void A_quarter_turn_anticlockwise_puts_the_right_edge_on_top()
    {
        // The left factor applies first: turn, then move. The other way round, the turn would
        // carry the centre from (1, 1) to (-1, 1).
        var m = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(1, 1, 0);

        var q = SpriteQuad.Of(Item(m), View);

        // The local right side (+x) now points up the screen (smaller y in pixels).
        var rightMid = (q.TopRight + q.BottomRight) / 2;
        Near(new(640 + 72, 360 - 72 - 36), rightMid);
    }

    [Fact]
    public void The_camera_position_shifts_everything()
    {
        var view = View with { CenterX = 2, CenterY = -1 };
        var q = SpriteQuad.Of(Item(Matrix4x4.CreateTranslation(2, -1, 0)), view);
        Near(new(640, 360), (q.TopLeft + q.BottomRight) / 2);
    }

    [Fact]
    public void The_texture_size_follows_the_scale_and_a_flip_swaps_the_texture_across()
    {
        var m = Matrix4x4.CreateScale(3, 0.5f, 1) * Matrix4x4.CreateRotationZ(0.3f);

        var q = SpriteQuad.Of(Item(m, flipX: true), View);

        // Measured along the sprite's own axes, 216 by 36 pixels, so the rotation must not change
        // it.
        Assert.Equal(3 * 72f, q.TexturePixelsX, 3);
        Assert.Equal(0.5f * 72f, q.TexturePixelsY, 3);
        Assert.Equal((1f, 0f), (q.UvTopLeft.X, q.UvBottomRight.X));
    }

    [Fact]
    public void Growing_a_turned_quad_moves_each_corner_out_along_its_own_edges()
    {
        var m = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        var q = SpriteQuad.Of(Item(m), View);

        var g = q.Grown(0.1f, 0.25f);

        // The quad is 72×72 pixels, turned a quarter: its width now runs up the screen, its height to the right.
        Near(q.TopLeft + new Vector2(-0.25f * 72, 0.1f * 72), g.TopLeft);
        // Growth is a fraction of each side's length, added at both ends: 0.1 of the width is 7.2
        // pixels, 0.25 of the height is 18.
        Near(q.BottomRight + new Vector2(0.25f * 72, -0.1f * 72), g.BottomRight);
        Assert.Equal((q.UvTopLeft, q.UvBottomRight), (g.UvTopLeft, g.UvBottomRight));
    }

    [Fact]
    public void A_tiled_sprite_repeats_its_texture_from_the_centre()
    {
        var q = SpriteQuad.Of(Item(Matrix4x4.Identity, tiled: true, size: new Vector2(4, 1)), View);

        Assert.True(q.Repeats);
        Assert.Equal(4f, q.UvBottomRight.X - q.UvTopLeft.X, 4);
        // Four tiles centred on 0.5 run from -1.5 to 2.5, so the middle tile sits on the sprite's
        // centre.
        Assert.Equal(0.5f, (q.UvBottomRight.X + q.UvTopLeft.X) / 2, 4);
        Assert.Equal(72f, q.TexturePixelsX, 3); // one tile, not the whole strip
    }

    // An axis that holds at most one tile is clamped: wrapping it would bleed the texture's bottom row into the strip's top.
    [Theory]
    [InlineData(4f, 1f, true, false)]
    [InlineData(1f, 3f, false, true)]
    [InlineData(2.5f, 1.5f, true, true)]
    [InlineData(0.5f, 1f, false, false)]
    [InlineData(1.0000001f, 0.9999999f, false, false)] // a rect meant to be one tile, off by rounding
    public void A_tiled_sprite_repeats_only_along_the_axes_that_hold_more_than_one_tile(float w, float h, bool x, bool y)
    {
        // The test for more than one tile needs a small tolerance, or 1.0000001 would switch
        // wrapping on.
        var q = SpriteQuad.Of(Item(Matrix4x4.Identity, tiled: true, size: new Vector2(w, h)), View);

        Assert.Equal((x, y), (q.RepeatsX, q.RepeatsY));
        Assert.Equal(x || y, q.Repeats);
    }

    [Fact]
    public void A_material_offset_scrolls_the_texture()
    {
        var q = SpriteQuad.Of(Item(Matrix4x4.Identity, offset: new Vector2(0.25f, 0.5f)), View);

        // An offset alone pushes the coordinates outside 0 to 1, so both axes must wrap even
        // though the sprite is not tiled.
        Assert.True(q.RepeatsX && q.RepeatsY);
        // Texture v runs downwards, so a positive y offset is subtracted.
        Assert.Equal(new Vector2(0.25f, -0.5f), q.UvTopLeft);
        Assert.Equal(new Vector2(1.25f, 0.5f), q.UvBottomRight);
    }
}
