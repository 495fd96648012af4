using System.Runtime.InteropServices;

namespace Kelvaro.Desktop.Input;

/// <summary>The system clipboard through MonoGame's SDL (bound by <see cref="SdlTouch.Bind"/>).</summary>
internal static partial class SdlClipboard
{
    internal static bool Set(string text) => SDL_SetClipboardText(text) == 0;

    [LibraryImport("SDL2", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_SetClipboardText(string text);
}
