using System.Drawing;
using FontStashSharp;
using Kelvaro.Engine.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Kelvaro.Engine.Maths.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kelvaro.Desktop.Text;

/// <summary>
/// Measures and draws text with the system font (see <see cref="FontLocator"/>), in back-buffer pixels with the origin at
/// the top-left. Sizes are pixels. Colours are the engine's straight-alpha colours; the batch must be begun with
/// <see cref="BlendState.AlphaBlend"/> since glyphs are premultiplied. Without a font nothing is drawn and measuring
/// estimates, so layouts still work.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    private readonly FontSystem? regular;
    private readonly FontSystem? bold;

    private TextRenderer(FontSystem? regular, FontSystem? bold, string? description)
    {
        this.regular = regular;
        this.bold = bold;
        FontDescription = description;
    }

    public bool HasFont => regular is not null;

    /// <summary>Which font is used and where it came from, for the log.</summary>
    public string? FontDescription { get; }

    /// <summary>Loads the fonts; a file that cannot be read is logged and the renderer has no font.</summary>
    public static TextRenderer Create(FontFiles? files, Logger log) => FirstUsable(files is null ? [] : [files], log);

    /// <summary>
    /// Loads the first of <paramref name="candidates"/> that can be used (they are asked for one at a time, so a system
    /// font is only looked up when the ones before it failed). Each file that cannot be used is one warning; with none
    /// left the renderer has no font and the warning says what to install.
    /// </summary>
    public static TextRenderer FirstUsable(IEnumerable<FontFiles> candidates, Logger log)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(log);
        using var next = candidates.GetEnumerator();
        if (!next.MoveNext())
        {
            log.Warning(FontLocator.NoFontMessage);
            return new TextRenderer(null, null, null);
        }
        FontFiles files;
        FontSystem reg;
        while (true)
        {
            files = next.Current;
            try
            {
                reg = Load(files.Regular);
                break;
            }
            catch (Exception e)
            {
                // The rasteriser reports a bad file with a plain Exception ("stbtt_InitFont failed"), or worse.
                bool more = next.MoveNext();
                log.Warning($"The font '{files.Regular}' cannot be used ({e.Message}); " + (more ? "another font is used instead." : FontLocator.NoFontMessage));
                if (!more) return new TextRenderer(null, null, null);
            }
        }
        var b = reg;
        if (files.Bold != files.Regular)
        {
            try
            {
                b = Load(files.Bold);
            }
            catch (Exception e)
            {
                log.Warning($"The bold font '{files.Bold}' cannot be used ({e.Message}); bold text is drawn in the regular face.");
            }
        }
        log.Info("Text font: " + files.Description);
        return new TextRenderer(reg, b, files.Description);
    }

    private static FontSystem Load(string file)
    {
        var data = File.ReadAllBytes(file);
        if (FontFileCheck.Problem(data) is { } problem) throw new InvalidDataException(problem);
        // Glyph atlases start small and a new one is added when one is full: the game's few sizes fit in one or two.
        var fs = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 512, TextureHeight = 512 });
        try
        {
            fs.AddFont(data);
            // A broken file fails when the first glyph is made, not when it is added.
            _ = fs.GetFont(16).MeasureString("Ag");
            return fs;
        }
        catch
        {
            fs.Dispose();
            throw;
        }
    }

    /// <summary>Line height in pixels at <paramref name="size"/>.</summary>
    public float LineHeight(float size, bool isBold = false) =>
        FontOf(size, isBold) is { } f ? f.LineHeight : MathF.Ceiling(size * 1.2f);

    /// <summary>Width of the widest line and height of all lines (lines are split at '\n').</summary>
    public SizeF Measure(string text, float size, bool isBold = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0) return SizeF.Empty;
        string[] lines = text.Split('\n');
        float w = 0;
        foreach (string line in lines) w = MathF.Max(w, LineWidth(line, size, isBold));
        return new SizeF(w, lines.Length * LineHeight(size, isBold));
    }

    /// <summary>The lines <paramref name="text"/> takes when wrapped at spaces to <paramref name="width"/> pixels.</summary>
    public List<string> Wrap(string text, float size, float width, bool isBold = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new List<string>();
        foreach (string paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && LineWidth(candidate, size, isBold) > width)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            result.Add(line);
        }
        return result;
    }

    /// <summary>
    /// Draws <paramref name="text"/> aligned inside <paramref name="rect"/>, each line aligned on its own. With an
    /// outline colour, the text is first drawn around itself at <paramref name="outlineWidth"/> pixels in that colour.
    /// </summary>
    public void Draw(SpriteBatch batch, string text, RectangleF rect, float size, EngineColor color, TextAlign align = TextAlign.TopLeft,
        bool isBold = false, EngineColor? outline = null, float outlineWidth = 1f, bool wrap = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (FontOf(size, isBold) is null || text.Length == 0 || color.A <= 0) return;
        List<string> lines = wrap ? Wrap(text, size, rect.Width, isBold) : [.. text.Split('\n')];
        DrawLines(batch, lines, rect, size, color, align, isBold, outline, outlineWidth);
    }

    /// <summary>
    /// Draws lines already split (see <see cref="Wrap"/>) aligned inside <paramref name="rect"/>, each spaced
    /// <paramref name="lineSpacing"/> times the font's line height, turned by <paramref name="rotation"/> radians
    /// (clockwise, y down) about <paramref name="pivot"/>. Unturned text sits on whole pixels, which keeps the glyphs sharp.
    /// </summary>
    public void DrawLines(SpriteBatch batch, IReadOnlyList<string> lines, RectangleF rect, float size, EngineColor color,
        TextAlign align = TextAlign.TopLeft, bool isBold = false, EngineColor? outline = null, float outlineWidth = 1f,
        float lineSpacing = 1f, float rotation = 0f, XVector2 pivot = default, bool tabularDigits = false)
    {
        ArgumentNullException.ThrowIfNull(batch);
        ArgumentNullException.ThrowIfNull(lines);
        var font = FontOf(size, isBold);
        if (font is null || lines.Count == 0 || color.A <= 0) return;
        float lh = LineStep(font, lineSpacing);
        var (fill, edge) = Colours(color, outline);
        for (int li = 0; li < lines.Count; li++)
        {
            string line = lines[li];
            if (line.Length == 0) continue;
            bool tabular = tabularDigits && HasDigit(line);
            var corner = LineCorner(align, rect, tabular ? TabularWidth(font, line) : font.MeasureString(line).X, lh, li, lines.Count);
            var at = rotation == 0f ? new XVector2(MathF.Round(corner.X), MathF.Round(corner.Y)) : new XVector2(corner.X, corner.Y);
            // Turned text is drawn about the pivot: the position is where the origin (the pivot, in the line's own space) lands.
            var origin = rotation == 0f ? XVector2.Zero : pivot - at;
            var pos = rotation == 0f ? at : pivot;
            DrawOutlined(batch, font, line, pos, fill, edge, outlineWidth, rotation, origin, tabular);
        }
    }

    /// <summary>
    /// Where <see cref="DrawLines"/> puts each line of unturned text: the whole-pixel top-left corner of every line (empty
    /// lines too) and its width, into <paramref name="into"/>. False without a font.
    /// </summary>
    internal bool PlaceLines(IReadOnlyList<string> lines, RectangleF rect, float size, TextAlign align, bool isBold, float lineSpacing,
        bool tabularDigits, List<(Point Corner, float Width)> into)
    {
        into.Clear();
        var font = FontOf(size, isBold);
        if (font is null) return false;
        float lh = LineStep(font, lineSpacing);
        for (int li = 0; li < lines.Count; li++)
        {
            string line = lines[li];
            float width = line.Length == 0 ? 0 : tabularDigits && HasDigit(line) ? TabularWidth(font, line) : font.MeasureString(line).X;
            var corner = LineCorner(align, rect, width, lh, li, lines.Count);
            into.Add((new Point((int)MathF.Round(corner.X), (int)MathF.Round(corner.Y)), width));
        }
        return true;
    }

    /// <summary>
    /// Draws unturned lines with their corners as <see cref="PlaceLines"/> gave them, moved by <paramref name="offset"/>:
    /// exactly what <see cref="DrawLines"/> draws for them.
    /// </summary>
    internal void DrawPlacedLines(SpriteBatch batch, IReadOnlyList<string> lines, List<(Point Corner, float Width)> placed, Point offset,
        float size, EngineColor color, bool isBold, EngineColor? outline, float outlineWidth, bool tabularDigits)
    {
        var font = FontOf(size, isBold);
        if (font is null || color.A <= 0) return;
        var (fill, edge) = Colours(color, outline);
        for (int li = 0; li < lines.Count && li < placed.Count; li++)
        {
            string line = lines[li];
            if (line.Length == 0) continue;
            var c = placed[li].Corner;
            DrawOutlined(batch, font, line, new XVector2(c.X + offset.X, c.Y + offset.Y), fill, edge, outlineWidth, 0f, XVector2.Zero, tabularDigits && HasDigit(line));
        }
    }

    private static float LineStep(DynamicSpriteFont font, float lineSpacing) =>
        font.LineHeight * (lineSpacing > 0 && float.IsFinite(lineSpacing) ? lineSpacing : 1f);

    /// <summary>The fill and the outline as drawn; the outline fades with the fill.</summary>
    private static (XColor Fill, XColor? Edge) Colours(EngineColor color, EngineColor? outline) =>
        (Premultiply(color), outline is { } o && o.A > 0 ? Premultiply(o with { A = o.A * Math.Clamp(color.A, 0f, 1f) }) : null);

    /// <summary>One line: its outline's copies first, then the line itself.</summary>
    private void DrawOutlined(SpriteBatch batch, DynamicSpriteFont font, string line, XVector2 pos, XColor fill, XColor? edge, float outlineWidth,
        float rotation, XVector2 origin, bool tabular)
    {
        if (edge is { } e && outlineWidth > 0)
        {
            foreach (var d in OutlineOffsets(outlineWidth))
                DrawLine(batch, font, line, pos + new XVector2(d.X, d.Y), e, rotation, origin, tabular);
        }
        DrawLine(batch, font, line, pos, fill, rotation, origin, tabular);
    }

    private static void DrawLine(SpriteBatch batch, DynamicSpriteFont font, string line, XVector2 pos, XColor color, float rotation, XVector2 origin, bool tabular)
    {
        if (!tabular)
        {
            batch.DrawString(font, line, pos, color, rotation, origin);
            return;
        }
        // Runs of other characters are drawn whole; each digit sits in the middle of a cell as wide as the widest digit.
        // The offset moves along the line's own axis, which is the origin moving back for turned text.
        float cell = DigitCell(font), x = 0;
        int start = 0;
        while (start < line.Length)
        {
            int end = start;
            bool digit = char.IsAsciiDigit(line[start]);
            while (end < line.Length && char.IsAsciiDigit(line[end]) == digit) end++;
            if (digit)
            {
                for (int i = start; i < end; i++)
                {
                    string d = Digits[line[i] - '0'];
                    float inset = (cell - font.MeasureString(d).X) / 2f;
                    batch.DrawString(font, d, pos, color, rotation, origin - new XVector2(MathF.Round(x + inset), 0));
                    x += cell;
                }
            }
            else
            {
                string run = line[start..end];
                batch.DrawString(font, run, pos, color, rotation, origin - new XVector2(MathF.Round(x), 0));
                x += font.MeasureString(run).X;
            }
            start = end;
        }
    }

    private static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private static bool HasDigit(string line)
    {
        foreach (char c in line)
            if (char.IsAsciiDigit(c)) return true;
        return false;
    }

    private static float DigitCell(DynamicSpriteFont font)
    {
        float widest = 0;
        foreach (string d in Digits) widest = MathF.Max(widest, font.MeasureString(d).X);
        return widest;
    }

    /// <summary>The width of a line whose digits each take the widest digit's width.</summary>
    private static float TabularWidth(DynamicSpriteFont font, string line)
    {
        float cell = DigitCell(font), w = 0;
        int start = 0;
        while (start < line.Length)
        {
            int end = start;
            bool digit = char.IsAsciiDigit(line[start]);
            while (end < line.Length && char.IsAsciiDigit(line[end]) == digit) end++;
            w += digit ? (end - start) * cell : font.MeasureString(line[start..end]).X;
            start = end;
        }
        return w;
    }

    /// <summary>The width <see cref="DrawLines"/> gives a one-line text whose digits are tabular (0 without a font).</summary>
    public float MeasureTabular(string line, float size, bool isBold = false)
    {
        ArgumentNullException.ThrowIfNull(line);
        return FontOf(size, isBold) is { } f ? TabularWidth(f, line) : 0;
    }

    /// <summary>
    /// The top-left corner of line <paramref name="index"/> of <paramref name="count"/>, <paramref name="width"/> pixels wide,
    /// in a block of lines <paramref name="lineHeight"/> apart aligned inside <paramref name="rect"/> (y down).
    /// </summary>
    public static PointF LineCorner(TextAlign align, RectangleF rect, float width, float lineHeight, int index, int count)
    {
        float block = count * lineHeight;
        float top = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Top,
            TextAlign.Left or TextAlign.Center or TextAlign.Right => rect.Top + (rect.Height - block) / 2f,
            _ => rect.Bottom - block,
        };
        float x = align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.Left,
            TextAlign.Top or TextAlign.Center or TextAlign.Bottom => rect.Left + (rect.Width - width) / 2f,
            _ => rect.Right - width,
        };
        return new PointF(x, top + index * lineHeight);
    }

    /// <summary>How far the outline's edge may fall inside a truly round one between two copies, in pixels.</summary>
    internal const float OutlineTolerance = 0.25f;

    private readonly Dictionary<float, System.Numerics.Vector2[]> outlineOffsets = new();

    /// <summary>
    /// Where the outline's copies of the text go: around a circle of <paramref name="width"/> pixels, close enough together
    /// that the edge between two copies dips at most <see cref="OutlineTolerance"/> inside the circle (a thick outline
    /// with too few copies has scalloped corners), and, for thick ones, around a circle of half the width too, so that
    /// no gap opens between a thin stroke and its outline. Kept per width, so a steady frame allocates nothing.
    /// </summary>
    internal System.Numerics.Vector2[] OutlineOffsets(float width)
    {
        if (outlineOffsets.TryGetValue(width, out var known)) return known;
        var list = new List<System.Numerics.Vector2>();
        Ring(list, width);
        if (width > 3f) Ring(list, width / 2f);
        var offsets = list.ToArray();
        if (outlineOffsets.Count < 64) outlineOffsets[width] = offsets;
        return offsets;
    }

    /// <summary>The number of copies around a circle of <paramref name="radius"/> pixels: at least 8, a multiple of 4.</summary>
    internal static int RingCount(float radius)
    {
        if (!(radius > OutlineTolerance)) return 8;
        int n = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - OutlineTolerance / radius));
        return Math.Max(8, (n + 3) / 4 * 4);
    }

    private static void Ring(List<System.Numerics.Vector2> into, float radius)
    {
        int n = RingCount(radius);
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            into.Add(new System.Numerics.Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a)));
        }
    }

    private float LineWidth(string line, float size, bool isBold) =>
        FontOf(size, isBold) is { } f ? f.MeasureString(line).X : line.Length * size * 0.55f;

    private DynamicSpriteFont? FontOf(float size, bool isBold)
    {
        var fs = isBold ? bold : regular;
        return fs?.GetFont(Math.Clamp(size, 1f, 512f));
    }

    internal static XColor Premultiply(EngineColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        if (!ReferenceEquals(bold, regular)) bold?.Dispose();
        regular?.Dispose();
    }
}
