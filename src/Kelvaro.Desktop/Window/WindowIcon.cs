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

    /// <summary>
    /// The icon's pixels as <see cref="Apply"/> takes them, read from the sprite cache <paramref name="disk"/> when they are
    /// there (so a start need not load the SVG library for them), else rasterised and kept there. Runs on any thread;
    /// what went wrong is returned as the warning to give, since the log is written from the window's thread.
    /// </summary>
    public static (byte[]? Pixels, string? Problem) Read(string contentRoot, SpriteDiskCache? disk)
    {
        string path = Path.Combine(contentRoot, File);
        if (!System.IO.File.Exists(path)) return (null, null);
        try
        {
            return (Pixels(path, Size, disk), null);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or DllNotFoundException)
        {
            return (null, Problem(e));
        }
    }

    /// <summary>Sets the icon of the SDL window <paramref name="window"/> to what <see cref="Read"/> gave; a problem is a warning.</summary>
    public static void Apply(IntPtr window, (byte[]? Pixels, string? Problem) icon, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        if (icon.Problem is { } problem) warn(problem);
        if (window == IntPtr.Zero || icon.Pixels is null) return;
        try
        {
            SetIcon(window, icon.Pixels, Size);
        }
        catch (Exception e) when (e is InvalidDataException or DllNotFoundException or EntryPointNotFoundException)
        {
            warn(Problem(e));
        }
    }

    private static string Problem(Exception e) => $"The window's icon '{File}' could not be set: {e.Message}";

    /// <summary>The icon as straight (not premultiplied) RGBA, <paramref name="size"/> pixels square, as SDL takes it.</summary>
    internal static byte[] Pixels(string path, int size, SpriteDiskCache? disk = null)
    {
        byte[]? rgba = null;
        if (disk is null || !disk.TryRead(path, size, size, 0, ref rgba, out _))
        {
            using var picture = SvgPicture.Load(path);
            rgba = picture.Rasterize(size, size);
            disk?.Write(path, size, size, 0, rgba, SpriteTextureCache<object>.OpaqueInside(rgba, size, size, 0));
        }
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
