/*
 * Exercises the cache that keeps one drawn picture per label owner and tells the caller, through
 * Redraw, whether the picture must be drawn again. Get compares the words, corners, look and size
 * with those of the owner's last call, and EndFrame marks the frame boundaries by which unused
 * pictures are freed and constantly changing labels are noticed. A fake picture type records its
 * size and its release, so no graphics device is needed.
 */
using System.Drawing;
using Kelvaro.Desktop.Text;
using EngineColor = Kelvaro.Engine.Maths.Color;

namespace Kelvaro.Desktop.Tests.Text;

public sealed class LabelPictureCacheTests
{
    /// <summary>
    /// Holds the size the cache asked for and a flag set by the release callback, which is what the
    /// tests inspect in place of a real texture.
    /// </summary>
    private sealed class Picture(int w, int h)
    {
        public int W { get; } = w;

        public int H { get; } = h;

        public bool Freed { get; set; }
    }

    /// <summary>
    /// The look that each row of Changes departs from. Corners holds one point per line of text, so
    /// a row that adds a line adds a corner too.
    /// </summary>
    private static readonly LabelLook Look = new(32, true, EngineColor.White, new EngineColor(0.1f, 0.2f, 0.3f, 1f), 3f, TabularDigits: false);
    private static readonly Point[] Corners = [new(6, 6), new(10, 44)];

    /// <summary>
    /// The first callback creates a picture and the second releases it. The list keeps creation
    /// order, so made[0] is the picture of the label asked for first, even after it has been freed.
    /// </summary>
    private static LabelPictureCache<Picture> Cache(List<Picture> made) =>
        new((w, h) =>
        {
            var p = new Picture(w, h);
            made.Add(p);
            return p;
        }, p => p.Freed = true);

