using System.Diagnostics;
using Kelvaro.Desktop.Input;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;

namespace Kelvaro.Desktop.Platform;

/// <summary>
/// The desktop's side of what the game asks beyond drawing and sound: web addresses open in the default browser (only
/// http and https, handed over as one argument, never through a shell), the clipboard through SDL, and notices drawn by
/// the window as toasts. A screenshot run opens nothing: it only logs what it would open.
/// </summary>
public sealed class DesktopPlatform : IPlatformServices
{
    private readonly Logger log;
    private readonly Func<double> now;
    private readonly bool openForReal;

    public DesktopPlatform(Logger log, Func<double> now, bool openForReal)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.now = now ?? throw new ArgumentNullException(nameof(now));
        this.openForReal = openForReal;
    }

    public NoticeBoard Notices { get; } = new();

    public void OpenUrl(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return;
        }
        if (!openForReal)
        {
            log.Info($"Would open '{url.AbsoluteUri}' (not during a screenshot).");
            return;
        }
        var psi = OpenerFor(url);
        try
        {
            using var p = Process.Start(psi);
            log.Info($"Opened '{url.AbsoluteUri}'.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"'{url.AbsoluteUri}' could not be opened: {e.Message}");
        }
    }

    /// <summary>The desktop's opener with the address as a single argument.</summary>
    internal static ProcessStartInfo OpenerFor(Uri url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
            return psi;
        }
        psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url.AbsoluteUri);
        return psi;
    }

    public void SetClipboard(string text)
    {
        try
        {
            SdlTouch.Bind();
            if (SdlClipboard.Set(text ?? "")) return;
            log.Warning("The text could not be put on the clipboard.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning("The text could not be put on the clipboard: " + e.Message);
        }
    }

    public void ShowNotice(string text)
    {
        log.Info("Notice: " + text);
        Notices.Show(text, now());
    }
}
