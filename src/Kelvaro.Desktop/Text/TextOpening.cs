using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Desktop.Text;

/// <summary>
/// The text font, loaded on another thread while the window opens (reading and checking the font files needs no
/// graphics device). What the loading logs is kept aside and written to the game's log by <see cref="Take"/>, on the
/// thread that takes it, so the log is only ever written from one thread at a time.
/// </summary>
public sealed class TextOpening
{
    private readonly Logger lines = new();
    private readonly Task<TextRenderer> loading;

    /// <param name="locator">Where the fonts are looked for.</param>
    /// <param name="fontFile">The font the player asked for (--font), if any.</param>
    public TextOpening(FontLocator locator, string? fontFile)
    {
        ArgumentNullException.ThrowIfNull(locator);
        loading = Task.Run(() => TextRenderer.FirstUsable(locator.Candidates(fontFile, lines.Warning), lines));
    }

    /// <summary>Waits for the font, writes what its loading logged to <paramref name="log"/> and returns it; a failure of the loading is thrown here.</summary>
    public TextRenderer Take(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return loading.GetAwaiter().GetResult();
        }
        finally
        {
            foreach (var e in lines.Entries) log.Write(e.Level, e.Text, e.Detail);
            lines.Clear();
        }
    }
}
