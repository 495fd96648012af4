using System.ComponentModel;
using System.Diagnostics;
using Kelvaro.Desktop.Input;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Desktop.Platform;

/// <summary>
/// What the phone's platform does for the game, done the desktop's way: web addresses open in the default browser (only
/// http and https, handed over as one argument, never through a shell), shared text goes to the clipboard through SDL,
/// notices are drawn over the game by the window (see <see cref="NoticeBoard"/>), and fullscreen requests wait for the
/// player's window to carry them out. Failures are warnings: the game goes on. A screenshot run opens and switches nothing.
/// </summary>
public sealed class DesktopPlatform : IPlatformServices
{
    /// <summary>How long a notice stays up, in seconds of the engine's clock.</summary>
    public const double NoticeSeconds = NoticeBoard.Seconds;

    private static readonly DateTime Epoch = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly Action<string> warn;
    private readonly Func<DateTime> now;
    private readonly bool openUrls;
    private readonly Func<ProcessStartInfo, bool> start;
    private readonly List<(string Text, float Alpha)> scratch = new();
    private Func<bool>? windowFullscreen;
    private bool? requestedFullscreen;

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

    public NoticeBoard Notices { get; } = new();

    /// <summary>The newest notice showing now, or null.</summary>
    public string? CurrentNotice
    {
        get
        {
            VisibleNotices(scratch);
            return scratch.Count == 0 ? null : scratch[^1].Text;
        }
    }

    /// <summary>The notices to draw now, oldest first, with their opacity.</summary>
    public void VisibleNotices(List<(string Text, float Alpha)> into) => Notices.Visible(Seconds(), into);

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
            SdlLibrary.Bind();
            if (!SdlClipboard.Set(text)) warn("Could not put the text on the clipboard: " + SdlClipboard.LastError());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            warn("Could not put the text on the clipboard: " + e.Message);
        }
    }

    public void ShowNotice(string text) => Notices.Show(text ?? "", Seconds());

    /// <summary>The player's window, which can switch to fullscreen and back; a screenshot run has none.</summary>
    public void AttachWindow(Func<bool> isFullscreen) => windowFullscreen = isFullscreen ?? throw new ArgumentNullException(nameof(isFullscreen));

    public bool IsFullscreen => requestedFullscreen ?? windowFullscreen?.Invoke() ?? false;

    public void RequestFullscreen(bool fullscreen)
    {
        if (windowFullscreen is null) warn($"Not switching to {(fullscreen ? "fullscreen" : "a window")} during a screenshot run.");
        requestedFullscreen = fullscreen;
    }

    /// <summary>The fullscreen state the game asked for since the last call, for the window to carry out; null when none.</summary>
    public bool? TakeFullscreenRequest()
    {
        if (windowFullscreen is null) return null;
        var r = requestedFullscreen;
        requestedFullscreen = null;
        return r;
    }

    private double Seconds() => (now().ToUniversalTime() - Epoch).TotalSeconds;

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p is not null;
    }
}
