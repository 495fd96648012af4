using Kelvaro.Engine.Storage;
using SkiaSharp;

namespace Kelvaro.Desktop.Window;

/// <summary>Writes RGBA pixels (row 0 at the top) as an opaque PNG, atomically.</summary>
public static class PngFile
{
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes are not {width}x{height} RGBA pixels", nameof(rgba));
        // The back buffer's alpha is whatever blending left there; a screenshot is opaque.
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var image = SKImage.FromPixelCopy(info, rgba) ?? throw new InvalidOperationException("the pixels could not be wrapped as an image");
        using var data = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("the image could not be encoded as PNG");
        AtomicFile.WriteAllBytes(path, data.Span);
    }
}
