using Kelvaro.Engine.InputSystem;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using EngineKey = Kelvaro.Engine.InputSystem.Key;
using NVector2 = System.Numerics.Vector2;

namespace Kelvaro.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse and touch screen as engine input. The mouse's left button is finger 0, touch fingers are
/// 1 and up. Positions are back-buffer pixels with the origin at the bottom-left. While the window is inactive nothing
/// is reported: the mouse state keeps reading "pressed" over other windows.
/// </summary>
public sealed class DesktopInput : IInputSource, IDisposable
{
    private readonly Game game;
    private readonly HashSet<EngineKey> tapped = new();
    private readonly HashSet<EngineKey> held = new();
    private readonly HashSet<Keys> swallowed = new();
    private readonly TouchIdMap touchIds = new();
    private readonly List<SdlTouch.Finger> fingers = new();
    private readonly MouseFinger mouse = new();
    private bool touchWorks;
    private bool quickClicks;
    private bool sdlMouse;

    public DesktopInput(Game game, Action<string>? warn = null)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        game.Window.KeyDown += OnKeyDown;
        SdlLibrary.Bind();
        try
        {
            SdlTouch.DisableTouchAsMouse();
            touchWorks = true;
            SdlMouseButtons.Start();
            quickClicks = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            warn?.Invoke("Touch screens are not read: " + e.Message);
        }
        try
        {
            _ = SdlMouse.State(game.Window.Handle);
            sdlMouse = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            warn?.Invoke("The mouse is read through MonoGame, which may miss drags: " + e.Message);
        }
    }

    /// <summary>Hides a key from the engine until it is released (the fullscreen shortcut is the window's, not the game's).</summary>
    public void Swallow(Keys key)
    {
        swallowed.Add(key);
        tapped.Remove(KeyMap.ToEngine(key));
    }

    public void Poll(RawInput into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!game.IsActive)
        {
            Release();
            return;
        }
        var pp = game.GraphicsDevice.PresentationParameters;
        int bw = pp.BackBufferWidth, bh = pp.BackBufferHeight;
        var client = game.Window.ClientBounds;

        var keyboard = Keyboard.GetState();
        swallowed.RemoveWhere(keyboard.IsKeyUp);
        held.Clear();
        foreach (var k in keyboard.GetPressedKeys())
        {
            if (swallowed.Contains(k)) continue;
            var key = KeyMap.ToEngine(k);
            if (key != EngineKey.None) held.Add(key);
        }
        into.HeldKeys.UnionWith(held);
        into.PressedKeys.UnionWith(tapped);
        tapped.Clear();

        PollMouse(into, client, bw, bh);
        if (touchWorks) PollTouch(into, bw, bh);
    }

    private void PollMouse(RawInput into, Rectangle client, int bw, int bh)
    {
        var (x, y, left) = ReadMouse();
        bool clicked = quickClicks && SdlMouseButtons.TakePress();
        var (at, down) = mouse.Poll(x, y, left, client.Width, client.Height, bw, bh, clicked);
        if (at is not { } p) return;
        into.MousePosition = p;
        if (down) into.Pointers.Add(new RawPointer(0, p, true));
    }

    /// <summary>The mouse in client pixels; a mouse over no window of ours and not dragging reads as outside.</summary>
    private (int X, int Y, bool Left) ReadMouse()
    {
        if (sdlMouse)
        {
            try
            {
                var s = SdlMouse.State(game.Window.Handle);
                if (!s.Over && !s.Left && !mouse.IsDown) return (-1, -1, false);
                return (s.X, s.Y, s.Left);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                sdlMouse = false;
            }
        }
        var m = Mouse.GetState();
        return (m.X, m.Y, m.LeftButton == ButtonState.Pressed);
    }

    private void PollTouch(RawInput into, int bw, int bh)
    {
        fingers.Clear();
        try
        {
            SdlTouch.Poll(fingers);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            touchWorks = false;
            return;
        }
        foreach (var f in fingers)
        {
            if (touchIds.IdOf(f.Device, f.Id) is not { } id) continue;
            var at = new NVector2(Math.Clamp(f.X, 0f, 1f) * bw, (1f - Math.Clamp(f.Y, 0f, 1f)) * bh);
            into.Pointers.Add(new RawPointer(id, at, true));
        }
        touchIds.EndPoll();
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        // Counted here as well as in the polled state, so a key pressed and let go within one frame is not lost.
        // Key repeat sends more of these: only the first, while the key was not already held, is a press.
        var key = KeyMap.ToEngine(e.Key);
        if (key == EngineKey.None || swallowed.Contains(e.Key) || held.Contains(key)) return;
        tapped.Add(key);
    }

    /// <summary>
    /// Lets go of everything held: keys tapped but not yet delivered, the mouse button, the touch fingers. Called when the
    /// window loses focus, so nothing pressed before is still down when it comes back; fingers still held then are
    /// ignored until lifted (touch ids are the desktop's, so the engine cannot tell a held finger from a new one).
    /// </summary>
    public void Release()
    {
        tapped.Clear();
        held.Clear();
        mouse.Release();
        if (quickClicks) _ = SdlMouseButtons.TakePress();
        fingers.Clear();
        if (touchWorks)
        {
            try
            {
                SdlTouch.Poll(fingers);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                touchWorks = false;
            }
        }
        touchIds.Release(fingers.Select(f => (f.Device, f.Id)));
        fingers.Clear();
    }

    public void Dispose()
    {
        game.Window.KeyDown -= OnKeyDown;
        if (quickClicks) SdlMouseButtons.Stop();
    }
}
