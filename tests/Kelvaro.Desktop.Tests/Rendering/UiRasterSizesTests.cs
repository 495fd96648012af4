/*
 * Checks that an image's raster size is its exact whole-pixel size once two frames in a row ask
 * for the same one, and a bucket size until then, with BeginFrame separating the frames.
 */
using Kelvaro.Desktop.Rendering;

namespace Kelvaro.Desktop.Tests.Rendering;

public sealed class UiRasterSizesTests
{
    [Fact]
    public void A_still_image_gets_its_exact_size_and_a_changing_one_the_buckets()
    {
        var sizes = new UiRasterSizes();
        object button = new(), other = new();

        sizes.BeginFrame();
        var first = sizes.SizeFor(button, 300, 90);
        Assert.Equal((RasterSize.Bucket(300), RasterSize.Bucket(90)), first); // not yet known to hold still
        sizes.BeginFrame();
        // Sizes are compared after rounding: 300.2 by 89.8 becomes 300 by 90, as in the frame
        // before, so the image counts as still.
        Assert.Equal((300, 90), sizes.SizeFor(button, 300.2f, 89.8f));

        // A tween: every frame another size, so buckets (few rasterisations) until it stops.
        sizes.BeginFrame();
        Assert.Equal((RasterSize.Bucket(310.5f), RasterSize.Bucket(93)), sizes.SizeFor(button, 310.5f, 93));
        sizes.BeginFrame();
        Assert.Equal((RasterSize.Bucket(321), RasterSize.Bucket(96)), sizes.SizeFor(button, 321, 96));
        sizes.BeginFrame();
        Assert.Equal((321, 96), sizes.SizeFor(button, 321, 96));

        // Each image is tracked on its own.
        Assert.Equal((RasterSize.Bucket(300), RasterSize.Bucket(90)), sizes.SizeFor(other, 300, 90));
    }

    [Fact]
    public void Images_not_drawn_for_a_while_are_forgotten()
    {
        var sizes = new UiRasterSizes();
        sizes.BeginFrame();
        sizes.SizeFor(new object(), 10, 10);
        Assert.Equal(1, sizes.Count);
        // No SizeFor call follows, so BeginFrame itself has to drop the stale entry.
        for (int i = 0; i < 1300; i++) sizes.BeginFrame();
        Assert.Equal(0, sizes.Count);
    }
}
