/*
 * Decodes an image file once into a packed RGBA byte array, so that tests can check single pixels.
 * Read is the way in, At does the indexing, and Near and Describe build on it.
 */
using SkiaSharp;

namespace Kelvaro.Desktop.Tests.Support;

/// <summary>A decoded PNG with its pixels as RGBA, y down from the top-left.</summary>
public sealed class PngPixels
{
    private readonly byte[] rgba;

    private PngPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static PngPixels Read(string path)
    {
        using var bmp = SKBitmap.Decode(path) ?? throw new InvalidDataException($"'{path}' is not an image");
        var info = new SKImageInfo(bmp.Width, bmp.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var conv = new SKBitmap(info);
        if (!bmp.CopyTo(conv, SKColorType.Rgba8888)) throw new InvalidDataException("cannot convert");
        return new PngPixels(bmp.Width, bmp.Height, conv.Bytes);
    }

    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        // Four bytes per pixel in rows without padding: at width 10, (3,2) starts at (2 * 10 + 3)
        // * 4 = 92. Keep x below Width, since a larger one indexes into the next row.
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool Near(int x, int y, (int R, int G, int B) want, int tolerance = 6)
    {
        // Alpha is left out of the comparison. The tolerance is inclusive: 100 with 6 accepts 94
        // to 106.
        var (r, g, b, _) = At(x, y);
        return Math.Abs(r - want.R) <= tolerance && Math.Abs(g - want.G) <= tolerance && Math.Abs(b - want.B) <= tolerance;
    }

    public string Describe(int x, int y) => $"({x},{y}) = {At(x, y)}";
}
