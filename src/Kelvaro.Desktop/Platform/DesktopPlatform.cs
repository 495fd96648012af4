using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Kelvaro.Desktop.Input;
using Kelvaro.Engine.Hosting;

namespace Kelvaro.Desktop.Platform;

/// <summary>
/// What the phone's platform does for the game, done the desktop's way: web addresses open in the default browser,
/// shared text goes to the clipboard, and notices show over the game for a few seconds. Failures are warnings: the
/// game goes on.
/// </summary>
public sealed partial class DesktopPlatform : IPlatformServices
{
    /// <summary>How long a notice stays up, in seconds of the engine's clock.</summary>
    public const double NoticeSeconds = 3;

    private readonly Action<string> warn;
    private readonly Func<DateTime> now;
    private readonly bool openUrls;
    private readonly Func<ProcessStartInfo, bool> start;
    private string? notice;
    private DateTime noticeUntil;

    /// <param name="warn">Where failures go (the log's warnings).</param>
    /// <param name="now">The engine's clock, so a screenshot run sees the same notice frames every time.</param>
    /// <param name="openUrls">False for screenshot runs: a scripted click must not start a browser.</param>
    /// <param name="start">Starts a process; the tests replace it.</param>
    public DesktopPlatform(Action<string> warn, Func<DateTime> now, bool openUrls, Func<ProcessStartInfo, bool>? start = null)
    {
        this.warn = warn ?? throw new ArgumentNullException(nameof(warn));
        this.now = now ?? throw new ArgumentNullException(nameof(now));
        this.openUrls = openUrls;
        this.start = start ?? StartProcess;
    }

    /// <summary>The notice to draw now, or null.</summary>
    public string? CurrentNotice => notice is not null && now() < noticeUntil ? notice : null;

    public void OpenUrl(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        // The engine checked the scheme already; a desktop handler must never be handed anything else.
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            warn($"Refused to open '{url}': only http and https addresses are opened.");
            return;
        }
        if (!openUrls)
        {
            warn($"Not opening '{url.AbsoluteUri}' during a screenshot run.");
            return;
        }
        var psi = BrowserCommand(url);
        try
        {
            if (!start(psi)) warn($"Could not open '{url.AbsoluteUri}': {psi.FileName} did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            warn($"Could not open '{url.AbsoluteUri}': {e.Message}");
        }
    }

    /// <summary>The desktop's default handler for a web address, started without a shell on Linux and macOS.</summary>
    internal static ProcessStartInfo BrowserCommand(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url.AbsoluteUri);
        return psi;
    }

    public void SetClipboard(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            SdlTouch.Bind();
            if (SDL_SetClipboardText(text) != 0) warn("Could not put the text on the clipboard: " + (Marshal.PtrToStringUTF8(SDL_GetError()) ?? "unknown error"));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            warn("Could not put the text on the clipboard: " + e.Message);
        }
    }

    public void ShowNotice(string text)
    {
        notice = text ?? "";
        noticeUntil = now().AddSeconds(NoticeSeconds);
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p is not null;
    }

    [LibraryImport("SDL2", StringMarshalling = StringMarshalling.Utf8)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial int SDL_SetClipboardText(string text);

    [LibraryImport("SDL2")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial IntPtr SDL_GetError();
}
