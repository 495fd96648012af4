using System.Runtime.InteropServices;

namespace Kelvaro.Desktop.Input;

/// <summary>
/// Touch-screen fingers read straight from SDL's touch state, since MonoGame's TouchPanel gets nothing on the desktop.
/// Bound through <see cref="SdlLibrary.Bind"/>.
/// </summary>
internal static partial class SdlTouch
{
    /// <summary>One finger: SDL's touch device and finger ids, and its position normalised to the window (0..1, y down).</summary>
    internal readonly record struct Finger(long Device, long Id, float X, float Y);

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlFinger
    {
        public long Id;
        public float X;
        public float Y;
        public float Pressure;
    }

    /// <summary>Stops SDL from also reporting each touch as a mouse press, so one finger is never seen twice.</summary>
    internal static void DisableTouchAsMouse()
    {
        _ = SDL_SetHint("SDL_TOUCH_MOUSE_EVENTS", "0");
    }

    /// <summary>Every finger on every touch device now.</summary>
    internal static void Poll(List<Finger> into)
    {
        int devices = SDL_GetNumTouchDevices();
        for (int d = 0; d < devices; d++)
        {
            long device = SDL_GetTouchDevice(d);
            if (device == 0) continue;
            int n = SDL_GetNumTouchFingers(device);
            for (int i = 0; i < n; i++)
            {
                IntPtr p = SDL_GetTouchFinger(device, i);
                if (p == IntPtr.Zero) continue;
                var f = Marshal.PtrToStructure<SdlFinger>(p);
                into.Add(new Finger(device, f.Id, f.X, f.Y));
            }
        }
    }

    [LibraryImport(SdlLibrary.Name)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_GetNumTouchDevices();

    [LibraryImport(SdlLibrary.Name)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial long SDL_GetTouchDevice(int index);

    [LibraryImport(SdlLibrary.Name)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_GetNumTouchFingers(long touchId);

    [LibraryImport(SdlLibrary.Name)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial IntPtr SDL_GetTouchFinger(long touchId, int index);

    [LibraryImport(SdlLibrary.Name, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_SetHint(string name, string value);
}
