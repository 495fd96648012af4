using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaro.Desktop.Audio;

/// <summary>
/// Keeps libasound from writing its own error lines to standard error. When OpenAL looks for a device on a machine
/// without a sound card, ALSA prints a page of "ALSA lib ..." lines while it fails; the game says it once, as one
/// warning. ALSA reports through one process-wide handler, which this replaces with one that drops the lines: the
/// library OpenAL loads later is the same one, already in the process. Nothing happens where there is no libasound.
/// </summary>
internal static class AlsaErrorSilencer
{
    private static bool installed;

    /// <summary>Installs the quiet handler once; true when libasound is there and took it.</summary>
    public static unsafe bool Install()
    {
        if (installed) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out IntPtr set)) return false;
        // int snd_lib_error_set_handler(snd_lib_error_handler_t handler)
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set;
        installed = setHandler(&Drop) == 0;
        return installed;
    }

    // void handler(const char *file, int line, const char *function, int err, const char *fmt, ...): the variadic
    // rest is never read, which the C calling conventions of the platforms that have ALSA allow
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int err, IntPtr fmt)
    {
    }
}
