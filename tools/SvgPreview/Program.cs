/*
 * Validates sprite SVGs and draws them to PNG for inspection from the command line. Main picks one
 * of three modes: the default run over a sprite folder, --scene, or --zoom. Each passes its files
 * through Check, which returns a list of errors and, when the file can be drawn, a Sprite; Render
 * then rasterises the picture, and Sheet or Scene lays out the result. A Sprite holds the SKSvg
 * that owns its picture, so whoever receives one must dispose Owner, but only after the last
 * drawing. Problems go to the console and into the exit code.
 */
using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Kelvaro.Tools.SvgPreview;

/// <summary>Loads every sprite SVG like the game does, checks its size and renders contact sheets.</summary>
public static class Program
{
    /// <summary>
    /// Compared with local element names, so a namespace prefix does not hide an element. The match
    /// is case-sensitive.
    /// </summary>
    static readonly string[] Forbidden = ["text", "style", "image", "foreignObject", "script", "font", "tspan"];

    public static int Main(string[] args)
    {
        // A mode flag is recognised only as the first argument; the last operand of each mode is
        // an optional output path.
        if (args.Length >= 2 && args[0] == "--scene")
        {
            return Scene(args[1], args.Length > 2 ? args[2] : null);
        }
        if (args.Length >= 3 && args[0] == "--zoom")
        {
            return Zoom(args[1], float.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 ? args[3] : null);
        }
        var checkOnly = args.Contains("--check");
        // The --check flag may stand anywhere here. It is removed so that the remaining arguments
        // keep their positions as sprite folder and output folder.
        args = args.Where(a => a != "--check").ToArray();
        var root = args.Length > 0 ? args[0] : FindSprites();
        var outDir = args.Length > 1 ? args[1] : Path.Combine(FindRepo(), "out", "svg-preview");
        if (!Directory.Exists(root))
        {
            Console.Error.WriteLine($"no sprite folder: {root}");
            // Exit code 2 means the folder is missing, 1 that problems were found and 0 that there
            // were none.
            return 2;
        }
        Directory.CreateDirectory(outDir);

        var files = Directory.GetFiles(root, "*.svg", SearchOption.AllDirectories)
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        var problems = 0;
        var loaded = new List<Sprite>();
        foreach (var file in files)
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            var errors = Check(file, out var sprite);
            foreach (var e in errors)
            {
                Console.WriteLine($"FAIL {rel}: {e}");
            }
            problems += errors.Count;
            // A sprite can have errors and still load; it then counts as a problem yet appears on
            // the sheets.
            if (sprite is not null)
            {
                loaded.Add(sprite with { Name = rel });
            }
        }

        // One group per folder, drawn at 1x and 2x: sprites in ui/icons end up in ui_icons_1x.png
        // and ui_icons_2x.png, those directly under the sprite folder in root_1x.png and
        // root_2x.png.
        foreach (var group in checkOnly ? [] : loaded.GroupBy(s => Path.GetDirectoryName(s.Name)?.Replace('\\', '/') ?? ""))
        {
            var name = group.Key.Length == 0 ? "root" : group.Key.Replace('/', '_');
            foreach (var scale in new[] { 1f, 2f })
            {
                var path = Path.Combine(outDir, $"{name}_{scale:0}x.png");
                Sheet(group.ToList(), scale, path);
            }
        }
        if (!checkOnly)
        {
            Sheet(loaded, 1f, Path.Combine(outDir, "all_1x.png"));
        }

