/*
 * Checks how a wanted size in pixels is rounded up to one of a limited set of raster sizes, so
 * that a slowly changing size keeps the same bucket for a while. Small sizes go up to the next
 * whole pixel, larger ones by steps, and odd input ends at 1 or MaxSide.
 */
using Kelvaro.Desktop.Rendering;

namespace Kelvaro.Desktop.Tests.Rendering;

public sealed class RasterSizeTests
{
    [Theory]
    [InlineData(1.5f)]
    [InlineData(16f)]
    [InlineData(16.01f)]
    [InlineData(72f)]
    [InlineData(100f)]
    [InlineData(143.9f)]
    [InlineData(1000f)]
    [InlineData(3999f)]
    public void A_bucket_holds_the_size_and_is_at_most_one_step_bigger(float pixels)
    {
        int b = RasterSize.Bucket(pixels);
        Assert.True(b >= pixels, $"{b} < {pixels}");
        // The extra pixel allows for rounding up to a whole number.
        Assert.True(b <= pixels * RasterSize.Step + 1, $"{b} is more than a step above {pixels}");
        // A bucket maps to itself, so asking again with the result does not climb a step.
        Assert.Equal(b, RasterSize.Bucket(b));
    }

    [Fact]
    public void Small_sizes_are_exact_to_the_pixel()
    {
        // The argument is px - 0.49, such as 2.51 for 3, which must round up to px.
        for (int px = 1; px <= RasterSize.Exact; px++) Assert.Equal(px, RasterSize.Bucket(px - 0.5f + 0.01f));
    }

    [Fact]
    public void A_growing_sprite_is_rasterised_only_now_and_then()
    {
        var sizes = new HashSet<int>();
        int previous = 0;
        for (float px = 100; px <= 200; px += 0.25f)
        {
            int b = RasterSize.Bucket(px);
            Assert.True(b >= previous, "buckets never shrink as the size grows");
            previous = b;
            sizes.Add(b);
        }
        // Doubling in 12 % steps takes about six buckets.
        Assert.InRange(sizes.Count, 6, 8);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-5f, 1)]
    [InlineData(float.NaN, 1)]
    [InlineData(5000f, RasterSize.MaxSide)]
    [InlineData(float.PositiveInfinity, RasterSize.MaxSide)]
    public void Odd_sizes_stay_within_bounds(float pixels, int expected) => Assert.Equal(expected, RasterSize.Bucket(pixels));
}
