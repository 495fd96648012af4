using System.Runtime.InteropServices;

namespace Kelvaro.Desktop.Input;

/// <summary>What SDL knows of the display a window is on.</summary>
internal static partial class SdlDisplay
{
    /// <summary>The refresh rate of the display showing <paramref name="window"/> in hertz, or 0 when SDL does not say.</summary>
    public static int RefreshRate(IntPtr window)
    {
        SdlLibrary.Bind();
        try
        {
            int index = SDL_GetWindowDisplayIndex(window);
            if (index < 0 || SDL_GetCurrentDisplayMode(index, out var mode) != 0) return 0;
            return Math.Max(0, mode.RefreshRate);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int W;
        public int H;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    [LibraryImport(SdlLibrary.Name)]
    private static partial int SDL_GetWindowDisplayIndex(IntPtr window);

    [LibraryImport(SdlLibrary.Name)]
    private static partial int SDL_GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);
}
