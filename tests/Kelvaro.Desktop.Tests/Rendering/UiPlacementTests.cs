using System.Drawing;
using System.Numerics;
using Kelvaro.Desktop.Rendering;
using Kelvaro.Desktop.Text;
using EngineColor = Kelvaro.Engine.Maths.Color;
using Rect = Kelvaro.Engine.Maths.Rect;

namespace Kelvaro.Desktop.Tests.Rendering;

/// <summary>Where canvas items land on a 1280×720 back buffer: the engine's rects have their origin at the bottom-left.</summary>
public sealed class UiPlacementTests
{
    private const int H = 720;

    /// <summary>The sprite batch's mapping of a texel: position + R(rotation) · ((texel − origin) · scale).</summary>
    private static Vector2 Lands(UiPlacement.TextureDraw d, Vector2 texel)
    {
        var local = (texel - d.Origin) * d.Scale;
        float c = MathF.Cos(d.Rotation), s = MathF.Sin(d.Rotation);
        return d.Position + new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }

    private static void Near(Vector2 want, Vector2 got, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(want, got) < tolerance, $"expected {want}, got {got}");

    [Fact]
    public void A_rect_near_the_bottom_of_the_engine_screen_is_near_the_bottom_of_the_back_buffer()
    {
        var r = UiPlacement.ToTopLeft(new Rect(100, 20, 300, 90), H);
        Assert.Equal(new RectangleF(100, 720 - 110, 300, 90), r);
        Assert.Equal(new Vector2(50, 700), UiPlacement.ToTopLeft(new Vector2(50, 20), H));
    }

    [Theory]
    [InlineData(100.3f, 20.6f, 300, 90, 1, 0f, true)] // moved to whole pixels, border and all
    [InlineData(100f, 20f, 300, 90, 0, 0f, true)]
    [InlineData(100f, 20f, 336, 101, 1, 0f, false)] // squeezed onto a smaller rect
    [InlineData(100f, 20f, 300, 90, 1, 0.3f, false)] // turned
    public void Only_an_image_drawn_texel_for_pixel_may_take_the_nearest_texel(float x, float y, int texW, int texH, int pad, float rotation, bool expected)
    {
        var rect = new Rect(x, y, 300, 90);
        var d = UiPlacement.Image(rect, rect.Center, rotation, H, texW, texH, pad);

        Assert.Equal(expected, d.TexelForPixel);
        if (!expected) return;
        // every texel's centre lands on a pixel's centre
        for (int tx = 0; tx < texW + 2 * pad; tx += 37)
        {
            var at = Lands(d, new Vector2(tx + 0.5f, 0.5f));
            Assert.Equal(at.X - 0.5f, MathF.Floor(at.X));
            Assert.Equal(at.Y - 0.5f, MathF.Floor(at.Y));
        }
    }

    [Theory]
    [InlineData(300, 90, 0)] // rasterised at its size: texel for pixel
    [InlineData(336, 101, 1)] // a bucket larger than the rect, with a border: squeezed onto the rect, border outside it
    public void An_unturned_image_covers_exactly_its_rect(int texW, int texH, int pad)
    {
        var rect = new Rect(100, 20, 300, 90);
        var d = UiPlacement.Image(rect, rect.Center, 0f, H, texW, texH, pad);

        Near(new Vector2(100, 610), Lands(d, new Vector2(pad, pad)));
        Near(new Vector2(400, 700), Lands(d, new Vector2(pad + texW, pad + texH)));
        Assert.Equal(0f, d.Rotation);
    }

    [Fact]
    public void An_unturned_image_between_pixels_is_moved_onto_the_pixel_grid()
    {
        var d = UiPlacement.Image(new Rect(100.5f, 20.25f, 300.4f, 89.7f), default, 0f, H, 300, 90, 0);
        var corner = Lands(d, Vector2.Zero);
        Assert.Equal(MathF.Round(corner.X), corner.X);
        Assert.Equal(MathF.Round(corner.Y), corner.Y);
        Assert.True(Vector2.Distance(new Vector2(100.5f, 610.05f), corner) <= 0.75f);
        Assert.Equal(Vector2.One, d.Scale); // its texture, rasterised at the whole-pixel size, is not resampled
    }

