using System.Globalization;
using System.Xml;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// A vector picture from an SVG file. Its world size is its intrinsic pixel size divided by the
/// project's pixels per unit; the pivot is the centre. The host rasterises it at the size it is drawn.
/// </summary>
public sealed class Sprite : IAsset
{
    public Sprite(string path, string fullPath, float pixelWidth, float pixelHeight, float pixelsPerUnit)
    {
        Path = path;
        FullPath = fullPath;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Path { get; }

    public string FullPath { get; }

    public float PixelWidth { get; }

    public float PixelHeight { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Normalised pivot, (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>Reads the intrinsic size of an SVG file (width/height, else the viewBox).</summary>
    public static Sprite Load(string path, string fullPath, float pixelsPerUnit)
    {
        var (w, h) = ReadSvgSize(fullPath);
        return new Sprite(path, fullPath, w, h, pixelsPerUnit);
    }

    /// <summary>
    /// Reads the whole SVG file as XML, as the rasteriser will, and fails as <see cref="Load"/> does or with an
    /// <see cref="XmlException"/> where the file is cut short or not well-formed. Loading reads the top element only.
    /// </summary>
    public static void Validate(string fullPath)
    {
        _ = ReadSvgSize(fullPath);
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(fullPath, settings);
        while (reader.Read()) { }
    }

    internal static (float Width, float Height) ReadSvgSize(string fullPath)
    {
        var (element, attributes) = SvgHeader.Read(fullPath);
        if (element != "svg") throw new InvalidDataException("not an SVG file (its top element is not <svg>)");
        float? w = Length(attributes.GetValueOrDefault("width"));
        float? h = Length(attributes.GetValueOrDefault("height"));
        if (w is null || h is null)
        {
            var box = attributes.GetValueOrDefault("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (box is { Length: 4 } && float.TryParse(box[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float bw)
                && float.TryParse(box[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float bh))
            {
                w ??= bw;
                h ??= bh;
            }
        }
        if (w is not > 0 || h is not > 0) throw new InvalidDataException("the SVG has no positive width and height (nor a viewBox)");
        return (w.Value, h.Value);
    }

    private static float? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        if (text.EndsWith('%')) return null;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : null;
    }

    public override string ToString() => Path;
}
