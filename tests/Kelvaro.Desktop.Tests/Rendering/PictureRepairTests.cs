using System.Numerics;
using Kelvaro.Desktop.Rendering;
using Use = Kelvaro.Desktop.Rendering.PictureRepair<Kelvaro.Desktop.Tests.Rendering.PictureRepairTests.Cmd>.Use;

namespace Kelvaro.Desktop.Tests.Rendering;

public sealed class PictureRepairTests
{
    /// <summary>A draw command: what it draws (<paramref name="Look"/>) over <paramref name="Box"/>.</summary>
    public readonly record struct Cmd(int Look, PixelBox Box);

    private static readonly (int, int, uint) Surface = (100, 100, 0xff8040u);
    private static readonly PixelBox All = new(0, 0, 100, 100);

    // A backdrop of two layers over the whole view, and a small thing on it.
    private static readonly Cmd Sky = new(1, All), Hills = new(2, All with { Y0 = 50 }), Cloud = new(3, new PixelBox(10, 10, 30, 20));

    private static PictureRepair<Cmd> Repair() => new(c => c.Box);

    [Fact]
    public void A_frame_still_for_three_frames_is_drawn_whole_once_then_shown_as_it_is()
    {
        var p = Repair();
        var repairs = new List<PixelBox>();
        Cmd[] frame = [Sky, Hills, Cloud];
        Assert.Equal((Use.Direct, 0), p.Next(frame, Surface, repairs));
        Assert.Equal((Use.Direct, 0), p.Next(frame, Surface, repairs));
        Assert.Equal((Use.Whole, 3), p.Next(frame, Surface, repairs));
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal((Use.Repair, 3), p.Next(frame, Surface, repairs));
            Assert.Empty(repairs);
        }
    }

    [Fact]
    public void What_changed_is_drawn_again_in_the_box_of_its_old_and_new_place_and_a_wholesale_change_is_drawn_directly()
    {
        var p = Repair();
        var repairs = new List<PixelBox>();
        for (int i = 0; i < 3; i++) p.Next([Sky, Cloud, Hills], Surface, repairs);

        // The cloud drifts under the hills: its old and new place are drawn again, the rest of the picture stays.
        var drifted = Cloud with { Look = 4, Box = new PixelBox(14, 10, 34, 20) };
        Assert.Equal((Use.Repair, 3), p.Next([Sky, drifted, Hills], Surface, repairs));
        Assert.Equal([new PixelBox(10, 10, 34, 20)], repairs);

        // The hills change everywhere they are: more to draw again than drawing the frame costs, so it is drawn directly
        // and the picture keeps what it held; back as the picture holds it, it is shown again as it is.
        Assert.Equal((Use.Direct, 0), p.Next([Sky, drifted, Hills with { Look = 5, Box = All }], Surface, repairs));
        Assert.Equal((Use.Repair, 3), p.Next([Sky, drifted, Hills], Surface, repairs));
        Assert.Empty(repairs);

        // A command added at the end is drawn over the picture until it holds still; then it is drawn into the picture
        // in its box, and when it is gone again, its box is drawn again without it.
        Assert.Equal((Use.Repair, 3), p.Next([Sky, drifted, Hills, Cloud], Surface, repairs));
        Assert.Empty(repairs);
        Assert.Equal((Use.Repair, 4), p.Next([Sky, drifted, Hills, Cloud], Surface, repairs));
        Assert.Equal([Cloud.Box], repairs);
        Assert.Equal((Use.Repair, 3), p.Next([Sky, drifted, Hills, Cloud with { Look = 6 }, Cloud with { Look = 7 }], Surface, repairs));
        Assert.Equal([Cloud.Box], repairs);
        Assert.Equal((Use.Repair, 3), p.Next([Sky, drifted, Hills], Surface, repairs));
        Assert.Empty(repairs);
    }

    [Fact]
    public void Commands_at_the_end_that_change_every_frame_are_left_out_of_the_picture()
    {
        var p = Repair();
        var repairs = new List<PixelBox>();
        for (int i = 0; i < 3; i++) p.Next([Sky, Hills, Cloud with { Look = 10 + i }], Surface, repairs);
        Assert.Equal(2, p.HeldCount);
        Assert.Equal((Use.Repair, 2), p.Next([Sky, Hills, Cloud with { Look = 20 }], Surface, repairs));
        Assert.Empty(repairs);

        // Once the last one holds still too, it goes into the picture, drawn there in its box.
        Assert.Equal((Use.Repair, 2), p.Next([Sky, Hills, Cloud], Surface, repairs));
        Assert.Equal((Use.Repair, 3), p.Next([Sky, Hills, Cloud], Surface, repairs));
        Assert.Equal([Cloud.Box], repairs);
    }

    [Fact]
    public void A_new_surface_or_a_frame_too_small_to_gain_is_never_shown_from_the_picture()
    {
        var p = Repair();
        var repairs = new List<PixelBox>();
        Cmd[] frame = [Sky, Hills];
        for (int i = 0; i < 3; i++) p.Next(frame, Surface, repairs);
        Assert.Equal((Use.Direct, 0), p.Next(frame, (200, 100, 0xff8040u), repairs));
        Assert.Equal((Use.Direct, 0), p.Next(frame, Surface with { Item3 = 0u }, repairs));
        // Nothing was drawn into it meanwhile: back on its surface, it is shown as it is.
        Assert.Equal((Use.Repair, 2), p.Next(frame, Surface, repairs));
        Assert.Empty(repairs);

        // One full-view layer costs what showing the picture costs: never worth one.
        var single = Repair();
        for (int i = 0; i < 5; i++) Assert.Equal((Use.Direct, 0), single.Next([Sky], Surface, repairs));
    }

    [Fact]
    public void Overlapping_boxes_merge_and_past_the_most_the_nearest_are_joined()
    {
        var boxes = new List<PixelBox>();
        PictureRepair<Cmd>.Add(boxes, new PixelBox(0, 0, 10, 10));
        PictureRepair<Cmd>.Add(boxes, new PixelBox(20, 0, 30, 10));
        PictureRepair<Cmd>.Add(boxes, new PixelBox(5, 5, 25, 8)); // bridges both
        Assert.Equal([new PixelBox(0, 0, 30, 10)], boxes);

        boxes.Clear();
        for (int i = 0; i < PictureRepair<Cmd>.MaxBoxes; i++) PictureRepair<Cmd>.Add(boxes, new PixelBox(i * 100, 0, i * 100 + 10, 10));
        PictureRepair<Cmd>.Add(boxes, new PixelBox(712, 0, 722, 10)); // nearest to the last one
        Assert.Equal(PictureRepair<Cmd>.MaxBoxes, boxes.Count);
        Assert.Contains(new PixelBox(700, 0, 722, 10), boxes);
        Assert.Contains(new PixelBox(0, 0, 10, 10), boxes);
    }

    [Theory]
    [InlineData(10.2f, 20.7f, 30.5f, 5.5f, 0f, 9, 19, 42, 28)]
    [InlineData(0f, 0f, 10f, 10f, 0.7853982f, -4, -4, 14, 14)] // turned an eighth: the corners 7.07 from the centre
    public void A_box_holds_every_pixel_a_quad_can_touch(float x, float y, float w, float h, float turn, int x0, int y0, int x1, int y1)
    {
        var q = ScreenQuad.Of(x, y, w, h, new Vector2(x + w / 2, y + h / 2), turn);
        Assert.Equal(new PixelBox(x0, y0, x1, y1), PixelBox.Around(q));
    }

    [Fact]
    public void Commands_that_only_stepped_wait_for_their_repair_and_are_repaired_together_at_the_latest_after_the_wait()
    {
        // A step: the same look moved by one unit along x.
        var p = new PictureRepair<Cmd>(c => c.Box)
        {
            Stepped = (a, b) => a.Look == b.Look && b.Box == a.Box with { X0 = a.Box.X0 + 1, X1 = a.Box.X1 + 1 },
            MaxWait = 2,
        };
        var repairs = new List<PixelBox>();
        var far = new Cmd(8, new PixelBox(60, 10, 80, 20));
        for (int i = 0; i < 3; i++) p.Next([Sky, Cloud, far, Hills], Surface, repairs);
        Cmd Moved(Cmd c) => c with { Box = c.Box with { X0 = c.Box.X0 + 1, X1 = c.Box.X1 + 1 } };

        // The cloud steps: the picture keeps it where it was for two frames, while the far one steps too.
        Assert.Equal((Use.Repair, 4), p.Next([Sky, Moved(Cloud), far, Hills], Surface, repairs));
        Assert.Empty(repairs);
        Assert.Equal((Use.Repair, 4), p.Next([Sky, Moved(Cloud), Moved(far), Hills], Surface, repairs));
        Assert.Empty(repairs);
        // Waited long enough: both are repaired in the one frame, each in the box of where it was and is.
        Assert.Equal((Use.Repair, 4), p.Next([Sky, Moved(Cloud), Moved(far), Hills], Surface, repairs));
        Assert.Equal([new PixelBox(10, 10, 31, 20), new PixelBox(60, 10, 81, 20)], repairs.OrderBy(b => b.X0));
        Assert.Equal((Use.Repair, 4), p.Next([Sky, Moved(Cloud), Moved(far), Hills], Surface, repairs));
        Assert.Empty(repairs);

        // Anything else that changes is repaired at once, and what waits is repaired with it.
        Assert.Equal((Use.Repair, 4), p.Next([Sky, Moved(Moved(Cloud)), Moved(far), Hills], Surface, repairs));
        Assert.Empty(repairs);
        Assert.Equal((Use.Repair, 4), p.Next([Sky, Moved(Moved(Cloud)), Moved(far) with { Look = 9 }, Hills], Surface, repairs));
        Assert.Equal([new PixelBox(11, 10, 32, 20), new PixelBox(61, 10, 81, 20)], repairs.OrderBy(b => b.X0));
        Assert.Equal((Use.Repair, 4), p.Next([Sky, Moved(Moved(Cloud)), Moved(far) with { Look = 9 }, Hills], Surface, repairs));
        Assert.Empty(repairs);
    }
}
