/*
 * Checks the colours and boxes computed for overlay buttons, labels and notices, with no window or
 * drawing involved. The helpers take an item or sizes and return a value, so the tests compare
 * numbers directly. For a notice, the font size and bottom margin follow from the window height
 * and are fed into the box calculation.
 */
using System.Drawing;
using Kelvaro.Desktop.Rendering;
using Kelvaro.Engine.UI;
using EngineColor = Kelvaro.Engine.Maths.Color;
using Rect = Kelvaro.Engine.Maths.Rect;

namespace Kelvaro.Desktop.Tests.Rendering;

public sealed class OverlayLookTests
{
    [Fact]
    public void A_held_button_is_lighter_and_a_label_without_background_stays_clear()
    {
        var style = OverlayStyle.DefaultButton;
        var idle = OverlayLook.Background(new OverlayItem(new Rect(0, 0, 100, 30), "Go", style, true, false));
        var held = OverlayLook.Background(new OverlayItem(new Rect(0, 0, 100, 30), "Go", style, true, true));

        Assert.Equal(style.Background, idle);
        Assert.True(held.R > idle.R && held.G > idle.G && held.B > idle.B);
        Assert.Equal(idle.A, held.A);
        // The last flag is the held one: even a held label gets no background.
        Assert.Equal(0f, OverlayLook.Background(new OverlayItem(new Rect(0, 0, 100, 30), "fps", OverlayStyle.DefaultLabel, false, true)).A);
    }

    [Fact]
    public void Overlay_text_sits_inside_its_rect_which_is_already_top_left_based()
    {
        // Four pixels of padding on each side: 10 + 4, 20 + 4, 100 - 8 and 30 - 8.
        Assert.Equal(new RectangleF(14, 24, 92, 22), OverlayLook.TextRect(new OverlayItem(new Rect(10, 20, 100, 30), "x", OverlayStyle.DefaultLabel, false, false)));
        // A rect too small for the padding keeps a non-negative box.
        var tiny = OverlayLook.TextRect(new OverlayItem(new Rect(0, 0, 4, 2), "x", OverlayStyle.DefaultLabel, false, false));
        Assert.True(tiny.Width >= 0 && tiny.Height >= 0);
    }

    [Theory]
    [InlineData(1280, 720, 300, 20)]
    [InlineData(1920, 1080, 450, 30)]
    [InlineData(800, 600, 5000, 17)] // longer than the window: the box stays on the screen
    public void A_notice_box_is_centred_above_the_bottom_and_on_the_screen(int w, int h, float textWidth, float wantSize)
    {
        // The wanted sizes equal h / 36 rounded to whole pixels: 720 gives 20, 1080 gives 30, and
        // 600 gives 16.7, so 17.
        float size = NoticeLook.FontPixels(h);
        float bottom = h - NoticeLook.Margin(h);
        var box = NoticeLook.Box(new SizeF(textWidth, size * 1.2f), size * 1.2f, size, w, bottom);

        Assert.InRange(box.Left, 0, w);
        Assert.InRange(box.Right, 0, w);
        Assert.True(Math.Abs(box.Left + box.Width / 2 - w / 2f) <= 1, $"box {box} not centred");
        Assert.Equal(bottom, box.Bottom, 0.5f);
        Assert.True(box.Height > size * 1.2f);
        Assert.Equal(wantSize, size);
    }
}
