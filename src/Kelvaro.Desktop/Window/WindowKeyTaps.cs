using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Kelvaro.Desktop.Window;

/// <summary>
/// The window's own shortcuts (F11, Alt+Enter, F12). The keyboard is polled once a frame, and a key pressed and let go
/// between two polls would be lost on a slow frame, so presses are also counted as the window reports them; the repeats
/// a held key sends are not presses.
/// </summary>
internal sealed class WindowKeyTaps : IDisposable
{
    private readonly GameWindow? window;
    private readonly HashSet<Keys> watched;
    private readonly HashSet<Keys> taps = new();
    private readonly HashSet<Keys> held = new();
    private bool altAtEnterTap;

    public WindowKeyTaps(GameWindow window, params Keys[] keys)
        : this(keys)
    {
        this.window = window;
        window.KeyDown += OnKeyDown;
    }

    /// <summary>Without a window: presses come through <see cref="Pressed"/> only (tests).</summary>
    internal WindowKeyTaps(params Keys[] keys) => watched = [.. keys];

    private void OnKeyDown(object? sender, InputKeyEventArgs e) => Pressed(e.Key, AltDown(Keyboard.GetState()));

    /// <summary>A press as the window reports it, with whether Alt was down then.</summary>
    internal void Pressed(Keys key, bool altDown)
    {
        if (!watched.Contains(key) || held.Contains(key)) return;
        if (taps.Add(key) && key == Keys.Enter) altAtEnterTap = altDown;
    }

    /// <summary>
    /// Whether <paramref name="key"/> went down since the last frame: pressed now and not at the last poll, or tapped in
    /// between. Ask once a frame per key, with the frame's polled state.
    /// </summary>
    public bool WentDown(Keys key, KeyboardState now)
    {
        bool tapped = taps.Remove(key);
        bool down = now.IsKeyDown(key);
        bool went = tapped || (down && !held.Contains(key));
        if (down) held.Add(key);
        else held.Remove(key);
        return went;
    }

    /// <summary>Alt+Enter went down since the last frame (Alt held then, or now).</summary>
    public bool AltEnterWentDown(KeyboardState now)
    {
        bool altThen = altAtEnterTap;
        altAtEnterTap = false;
        return WentDown(Keys.Enter, now) && (AltDown(now) || altThen);
    }

    /// <summary>Forgets what was pressed: the presses of a window without focus are not the game's.</summary>
    public void Clear()
    {
        taps.Clear();
        altAtEnterTap = false;
    }

    private static bool AltDown(KeyboardState k) => k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);

    public void Dispose()
    {
        if (window is not null) window.KeyDown -= OnKeyDown;
    }
}
