using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaro.Desktop.Input;

/// <summary>
/// The mouse as SDL tracks it from the window's own events: window (client) coordinates and the left button.
/// MonoGame's mouse state takes the position from SDL's global state, which on X11 stops following the cursor while a
/// button is held, so drags and swipes never moved. Bound through <see cref="SdlLibrary.Bind"/>.
/// </summary>
internal static unsafe partial class SdlMouse
{
    private const uint LeftMask = 1;

    /// <summary>
    /// Where the mouse is in the window's client coordinates, whether the left button is down, and whether the mouse is
    /// over <paramref name="window"/> (SDL keeps the last position seen inside once it has left). A drag goes on outside
    /// the window (SDL captures the mouse) with coordinates beyond the client area.
    /// </summary>
    internal static (int X, int Y, bool Left, bool Over) State(IntPtr window)
    {
        int x, y;
        uint buttons = SDL_GetMouseState(&x, &y);
        bool left = (buttons & LeftMask) != 0;
        bool over = SDL_GetMouseFocus() == window;
        return (x, y, left, over);
    }

    [LibraryImport(SdlLibrary.Name)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial uint SDL_GetMouseState(int* x, int* y);

    [LibraryImport(SdlLibrary.Name)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial IntPtr SDL_GetMouseFocus();
}