    [Fact]
    public void A_turned_image_keeps_its_pivot_and_turns_counter_clockwise_on_the_screen()
    {
        // A 200×100 rect centred on (640, 360), turned a quarter counter-clockwise about its centre.
        var rect = new Rect(540, 310, 200, 100);
        var d = UiPlacement.Image(rect, rect.Center, MathF.PI / 2, H, 200, 100, 1);

        Near(new Vector2(640, 360), Lands(d, new Vector2(1 + 100, 1 + 50)));
        // The right edge's middle (740, 360) ends straight above the centre: (640, 260) with y down.
        Near(new Vector2(640, 260), Lands(d, new Vector2(1 + 200, 1 + 50)), 0.05f);
    }

    [Fact]
    public void Colours_are_premultiplied_with_the_groups_alpha_already_in_them()
    {
        // Orange at 80 % under a group at 50 %: the engine hands over alpha 0.4.
        var c = UiPlacement.Premultiply(new EngineColor(1f, 0.5f, 0f, 0.4f));
        Assert.Equal((102, 51, 0, 102), (c.R, c.G, c.B, c.A));
        var over = UiPlacement.Premultiply(new EngineColor(2f, -1f, 0.2f, 1.5f));
        Assert.Equal((255, 0, 51, 255), (over.R, over.G, over.B, over.A));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0.5f)] // the group at half: the outline at half, not a quarter
    [InlineData(0.5f, 0.5f, 1f, 0.25f)] // a text faded to half under a half group
    [InlineData(1f, 1f, 0.6f, 0.6f)]
    public void An_outline_fades_with_the_text_and_the_groups_once_each(float group, float textAlpha, float outlineAlpha, float want)
    {
        // What the engine hands over: both colours with the group's alpha multiplied in.
        var fill = new EngineColor(1, 1, 1, textAlpha * group);
        var outline = new EngineColor(0, 0, 0, outlineAlpha * group);

        var given = UiPlacement.OutlineForRenderer(outline, 2f, group);

        Assert.NotNull(given);
        Assert.Equal(want, given.Value.A * fill.A, 4); // the renderer multiplies the outline by the fill's alpha
    }

    [Fact]
    public void No_outline_without_a_width_or_a_visible_colour()
    {
        Assert.Null(UiPlacement.OutlineForRenderer(EngineColor.Black, 0f, 1f));
        Assert.Null(UiPlacement.OutlineForRenderer(EngineColor.Clear, 2f, 1f));
    }

    [Theory]
    [InlineData(34f, 34f)]
    [InlineData(51.4f, 51f)]
    [InlineData(0.2f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(9000f, 512f)]
    public void Text_sizes_are_whole_pixels_within_what_the_font_system_takes(float size, float want) =>
        Assert.Equal(want, UiPlacement.FontPixels(size));

    [Theory]
    // A 200×100 box at (100, 50); lines 80 pixels wide and 20 apart, two of them.
    [InlineData(TextAlign.TopLeft, 0, 100, 50)]
    [InlineData(TextAlign.TopLeft, 1, 100, 70)]
    [InlineData(TextAlign.Top, 0, 160, 50)]
    [InlineData(TextAlign.Center, 0, 160, 80)]
    [InlineData(TextAlign.Center, 1, 160, 100)]
    [InlineData(TextAlign.Right, 0, 220, 80)]
    [InlineData(TextAlign.BottomLeft, 1, 100, 130)]
    [InlineData(TextAlign.BottomRight, 0, 220, 110)]
    public void Lines_are_placed_by_the_alignment(TextAlign align, int line, float x, float y)
    {
        var at = TextRenderer.LineCorner(align, new RectangleF(100, 50, 200, 100), 80, 20, line, 2);
        Assert.Equal(new PointF(x, y), at);
    }

    [Theory]
    [InlineData(Kelvaro.Engine.UI.TextAnchor.UpperRight, TextAlign.TopRight)]
    [InlineData(Kelvaro.Engine.UI.TextAnchor.MiddleLeft, TextAlign.Left)]
    [InlineData(Kelvaro.Engine.UI.TextAnchor.LowerCenter, TextAlign.Bottom)]
    public void The_engine_anchor_names_the_same_place(Kelvaro.Engine.UI.TextAnchor anchor, TextAlign want) =>
        Assert.Equal(want, UiPlacement.AlignOf(anchor));
}
