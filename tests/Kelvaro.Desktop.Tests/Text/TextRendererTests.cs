/*
 * Covers TextRenderer from loading a font to measuring, wrapping and the offsets used for
 * outlines. Tests of real text take whatever font FontLocator finds and are skipped when there is
 * none, so they compare measurements with each other and not with fixed numbers. Tests of bad
 * files write a damaged font to the temporary folder, load it through Create or FirstUsable, and
 * check that the result is a warning and a usable fallback instead of an exception. The shared
 * logger collects those warnings.
 */
using Kelvaro.Desktop.Text;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Desktop.Tests.Text;

/// <summary>Measuring and wrapping need no graphics device; they use whatever system font discovery finds.</summary>
public sealed class TextRendererTests
{
    /// <summary>
    /// New for each test, as xUnit creates an instance per test; the checks for a single log entry
    /// depend on that.
    /// </summary>
    private readonly Logger log = new();

    /// <summary>
    /// Assert.Skip throws, so the code after it runs only with a font found. The caller owns the
    /// renderer and must dispose it.
    /// </summary>
    private TextRenderer WithSystemFont()
    {
        var files = new FontLocator().Find(null, log.Warning);
        if (files is null) Assert.Skip(FontLocator.NoFontMessage);
        return TextRenderer.Create(files, log);
    }

    [Fact]
    public void Measuring_grows_with_the_text_and_the_size()
    {
        using var text = WithSystemFont();
        Assert.True(text.HasFont);

        var small = text.Measure("Snow 123", 20);
        var big = text.Measure("Snow 123", 40);
        var longer = text.Measure("Snow 123 456", 20);
        var two = text.Measure("Snow\n123", 20);

        Assert.True(small.Width > 0 && small.Height > 0);
        // Twice the size should give about twice the width; the range leaves room because the
        // widths need not scale exactly.
        Assert.InRange(big.Width / small.Width, 1.7f, 2.3f);
        Assert.True(longer.Width > small.Width);
        // A line break adds a full line height, so the height of a text is its number of lines
        // times LineHeight.
        Assert.Equal(2 * text.LineHeight(20), two.Height, 3);
        Assert.Equal(0, text.Measure("", 20).Width);
    }

    [Fact]
    public void Tabular_digits_give_a_counting_clock_one_width()
    {
        using var text = WithSystemFont();

        float ones = text.MeasureTabular("Time Left: 111 s", 30), eights = text.MeasureTabular("Time Left: 188 s", 30);

        // Checks the premise first: the font's 1 must be narrower than its 8, or equal tabular
        // widths would prove nothing.
        Assert.True(text.Measure("Time Left: 111 s", 30).Width < text.Measure("Time Left: 188 s", 30).Width, "the font's own digits differ in width");
        Assert.Equal(ones, eights, 3);
        // Without digits both ways of measuring must agree, so tabular spacing touches digits
        // alone.
        Assert.Equal(text.Measure("Time Left: s", 30).Width, text.MeasureTabular("Time Left: s", 30), 3);
    }

    [Fact]
    public void Wrapping_keeps_every_line_within_the_width()
    {
        using var text = WithSystemFont();
        const string words = "roll the snow balls onto the glowing slots before the clock runs out";

        var lines = text.Wrap(words, 24, 200);

        Assert.True(lines.Count > 2);
        // A line may exceed 200 only if it holds no space, that is, a single word too long to
        // break.
        Assert.All(lines, l => Assert.True(text.Measure(l, 24).Width <= 200 || !l.Contains(' ', StringComparison.Ordinal), l));
        // Joining with spaces gives back the input, so each break replaces exactly one space and
        // no word is lost or repeated.
        Assert.Equal(words, string.Join(' ', lines));
    }

