using System.Runtime.InteropServices;
using Kelvaro.Desktop.Input;
using Kelvaro.Desktop.Rendering;

namespace Kelvaro.Desktop.Window;

/// <summary>
/// The window's icon, rasterised from the content's SVG (<see cref="File"/>, drawn by tools/artgen) when the window
/// opens, and handed to the window through MonoGame's SDL. No icon is no failure: the window keeps the system's.
/// </summary>
internal static partial class WindowIcon
{
    public const string File = "sprites/ui/app_icon.svg";

    /// <summary>The side in pixels: what window managers and task bars show, scaled down by them where they want less.</summary>
    public const int Size = 64;

    // SDL_PIXELFORMAT_ABGR8888: the bytes R, G, B, A in memory on a little-endian machine
    private const uint AbgrPixels = 0x16762004;

    /// <summary>Sets the icon of the SDL window <paramref name="window"/>; a problem is a warning.</summary>
    public static void Apply(IntPtr window, string contentRoot, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        string path = Path.Combine(contentRoot, File);
        if (window == IntPtr.Zero || !System.IO.File.Exists(path)) return;
        try
        {
            SetIcon(window, Pixels(path, Size), Size);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            warn($"The window's icon '{File}' could not be set: {e.Message}");
        }
    }

    /// <summary>The icon as straight (not premultiplied) RGBA, <paramref name="size"/> pixels square, as SDL takes it.</summary>
    internal static byte[] Pixels(string path, int size)
    {
        using var picture = SvgPicture.Load(path);
        var rgba = picture.Rasterize(size, size);
        Unpremultiply(rgba);
        return rgba;
    }

    internal static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) rgba[i + c] = (byte)Math.Min(255, (rgba[i + c] * 255 + a / 2) / a);
        }
    }

    private static void SetIcon(IntPtr window, byte[] rgba, int size)
    {
        SdlLibrary.Bind();
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            IntPtr surface = SDL_CreateRGBSurfaceWithFormatFrom(pin.AddrOfPinnedObject(), size, size, 32, size * 4, AbgrPixels);
            if (surface == IntPtr.Zero) throw new InvalidDataException("SDL made no picture of it: " + SdlClipboard.LastError());
            SDL_SetWindowIcon(window, surface); // SDL keeps its own copy
            SDL_FreeSurface(surface);
        }
        finally
        {
            pin.Free();
        }
    }

    [LibraryImport(SdlLibrary.Name)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(SdlLibrary.Name)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void SDL_SetWindowIcon(IntPtr window, IntPtr icon);

    [LibraryImport(SdlLibrary.Name)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void SDL_FreeSurface(IntPtr surface);
}
