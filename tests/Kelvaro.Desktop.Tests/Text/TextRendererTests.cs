using Kelvaro.Desktop.Text;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Desktop.Tests.Text;

/// <summary>Measuring and wrapping need no graphics device; they use whatever system font discovery finds.</summary>
public sealed class TextRendererTests
{
    private readonly Logger log = new();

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
        Assert.InRange(big.Width / small.Width, 1.7f, 2.3f);
        Assert.True(longer.Width > small.Width);
        Assert.Equal(2 * text.LineHeight(20), two.Height, 3);
        Assert.Equal(0, text.Measure("", 20).Width);
    }

    [Fact]
    public void Wrapping_keeps_every_line_within_the_width()
    {
        using var text = WithSystemFont();
        const string words = "roll the snow balls onto the glowing slots before the clock runs out";

        var lines = text.Wrap(words, 24, 200);

        Assert.True(lines.Count > 2);
        Assert.All(lines, l => Assert.True(text.Measure(l, 24).Width <= 200 || !l.Contains(' ', StringComparison.Ordinal), l));
        Assert.Equal(words, string.Join(' ', lines));
    }

    [Fact]
    public void Without_a_font_it_says_what_to_install_and_still_measures()
    {
        using var text = TextRenderer.Create(null, log);

        Assert.False(text.HasFont);
        Assert.Equal(FontLocator.NoFontMessage, Assert.Single(log.Entries).Text);
        Assert.True(text.Measure("abc", 20).Width > text.Measure("a", 20).Width);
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
            Assert.Contains(bad, Assert.Single(log.Entries).Text, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(bad);
        }
    }
}
