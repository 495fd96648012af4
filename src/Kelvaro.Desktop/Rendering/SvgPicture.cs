using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace Kelvaro.Desktop.Rendering;

/// <summary>A parsed SVG file, ready to be rasterised at any pixel size.</summary>
public sealed class SvgPicture : IDisposable
{
    private readonly SKSvg svg;
    private readonly SKPicture picture;

    private SvgPicture(SKSvg svg, SKPicture picture)
    {
        this.svg = svg;
        this.picture = picture;
    }

    /// <summary>The picture's own size (width/height, else the viewBox, else the content bounds).</summary>
    public SKRect Bounds => picture.CullRect;

    /// <summary>Reads an SVG file; any problem with it becomes an <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static SvgPicture Load(string path)
    {
        var svg = new SKSvg();
        try
        {
            // The parser throws all kinds of exceptions for bad input (XmlException, NullReferenceException, ...).
            var pic = svg.Load(path) ?? throw new InvalidDataException("the file holds no picture");
            if (!(pic.CullRect.Width > 0 && pic.CullRect.Height > 0)) throw new InvalidDataException("the picture has no size");
            return new SvgPicture(svg, pic);
        }
        catch (Exception e)
        {
            svg.Dispose();
            throw e is InvalidDataException ? e : new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>
    /// Premultiplied RGBA bytes, row 0 at the top: the whole picture stretched to <paramref name="width"/>×<paramref name="height"/>,
    /// inside a transparent border of <paramref name="pad"/> pixels (the image is width + 2 pad wide).
    /// </summary>
    public byte[] Rasterize(int width, int height, int pad = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(pad);
        var pixels = new byte[(long)(width + 2 * pad) * (height + 2 * pad) * 4];
        RasterizeInto(pixels, width, height, pad);
        return pixels;
    }

    /// <summary>As <see cref="Rasterize"/>, into the start of <paramref name="pixels"/>, which must hold at least the image.</summary>
    public void RasterizeInto(byte[] pixels, int width, int height, int pad = 0)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(pad);
        var info = new SKImageInfo(width + 2 * pad, height + 2 * pad, SKColorType.Rgba8888, SKAlphaType.Premul);
        if (pixels.LongLength < info.BytesSize64) throw new ArgumentException("the buffer is smaller than the image", nameof(pixels));
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), info.RowBytes)
                ?? throw new InvalidDataException($"no drawing surface of {info.Width}x{info.Height} could be made");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            var b = picture.CullRect;
            canvas.Translate(pad, pad);
            canvas.Scale(width / b.Width, height / b.Height);
            canvas.Translate(-b.Left, -b.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>The SKSvg owns its picture and frees it with itself.</summary>
    public void Dispose() => svg.Dispose();
}