        // Disposal waits until here because the sheets above still draw from these pictures.
        foreach (var s in loaded)
        {
            s.Owner.Dispose();
        }
        Console.WriteLine(checkOnly ? $"{files.Count} files, {problems} problems" : $"{files.Count} files, {problems} problems, sheets in {outDir}");
        return problems == 0 ? 0 : 1;
    }

    /// <summary>
    /// Width and Height are the size the SVG declares, before scaling. Name is the path given to
    /// Check until a caller replaces it with a shorter one for grouping and captions.
    /// </summary>
    sealed record Sprite(string Name, SKSvg Owner, int Width, int Height)
    {
        /// <summary>
        /// Not null for sprites made by Check, which builds one only after FromSvg has returned a
        /// picture.
        /// </summary>
        public SKPicture Picture => Owner.Picture!;
    }

    /// <summary>
    /// Collects errors instead of stopping at the first. It returns early, with sprite null, only
    /// when there is nothing to draw: unreadable XML, a wrong root, an unusable size or a failed
    /// load. Other findings, such as a bad viewBox or a forbidden element, still yield a sprite.
    /// </summary>
    static List<string> Check(string file, out Sprite? sprite)
    {
        sprite = null;
        var errors = new List<string>();
        string text;
        XDocument doc;
        try
        {
            // Reading is inside the try as well, so a missing or locked file becomes an error
            // entry rather than ending the run.
            text = File.ReadAllText(file);
            doc = XDocument.Parse(text);
        }
        catch (Exception ex)
        {
            errors.Add($"not well-formed XML: {ex.Message}");
            return errors;
        }

        var svgEl = doc.Root!;
        if (svgEl.Name.LocalName != "svg")
        {
            errors.Add("root is not <svg>");
            return errors;
        }
        if (!TryInt(svgEl.Attribute("width")?.Value, out var w) || !TryInt(svgEl.Attribute("height")?.Value, out var h))
        {
            errors.Add("width/height missing or not plain integers");
            return errors;
        }
        // Compared as text, so for a 64x32 sprite "0 0 64 32" and "0,0,64,32" pass while "0 0 64.0
        // 32" does not.
        var vb = svgEl.Attribute("viewBox")?.Value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (vb is null || vb.Length != 4 || vb[0] != "0" || vb[1] != "0" || vb[2] != w.ToString(CultureInfo.InvariantCulture) || vb[3] != h.ToString(CultureInfo.InvariantCulture))
        {
            errors.Add($"viewBox does not read \"0 0 {w} {h}\"");
        }
        foreach (var el in doc.Descendants())
        {
            if (Forbidden.Contains(el.Name.LocalName))
            {
                errors.Add($"uses <{el.Name.LocalName}>");
            }
            foreach (var a in el.Attributes())
            {
                // LocalName matches both href and xlink:href; a reference must start with #, which
                // keeps it within the document.
                if (a.Name.LocalName == "href" && !a.Value.StartsWith('#'))
                {
                    errors.Add($"external reference {a.Value}");
                }
                if (a.Name.LocalName == "style")
                {
                    errors.Add("uses a style attribute");
                }
            }
        }

        // The picture belongs to the SKSvg, so the SKSvg lives as long as the sprite.
        var svg = new SKSvg();
        var pic = svg.FromSvg(text);
        if (pic is null)
        {
            svg.Dispose();
            errors.Add("Svg.Skia failed to load it");
            return errors;
        }
        // Half a pixel of slack allows for floating-point sizes: for a width of 64, 64.4 passes
        // and 64.6 does not.
        var cull = pic.CullRect;
        if (Math.Abs(cull.Width - w) > 0.5f || Math.Abs(cull.Height - h) > 0.5f)
        {
            errors.Add($"cull rect {cull.Width}x{cull.Height} differs from {w}x{h}");
        }

        using var bmp = Render(pic, w, h, 1f);
        if (IsBlank(bmp))
        {
            errors.Add("renders fully transparent");
        }
        sprite = new Sprite(file, svg, w, h);
        return errors;
    }

    /// <summary>Renders one file at a given scale on both backgrounds, for a close look.</summary>
    static int Zoom(string file, float scale, string? output)
    {
        var errors = Check(file, out var sprite);
        foreach (var e in errors)
        {
            Console.WriteLine($"FAIL {file}: {e}");
        }
        // Without a sprite no output is written. With one, the sheet is made even if errors were
        // found, and the exit code reports them.
        if (sprite is null)
        {
            return 1;
        }
        output ??= Path.Combine(FindRepo(), "out", "svg-preview", "zoom_" + Path.GetFileNameWithoutExtension(file) + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        Sheet([sprite with { Name = Path.GetFileName(file) }], scale, output);
        sprite.Owner.Dispose();
        Console.WriteLine(output);
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Composes sprites into one picture. Each scene line: <c>file cx cy [scale] [flip]</c>, with the
    /// sprite's centre at (cx, cy) in px of a 1780x1000 frame (17.8 x 10 world units); "flip" mirrors it.
    /// A first line <c>size W H</c> changes the frame; '#' starts a comment.
    /// </summary>
    static int Scene(string sceneFile, string? output)
    {
        var root = FindSprites();
        int fw = 1780, fh = 1000;
        var items = new List<(string File, float X, float Y, float S, bool Flip)>();
        foreach (var raw in File.ReadAllLines(sceneFile))
        {
            var lineText = raw.Split('#')[0].Trim();
            if (lineText.Length == 0)
            {
                continue;
            }
            var f = lineText.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The frame bitmap is created after the whole scene is read, so size works on any line
            // and the last one wins.
            if (f[0] == "size")
            {
                fw = int.Parse(f[1], CultureInfo.InvariantCulture);
                fh = int.Parse(f[2], CultureInfo.InvariantCulture);
                continue;
            }
            var sc = f.Length > 3 ? float.Parse(f[3], CultureInfo.InvariantCulture) : 1f;
            // The word flip is read only as the fifth field, so it needs an explicit scale before
            // it: tree.svg 400 300 1 flip.
            items.Add((f[0], float.Parse(f[1], CultureInfo.InvariantCulture), float.Parse(f[2], CultureInfo.InvariantCulture), sc, f.Length > 4 && f[4] == "flip"));
        }

        var problems = 0;
        using var bmp = new SKBitmap(new SKImageInfo(fw, fh, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(new SKColor(0x80, 0x80, 0x80));
        // Drawn in file order, so later sprites cover earlier ones. Each entry is checked and
        // loaded anew, and a file placed twice counts its problems twice.
        foreach (var (file, cx, cy, sc, flip) in items)
        {
            var full = Path.Combine(root, file);
            var errors = Check(full, out var sprite);
            problems += errors.Count;
            foreach (var e in errors)
            {
                Console.WriteLine($"FAIL {file}: {e}");
            }
            if (sprite is null)
            {
                continue;
            }
            // Rasterise at the drawn size, as the game would, then place it centred.
            using var tex = Render(sprite.Picture, sprite.Width, sprite.Height, sc);
            using var img = SKImage.FromBitmap(tex);
            canvas.Save();
            // With the origin at the sprite's centre, Scale(-1, 1) mirrors it in place. A 64x32
            // sprite at scale 1.5 becomes a 96x48 texture drawn from (-48, -24). Save and Restore
            // keep this transform from reaching the next sprite.
            canvas.Translate(cx, cy);
            if (flip)
            {
                canvas.Scale(-1, 1);
            }
            canvas.DrawImage(img, -tex.Width / 2f, -tex.Height / 2f, new SKSamplingOptions(SKFilterMode.Linear), null);
            canvas.Restore();
            sprite.Owner.Dispose();
        }
        canvas.Flush();
        output ??= Path.Combine(FindRepo(), "out", "svg-preview", "scene_" + Path.GetFileNameWithoutExtension(sceneFile) + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        using (var image = SKImage.FromBitmap(bmp))
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(output))
        {
            data.SaveTo(stream);
        }
        Console.WriteLine(output);
        return problems == 0 ? 0 : 1;
    }

    /// <summary>
    /// Digits only and above zero: 64 passes, while 64px, 64.0, +64, 0 and a missing attribute
    /// fail.
    /// </summary>
    static bool TryInt(string? s, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v > 0;

    /// <summary>Rasterises a picture the way the game does: RGBA premultiplied.</summary>
    static SKBitmap Render(SKPicture pic, int w, int h, float scale)
    {
        // Rounded up so that a fractional edge is not cut off: 33 at scale 1.5 is 49.5 and gets 50
        // pixels. The caller owns the returned bitmap and must dispose it.
        var pw = (int)MathF.Ceiling(w * scale);
        var ph = (int)MathF.Ceiling(h * scale);
        var bmp = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        canvas.DrawPicture(pic);
        canvas.Flush();
        return bmp;
    }

    /// <summary>
    /// One pixel with nonzero alpha is enough to count as visible, which relies on Render clearing
    /// to transparent first.
    /// </summary>
    static bool IsBlank(SKBitmap bmp)
    {
        for (var y = 0; y < bmp.Height; y++)
        {
            for (var x = 0; x < bmp.Width; x++)
            {
                if (bmp.GetPixel(x, y).Alpha != 0)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Computes the cell positions once, then draws the same layout on each background, one half
    /// below the other, so a sprite can be compared at matching places.
    /// </summary>
    static void Sheet(List<Sprite> sprites, float scale, string path)
    {
        const int pad = 14;
        const int label = 22;
        const int maxRow = 2200;
        var backgrounds = new[] { new SKColor(0x80, 0x80, 0x80), new SKColor(0x8e, 0xc5, 0xee) };

        // Row packing, shared by both background halves.
        var cells = new List<(Sprite S, int X, int Y)>();
        int x = pad, y = pad, rowH = 0, width = 0;
        foreach (var s in sprites)
        {
            // A cell is at least 90 px wide to give small sprites room for their caption.
            var cw = Math.Max((int)MathF.Ceiling(s.Width * scale), 90);
            var ch = (int)MathF.Ceiling(s.Height * scale) + label;
            // Testing x > pad lets a sprite wider than the row limit stand alone instead of
            // wrapping away from an empty row. With 64 px sprites at 1x each cell advances by 90 +
            // 14 = 104, so 21 fit in a row and the sheet is 2198 px wide.
            if (x > pad && x + cw > maxRow)
            {
                x = pad;
                y += rowH + pad;
                rowH = 0;
            }
            cells.Add((s, x, y));
            x += cw + pad;
            rowH = Math.Max(rowH, ch);
            width = Math.Max(width, x);
        }
        var half = y + rowH + pad;

        using var sheet = new SKBitmap(new SKImageInfo(width, half * backgrounds.Length, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(sheet);
        using var typeface = LoadTypeface();
        using var font = new SKFont(typeface, 13);
        using var textPaint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var boxPaint = new SKPaint { Color = new SKColor(255, 255, 255, 60), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        for (var b = 0; b < backgrounds.Length; b++)
        {
            var oy = b * half;
            canvas.Save();
            // Clear fills the current clip, so without this the second pass would wipe the first
            // half.
            canvas.ClipRect(new SKRect(0, oy, width, oy + half));
            canvas.Clear(backgrounds[b]);
            canvas.Restore();
            foreach (var (s, cx, cy) in cells)
            {
                using var bmp = Render(s.Picture, s.Width, s.Height, scale);
                // The half-pixel offset puts the one-pixel outline just outside the sprite,
                // leaving its edge pixels uncovered.
                canvas.DrawRect(cx - 0.5f, oy + cy - 0.5f, bmp.Width + 1, bmp.Height + 1, boxPaint);
                using var img = SKImage.FromBitmap(bmp);
                canvas.DrawImage(img, cx, oy + cy, new SKSamplingOptions(SKFilterMode.Nearest), null);
                var caption = $"{Path.GetFileNameWithoutExtension(s.Name)} {s.Width}x{s.Height}";
                canvas.DrawText(caption, cx, oy + cy + bmp.Height + 16, SKTextAlign.Left, font, textPaint);
            }
        }
        canvas.Flush();
        using var image = SKImage.FromBitmap(sheet);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(path);
        data.SaveTo(stream);
    }

    /// <summary>
    /// Takes the first candidate that exists on this machine, and Skia's default when none does or
    /// the file cannot be loaded as a font.
    /// </summary>
    static SKTypeface LoadTypeface()
    {
        string[] candidates =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/Library/Fonts/Arial.ttf",
            "C:/Windows/Fonts/arial.ttf",
        ];
        foreach (var c in candidates)
        {
            if (File.Exists(c))
            {
                return SKTypeface.FromFile(c) ?? SKTypeface.Default;
            }
        }
        return SKTypeface.Default;
    }

    /// <summary>
    /// Walks up from the program's own folder to the nearest one holding Kelvaro.slnx, so the
    /// result does not depend on the working directory unless no such folder is found.
    /// </summary>
    static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kelvaro.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }

    static string FindSprites() => Path.Combine(FindRepo(), "content", "sprites");
}
