using System.Reflection;
using System.Runtime.InteropServices;

namespace Kelvaro.Desktop.Input;

/// <summary>
/// Touch-screen fingers read straight from SDL's touch state, since MonoGame's TouchPanel gets nothing on the desktop.
/// Binds to the SDL library that ships with MonoGame, found the way MonoGame finds it, so both share one SDL.
/// </summary>
internal static partial class SdlTouch
{
    private const string Library = "SDL2";
    private static readonly object gate = new();
    private static bool resolverSet;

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

    /// <summary>Makes the P/Invokes below resolve to MonoGame's SDL. Safe to call more than once.</summary>
    internal static void Bind()
    {
        lock (gate)
        {
            if (resolverSet) return;
            NativeLibrary.SetDllImportResolver(typeof(SdlTouch).Assembly, Resolve);
            resolverSet = true;
        }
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

    internal static IEnumerable<string> Candidates()
    {
        string file = OperatingSystem.IsWindows() ? "SDL2.dll"
            : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
            : "libSDL2-2.0.so.0";
        string rid = (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux")
            + (OperatingSystem.IsMacOS() ? "" : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "-arm64" : "-x64");
        string baseDir = AppContext.BaseDirectory;
        yield return Path.Combine(baseDir, "runtimes", rid, "native", file);
        yield return Path.Combine(baseDir, file);
        yield return file;
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        foreach (string candidate in Candidates())
        {
            if ((Path.IsPathRooted(candidate) ? File.Exists(candidate) : true) && NativeLibrary.TryLoad(candidate, out IntPtr handle))
                return handle;
        }
        return IntPtr.Zero;
    }

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_GetNumTouchDevices();

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial long SDL_GetTouchDevice(int index);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_GetNumTouchFingers(long touchId);

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial IntPtr SDL_GetTouchFinger(long touchId, int index);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_SetHint(string name, string value);
}
