namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// The pixel sizes sprites are rasterised at: exact up to 16 pixels, then steps of about 12 %, so a sprite that grows
/// or shrinks smoothly is rasterised again only now and then, and never drawn more than one step smaller than its texture.
/// </summary>
public static class RasterSize
{
    public const double Step = 1.12;
    public const int Exact = 16;

    /// <summary>The largest texture side; bigger sprites are stretched from it.</summary>
    public const int MaxSide = 4096;

    /// <summary>The smallest bucket size that holds <paramref name="pixels"/> (a bucket size maps to itself).</summary>
    public static int Bucket(float pixels)
    {
        if (!(pixels > 1f)) return 1; // also NaN
        if (pixels <= Exact) return (int)MathF.Ceiling(pixels);
        if (pixels >= MaxSide) return MaxSide;
        int n = Math.Max(0, (int)Math.Floor(Math.Log(pixels / Exact) / Math.Log(Step)) - 1);
        int size;
        while ((size = SizeOf(n)) < pixels) n++;
        return Math.Min(size, MaxSide);
    }

    private static int SizeOf(int n) => (int)Math.Ceiling(Exact * Math.Pow(Step, n) - 1e-9);
}
