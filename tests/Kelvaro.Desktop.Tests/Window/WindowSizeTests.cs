/*
 * Checks the arithmetic that picks the window's opening size and decides which later sizes are
 * kept for the next start. Fit shrinks a wished size to the display; a WindowSize object then
 * follows the resizes, holding apart the current size and the one to remember.
 */
using Kelvaro.Desktop.Window;

namespace Kelvaro.Desktop.Tests.Window;

public sealed class WindowSizeTests
{
    /// <summary>
    /// The smaller ratio wins and the result is cut to whole pixels. On 300×100 the height would
    /// fall to 100, so the minimum of 150 takes over: 1280 × 150 / 720 = 266.67, so 266.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 480, 640, 360)] // too wide: shrunk to the width, shape kept
    [InlineData(1280, 720, 1920, 1080, 1280, 720)] // fits: unchanged
    [InlineData(1000, 1000, 1600, 900, 900, 900)] // too high: shrunk to the height
    [InlineData(1280, 720, 300, 100, 266, 150)] // never below the minimum height
    public void A_start_size_larger_than_the_display_is_shrunk_to_fit(int w, int h, int dw, int dh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowSize.Fit((w, h), (dw, dh)));
    }

    [Fact]
    public void Without_a_known_display_the_start_size_is_kept()
    {
        Assert.Equal((1280, 720), new WindowSize((1280, 720), null).Opened);
    }

    [Fact]
    public void The_size_fitted_to_a_small_screen_is_not_remembered_as_the_players()
    {
        // Shrunk at the start, so the wish and the opened size differ until the player chooses
        // one.
        var size = new WindowSize((1280, 720), (640, 480));
        Assert.Equal((640, 360), size.Opened);
        Assert.Equal((1280, 720), size.Remembered);

        size.Resized(640, 452, settling: true); // the window manager fits the window as it opens
        Assert.Equal((640, 452), size.Current);
        Assert.Equal((1280, 720), size.Remembered);

        size.Resized(500, 300, settling: false); // the player resizes it later
        Assert.Equal((500, 300), size.Remembered);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_start_size_that_fits_every_resize_is_the_players(bool settling)
    {
        // Nothing was shrunk here, so even a resize while settling is remembered.
        var size = new WindowSize((900, 500), (1920, 1080));
        Assert.Equal((900, 500), size.Opened);
        size.Resized(1000, 700, settling);
        Assert.Equal((1000, 700), size.Remembered);
    }

    [Fact]
    public void A_size_below_the_minimum_is_ignored()
    {
        var size = new WindowSize((900, 500), (1920, 1080));
        // One side too small drops the whole resize; the valid height of 400 is not taken either.
        size.Resized(WindowSettings.MinWidth - 1, 400, settling: false);
        Assert.Equal((900, 500), size.Current);
        Assert.Equal((900, 500), size.Remembered);
    }
}