    /// <summary>
    /// Each row alters one aspect of the label that the test draws first. A new property of
    /// LabelLook that affects the drawing needs a row here, or a stale picture would go unnoticed.
    /// </summary>
    public static TheoryData<string, string[], Point[], LabelLook> Changes() => new()
    {
        { "other words", ["Time Left: 179 s", "second"], Corners, Look },
        { "a line more", ["Time Left: 178 s", "second", "third"], [.. Corners, new(6, 82)], Look },
        { "a line moved within the label", ["Time Left: 178 s", "second"], [new(6, 6), new(12, 44)], Look },
        { "fading", ["Time Left: 178 s", "second"], Corners, Look with { Color = EngineColor.White with { A = 0.5f } } },
        { "another outline colour", ["Time Left: 178 s", "second"], Corners, Look with { Outline = EngineColor.White } },
        { "no outline", ["Time Left: 178 s", "second"], Corners, Look with { Outline = null } },
        { "a thinner outline", ["Time Left: 178 s", "second"], Corners, Look with { OutlineWidth = 2f } },
        { "another size", ["Time Left: 178 s", "second"], Corners, Look with { Size = 33 } },
        { "regular", ["Time Left: 178 s", "second"], Corners, Look with { Bold = false } },
        { "tabular digits", ["Time Left: 178 s", "second"], Corners, Look with { TabularDigits = true } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_label_is_drawn_again_when_anything_it_shows_changed(string why, string[] lines, Point[] corners, LabelLook look)
    {
        var made = new List<Picture>();
        using var cache = Cache(made);
        var owner = new object();
        var (first, redraw) = cache.Get(owner, ["Time Left: 178 s", "second"], Corners, Look, 300, 90);
        Assert.True(redraw);
        // Equal words in a separate collection count as unchanged, so a caller may build its list
        // of lines anew for each call.
        Assert.False(cache.Get(owner, ["Time Left: 178 s", "second"], Corners, Look, 300, 90).Redraw);

        var (again, redrawAgain) = cache.Get(owner, lines, corners, look, 300, 90);
        Assert.True(redrawAgain, why);
        Assert.Same(first, again); // the same size: the picture is drawn over
        // Asking again with the changed values must find them remembered; otherwise the label
        // would be redrawn on each call.
        Assert.False(cache.Get(owner, lines, corners, look, 300, 90).Redraw, why);
    }

    [Fact]
    public void A_label_moved_by_whole_pixels_keeps_its_picture_and_one_of_another_size_gets_a_new_one()
    {
        var made = new List<Picture>();
        using var cache = Cache(made);
        var a = new object();
        var b = new object();
        cache.Get(a, ["Play"], [new(4, 4)], Look, 100, 50);
        cache.Get(b, ["Play"], [new(4, 4)], Look, 100, 50);
        Assert.Equal(2, made.Count); // one per label, even when they look the same

        // The corners are relative to the picture: where the label is on the screen is not part of it.
        Assert.False(cache.Get(a, ["Play"], [new(4, 4)], Look, 100, 50).Redraw);

        // The width goes from 100 to 120, so the old picture cannot be drawn over: a new one is
        // made and the old one freed, while the other label's picture stays.
        var (bigger, redraw) = cache.Get(a, ["Play!"], [new(4, 4)], Look, 120, 50);
        Assert.True(redraw);
        Assert.NotNull(bigger);
        Assert.Equal((120, 50), (bigger.W, bigger.H));
        Assert.True(made[0].Freed);
        Assert.False(made[1].Freed);
    }

    [Fact]
    public void Pictures_of_labels_no_longer_drawn_are_freed()
    {
        var made = new List<Picture>();
        using var cache = Cache(made);
        var shown = new object();
        var hidden = new object();
        cache.Get(shown, ["a"], [new(0, 0)], Look, 10, 10);
        cache.Get(hidden, ["b"], [new(0, 0)], Look, 10, 10);
        // The shown label is asked for in each frame and the hidden one only before the loop. The
        // loop ends ForgetAfterFrames + 61 frames, leaving a margin so that the exact frame of the
        // release is not fixed here.
        for (int f = 0; f <= LabelPictureCache<Picture>.ForgetAfterFrames + 60; f++)
        {
            Assert.False(cache.Get(shown, ["a"], [new(0, 0)], Look, 10, 10).Redraw);
            cache.EndFrame();
        }
        Assert.Equal(1, cache.Count);
        Assert.False(made[0].Freed);
        Assert.True(made[1].Freed);
        // A label that returns after being forgotten starts over and has to be drawn again, though
        // its content is the same.
        Assert.True(cache.Get(hidden, ["b"], [new(0, 0)], Look, 10, 10).Redraw);
    }

    [Fact]
    public void A_label_that_changes_frame_after_frame_is_drawn_directly_and_gets_its_picture_again_once_it_settles()
    {
        var made = new List<Picture>();
        using var cache = Cache(made);
        var clock = new object();
        // One frame of the program: a single Get followed by EndFrame. The cache can tell a
        // running label from a settled one only when the two are paired like this.
        Point[] corner = [new(6, 6)];
        (Picture? Picture, bool Redraw) Frame(string line)
        {
            var got = cache.Get(clock, [line], corner, Look, 300, 60);
            cache.EndFrame();
            return got;
        }

        // The first drawing counts as a change, so 89.98 in the next frame is already the second
        // in a row and gets no picture. Later 89.93 follows a still frame, so it is a lone change
        // and is drawn into the picture.
        Assert.True(Frame("Time Left: 90.00 s").Redraw);
        // A running clock: a picture would be shown once, so there is none while it runs.
        foreach (var line in new[] { "Time Left: 89.98 s", "Time Left: 89.97 s", "Time Left: 89.95 s" })
            Assert.Equal((null, false), Frame(line));

        // Stopped (paused): its picture is drawn again with what it shows now, then kept.
        Assert.Equal((made[0], true), Frame("Time Left: 89.95 s"));
        Assert.Equal((made[0], false), Frame("Time Left: 89.95 s"));
        // One change after a still frame is drawn into the picture, as any label's.
        Assert.Equal((made[0], true), Frame("Time Left: 89.93 s"));
        // The picture made in the first frame is kept, unused, while the clock runs; stopping the
        // clock therefore creates nothing new.
        Assert.Single(made);
    }
}
