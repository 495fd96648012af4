using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaro.Desktop.Input;

/// <summary>
/// Counts left-button presses as SDL delivers them. The mouse is otherwise polled once a frame, and a click whose press
/// and release both fall between two polls (a touchpad's tap-to-click sends them together) would never be seen.
/// The watch runs on the thread that pumps SDL's events, which is the game's.
/// </summary>
internal static unsafe partial class SdlMouseButtons
{
    private const uint MouseButtonDown = 0x401;
    private const uint TouchMouseId = 0xFFFFFFFF;
    private const byte LeftButton = 1;
    private static int presses;
    private static bool watching;

    /// <summary>Starts counting (once per process; MonoGame's SDL must be bound through <see cref="SdlLibrary.Bind"/>).</summary>
    internal static void Start()
    {
        if (watching) return;
        SDL_AddEventWatch(&Watch, IntPtr.Zero);
        watching = true;
    }

    internal static void Stop()
    {
        if (!watching) return;
        SDL_DelEventWatch(&Watch, IntPtr.Zero);
        watching = false;
    }

    /// <summary>Whether the left button went down since the last call.</summary>
    internal static bool TakePress() => Interlocked.Exchange(ref presses, 0) > 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(IntPtr userdata, IntPtr sdlEvent)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then the button.
        byte* e = (byte*)sdlEvent;
        if (*(uint*)e == MouseButtonDown && *(uint*)(e + 12) != TouchMouseId && e[16] == LeftButton)
            Interlocked.Increment(ref presses);
        return 1;
    }

    [LibraryImport(SdlLibrary.Name)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(SdlLibrary.Name)]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);
}
