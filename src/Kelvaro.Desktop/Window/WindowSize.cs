namespace Kelvaro.Desktop.Window;

/// <summary>
/// Which windowed size is the player's, to keep in <see cref="WindowSettings"/>. The window opens at the start size
/// (from the settings file, the command line or the project), shrunk with its shape kept when it is larger than the
/// display. That shrunk size, and the window manager fitting a too-large window to the screen as it opens, are not
/// the player's choice: until the player resizes the window, the start size is what is remembered.
/// </summary>
public sealed class WindowSize
{
    /// <summary>Resizes this soon after the window opened may be the system settling it, not the player.</summary>
    public const double SettleSeconds = 2.0;

    private readonly bool startFits;

    /// <param name="start">The size asked for.</param>
    /// <param name="display">The display's size, when known.</param>
    public WindowSize((int W, int H) start, (int W, int H)? display)
    {
        Remembered = start;
        Opened = Fit(start, display);
        startFits = Opened == start;
        Current = Opened;
    }

    /// <summary>The size to open the window with.</summary>
    public (int W, int H) Opened { get; }

    /// <summary>The windowed size now (what leaving fullscreen gives back).</summary>
    public (int W, int H) Current { get; private set; }

    /// <summary>The size to save: the start size, or the last one the player gave the window.</summary>
    public (int W, int H) Remembered { get; private set; }

    /// <summary>
    /// The windowed client area changed (not in fullscreen). <paramref name="settling"/> tells that the window opened
    /// moments ago; a change then, with a start size too large for the display, is the system fitting the window.
    /// Sizes below the minimum (a window being minimised, a transient) are ignored.
    /// </summary>
    public void Resized(int w, int h, bool settling)
    {
        if (w < WindowSettings.MinWidth || h < WindowSettings.MinHeight) return;
        Current = (w, h);
        if (settling && !startFits) return;
        Remembered = (w, h);
    }

    /// <summary><paramref name="size"/> shrunk, shape kept, to fit <paramref name="display"/>; never below the minimum size.</summary>
    public static (int W, int H) Fit((int W, int H) size, (int W, int H)? display)
    {
        if (display is not { } d || d.W <= 0 || d.H <= 0) return size;
        if (size.W <= d.W && size.H <= d.H) return size;
        double scale = Math.Min((double)d.W / size.W, (double)d.H / size.H);
        scale = Math.Max(scale, Math.Max((double)WindowSettings.MinWidth / size.W, (double)WindowSettings.MinHeight / size.H));
        int w = Math.Max(WindowSettings.MinWidth, (int)Math.Floor(size.W * scale));
        int h = Math.Max(WindowSettings.MinHeight, (int)Math.Floor(size.H * scale));
        return (w, h);
    }
}