    // Outline widths as drawn: a label's 2 or 3 canvas units, the title's 6 at 1.6 times on a wide screen, and more.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3f)]
    [InlineData(4.5f)]
    [InlineData(9.6f)]
    [InlineData(24f)]
    public void An_outline_is_round_its_edge_between_two_copies_dips_at_most_a_quarter_pixel(float width)
    {
        // Offsets depend on the width alone, so no font is needed.
        using var text = TextRenderer.Create(null, log);

        var offsets = text.OutlineOffsets(width);

        // Keeps only the copies on the outer ring, those whose distance equals the width, and
        // sorts them by angle so that neighbours can be compared.
        var outer = offsets.Where(o => MathF.Abs(o.Length() - width) < 1e-3f).Select(o => MathF.Atan2(o.Y, o.X)).Order().ToList();
        Assert.True(outer.Count >= 8, $"{outer.Count} copies around the outline");
        // The appended term is the gap from the last angle round to the first. Without it, a hole
        // across the ±π seam would be missed.
        float widest = outer.Zip(outer.Skip(1), (a, b) => b - a).Append(outer[0] + 2 * MathF.PI - outer[^1]).Max();
        // Halfway between two copies the edge reaches only width × cos(half the gap). With 8 even
        // copies the gap is 0.785 rad: at width 3 the dip is 0.23 px, but at 4.5 it is 0.34 px, so
        // wider outlines need more copies.
        float dip = width * (1 - MathF.Cos(widest / 2));
        Assert.True(dip <= TextRenderer.OutlineTolerance + 1e-4f, $"the edge dips {dip:0.###} px between copies {widest:0.###} rad apart");
        Assert.All(offsets, o => Assert.True(o.Length() <= width + 1e-3f, $"a copy at {o} lies outside the outline"));
        // A thick outline also has copies nearer the text, so no gap opens between a thin stroke and its outline.
        Assert.Equal(width > 3f, offsets.Any(o => o.Length() < width * 0.75f));
        // The same instance comes back for the same width, so the offsets are computed once and
        // must not be altered by callers.
        Assert.Same(offsets, text.OutlineOffsets(width));
    }

    [Fact]
    public void Without_a_font_it_says_what_to_install_and_still_measures()
    {
        using var text = TextRenderer.Create(null, log);

        Assert.False(text.HasFont);
        Assert.Equal(FontLocator.NoFontMessage, Assert.Single(log.Entries).Text);
        // Layout code still gets widths that grow with the text when no font is loaded.
        Assert.True(text.Measure("abc", 20).Width > text.Measure("a", 20).Width);
    }

    /// <summary>The system font's bytes, damaged by <paramref name="damage"/>.</summary>
    private byte[] Damaged(Func<byte[], byte[]> damage)
    {
        // Warnings from the search are dropped, so the log later holds only what the renderer
        // wrote.
        var files = new FontLocator().Find(null, _ => { });
        if (files is null) Assert.Skip(FontLocator.NoFontMessage);
        return damage(File.ReadAllBytes(files.Regular));
    }

