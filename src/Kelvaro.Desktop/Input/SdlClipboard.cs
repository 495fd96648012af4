/*
 * Passes text to SDL's clipboard and reads back its error text; DesktopPlatform.SetClipboard calls
 * Bind first and asks for the error only after a failed Set.
 */
using System.Runtime.InteropServices;

namespace Kelvaro.Desktop.Input;

/// <summary>The system clipboard through MonoGame's SDL (bound by <see cref="SdlLibrary.Bind"/>).</summary>
internal static partial class SdlClipboard
{
    internal static bool Set(string text) => SDL_SetClipboardText(text) == 0;

    /// <summary>
    /// SDL owns the returned buffer, so it is copied, not freed; a null or empty message becomes
    /// "unknown error".
    /// </summary>
    internal static string LastError() => Marshal.PtrToStringUTF8(SDL_GetError()) is { Length: > 0 } e ? e : "unknown error";

    [LibraryImport(SdlLibrary.Name, StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_SetClipboardText(string text);

    [LibraryImport(SdlLibrary.Name)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial IntPtr SDL_GetError();
}