    /// <summary>
    /// Font files store numbers big-endian. The array is changed in place and returned; that is
    /// harmless to the installed font, since Damaged works on bytes read into memory.
    /// </summary>
    private static byte[] Put32(byte[] data, int at, uint value)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), value);
        return data;
    }

    // Each damages the real font so that the rasteriser, which follows offsets unchecked, would read outside the file.
    [Theory]
    [InlineData("cut in half", "lies outside the file")]
    [InlineData("cut after the header", "table directory is cut short")]
    [InlineData("first table moved past the end", "lies outside the file")]
    [InlineData("not a font", "not a TrueType or OpenType font")]
    public void A_damaged_font_file_is_a_warning_naming_it_not_a_crash(string how, string why)
    {
        // A font starts with a 12-byte header and then 16-byte table records whose offset field
        // lies 8 bytes in, so 12 + 8 is the first table's offset. Setting it to the file length
        // puts that table just past the end. Keeping 20 bytes cuts the first record in two, while
        // half a file keeps the directory but loses tables it points to.
        var bytes = Damaged(d => how switch
        {
            "cut in half" => d[..(d.Length / 2)],
            "cut after the header" => d[..20],
            "first table moved past the end" => Put32(d, 12 + 8, (uint)d.Length),
            _ => "this is not a font, just some words"u8.ToArray(),
        });
        string bad = Path.Combine(Path.GetTempPath(), "kelvaro-bad-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(bad, bytes);
        try
        {
            using var text = TextRenderer.Create(new FontFiles(bad, bad, "test"), log);

            Assert.False(text.HasFont);
            // The same bad path is given for regular and bold, yet only one warning may appear.
            string warning = Assert.Single(log.Entries).Text;
            Assert.Contains(bad, warning, StringComparison.Ordinal);
            Assert.Contains(why, warning, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(bad);
        }
    }

    [Fact]
    public void A_damaged_bold_face_falls_back_to_the_regular_one()
    {
        var files = new FontLocator().Find(null, _ => { });
        if (files is null) Assert.Skip(FontLocator.NoFontMessage);
        string bad = Path.Combine(Path.GetTempPath(), "kelvaro-bad-bold-" + Guid.NewGuid().ToString("N") + ".ttf");
        // 100 bytes hold the header and five whole table records (12 + 5 × 16 = 92), so the
        // directory breaks off in the sixth.
        File.WriteAllBytes(bad, File.ReadAllBytes(files.Regular)[..100]);
        try
        {
            using var text = TextRenderer.Create(new FontFiles(files.Regular, bad, "test"), log);

            Assert.True(text.HasFont);
            Assert.Contains(log.Entries, e => e.Text.Contains(bad, StringComparison.Ordinal) && e.Text.Contains("regular face", StringComparison.Ordinal));
            // Equal widths show that bold text is measured with the regular face once the bold
            // file is refused.
            Assert.Equal(text.Measure("Snow", 20).Width, text.Measure("Snow", 20, isBold: true).Width);
        }
        finally
        {
            File.Delete(bad);
        }
    }

    [Fact]
    public void A_damaged_font_falls_back_to_the_next_candidate_with_one_warning()
    {
        var good = new FontLocator().Find(null, _ => { });
        if (good is null) Assert.Skip(FontLocator.NoFontMessage);
        string bad = Path.Combine(Path.GetTempPath(), "kelvaro-bad-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(bad, File.ReadAllBytes(good.Regular)[..100]);
        try
        {
            // Candidates are tried in the order given, so the good font is reached only after the
            // bad one has failed.
            using var text = TextRenderer.FirstUsable([new FontFiles(bad, bad, "--font"), good], log);

            Assert.True(text.HasFont);
            Assert.Equal(good.Description, text.FontDescription);
            // Only warnings are counted, so entries of other levels do not disturb the check.
            var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains(bad, warning.Text, StringComparison.Ordinal);
            Assert.Contains("another font", warning.Text, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(bad);
        }
    }

    [Fact]
    public void The_bundled_font_loads_with_its_bold_face()
    {
        string fonts = Path.Combine(Kelvaro.Engine.Runtime.Boot.FindContentDirectory(null), "fonts");
        // With fontconfig silent and no folders, only the bundled files can be found, whatever the
        // machine has installed.
        var files = new FontLocator { BundledFolder = fonts, FontConfig = _ => null, Folders = [] }.Find(null, log.Warning);

        using var text = TextRenderer.Create(files, log);

        Assert.True(text.HasFont, string.Join("\n", log.Entries.Select(e => e.Text)));
        Assert.Equal("Comfortaa (bundled)", text.FontDescription);
        // The locator repeats the regular path when a bold is missing, so this check would catch a
        // bundled folder without its bold file.
        Assert.EndsWith(FontLocator.BundledBold, files!.Bold, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_font_opened_ahead_writes_its_warnings_to_the_log_it_is_taken_with_in_their_order()
    {
        // The folder holds no bundled face, so after the bad file there is nothing to fall back on
        // and the log gets more than one kind of trouble to report in order.
        string fonts = Path.Combine(Path.GetTempPath(), "kelvaro-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(fonts);
        string bad = Path.Combine(fonts, "bad.ttf");
        File.WriteAllText(bad, "this is not a font");
        try
        {
            var opening = new TextOpening(new FontLocator { BundledFolder = fonts, FontConfig = _ => null, Folders = [] }, bad);
            var direct = new Logger();
            // Runs the same search directly to obtain the expected log. The renderer itself is not
            // needed and is disposed at once.
            using (TextRenderer.FirstUsable(new FontLocator { BundledFolder = fonts, FontConfig = _ => null, Folders = [] }.Candidates(bad, direct.Warning), direct)) { }

            using var text = opening.Take(log);

            Assert.False(text.HasFont);
            // Guards the comparison below, which two empty logs would also pass.
            Assert.NotEmpty(direct.Entries);
            Assert.Equal(direct.Entries.Select(e => (e.Level, e.Text)), log.Entries.Select(e => (e.Level, e.Text)));
            Assert.Contains(bad, log.Entries[0].Text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(fonts, recursive: true);
        }
    }

    [Fact]
    public void An_unreadable_font_file_is_a_warning_not_a_crash()
    {
        string bad = Path.Combine(Path.GetTempPath(), "kelvaro-bad-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllText(bad, "this is not a font");
        try
        {
            using var text = TextRenderer.Create(new FontFiles(bad, bad, "test"), log);
            Assert.False(text.HasFont);
            // The single entry must name the file, so that a user can tell which font was refused.
            Assert.Contains(bad, Assert.Single(log.Entries).Text, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(bad);
        }
    }
}
