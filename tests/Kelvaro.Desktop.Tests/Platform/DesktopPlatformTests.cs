/*
 * Tests DesktopPlatform with its surroundings replaced: warnings go to a list, the clock is a
 * field the test moves, and process starts are recorded instead of made. Notices depend on that
 * clock alone. Addresses pass a scheme check before the start function is called, and refusals or
 * failures come back as warnings, not exceptions. Fullscreen is a request that the window collects
 * later, so the tests follow both the request and the window's own state.
 */
using System.ComponentModel;
using System.Diagnostics;
using Kelvaro.Desktop.Platform;

namespace Kelvaro.Desktop.Tests.Platform;

public sealed class DesktopPlatformTests
{
    private readonly List<string> warnings = new();
    private readonly List<ProcessStartInfo> started = new();
    /// <summary>
    /// The platform gets a function that reads this field, so assigning it moves time for an
    /// instance that already exists.
    /// </summary>
    private DateTime now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The default start function records the call and reports success; tests of a failing handler
    /// pass their own.
    /// </summary>
    private DesktopPlatform Platform(bool openUrls = true, Func<ProcessStartInfo, bool>? start = null) =>
        new(warnings.Add, () => now, openUrls, start ?? (psi => { started.Add(psi); return true; }));

    [Fact]
    public void A_notice_shows_for_its_seconds_and_a_newer_one_replaces_it()
    {
        var p = Platform();
        Assert.Null(p.CurrentNotice);
        p.ShowNotice("first");
        now = now.AddSeconds(2);
        p.ShowNotice("second");
        // The second notice began 2 s after the first, so at this moment the first would have run
        // out 1.9 s ago. The last step goes 0.1 s past the second one's end.
        now = now.AddSeconds(DesktopPlatform.NoticeSeconds - 0.1);
        Assert.Equal("second", p.CurrentNotice);
        now = now.AddSeconds(0.2);
        Assert.Null(p.CurrentNotice);
    }

    [Theory]
    [InlineData("https://store.example.com/store/apps/details?id=com.example.kelvaro", "https://store.example.com/store/apps/details?id=com.example.kelvaro")]
    [InlineData("http://apps.example.org/application/kelvaro", "http://apps.example.org/application/kelvaro")]
    [InlineData("HTTPS://Store.Example.com/x", "https://store.example.com/x")]
    [InlineData("https://store.example.com/q?a=$(reboot)`id`;|&", "https://store.example.com/q?a=$(reboot)%60id%60;%7C&")]
    [InlineData("https://store.example.com/a b\n--help", "https://store.example.com/a%20b%0A--help")]
    [InlineData("https://store.example.com/\"; rm -rf ~; \"", "https://store.example.com/%22;%20rm%20-rf%20~;%20%22")]
    public void A_web_address_goes_to_the_default_handler_as_one_escaped_argument_without_a_shell(string url, string handed)
    {
        // Uri does the escaping: a space becomes %20, a line feed %0A, a quote %22. Characters
        // such as $, ( and ; stay as they are, which is why the checks below also demand one list
        // argument and no shell.
        Platform().OpenUrl(new Uri(url));
        var psi = Assert.Single(started);
        // The exact command is checked on Linux only; elsewhere the test asks just for one start
        // and no warning.
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", psi.FileName);
            Assert.False(psi.UseShellExecute);
            Assert.Equal([handed], psi.ArgumentList);
            Assert.Empty(psi.Arguments);
        }
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/x")]
    [InlineData("/etc/passwd")]
    [InlineData("file://server/share")]
    [InlineData("data:text/html,hi")]
    [InlineData("ssh://example.com")]
    [InlineData("xdg-open:--help")]
    public void Anything_but_http_and_https_is_refused_with_a_warning(string url)
    {
        // On Unix a rooted path such as /etc/passwd is parsed as a file address, so it is refused
        // by its scheme like the others.
        Platform().OpenUrl(new Uri(url));
        Assert.Empty(started);
        Assert.StartsWith("Refused to open", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_run_opens_nothing_and_a_failing_handler_is_a_warning()
    {
        Platform(openUrls: false).OpenUrl(new Uri("https://store.example.com/"));
        Assert.Empty(started);
        Platform(start: _ => throw new Win32Exception(2, "No such file or directory")).OpenUrl(new Uri("https://store.example.com/"));
        // Both platforms write to the same list: the first entry comes from the run that opens
        // nothing, the second from the exception, whose message must be passed on.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("No such file or directory", warnings[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_clipboard_that_cannot_be_reached_is_a_warning()
    {
        Platform().SetClipboard("text"); // no SDL video here: SDL refuses
        Assert.StartsWith("Could not put the text on the clipboard", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_fullscreen_request_waits_for_the_window_which_takes_it_once()
    {
        var p = Platform();
        bool window = false;
        // The window's state is asked through this function, so changing the local variable later
        // changes the answer.
        p.AttachWindow(() => window);
        Assert.False(p.IsFullscreen);
        Assert.Null(p.TakeFullscreenRequest());
        p.RequestFullscreen(true);
        Assert.True(p.IsFullscreen); // the settings' switch shows what was asked before the window has switched
        // Taking the request also clears it, so the next call gives null and IsFullscreen goes
        // back to the window's answer.
        Assert.True(p.TakeFullscreenRequest());
        Assert.Null(p.TakeFullscreenRequest());
        Assert.False(p.IsFullscreen); // the window did not switch after all: it is what the window says
        window = true;
        Assert.True(p.IsFullscreen);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_screenshot_run_switches_nothing_and_says_so()
    {
        var p = Platform(openUrls: false);
        p.RequestFullscreen(true);
        Assert.Null(p.TakeFullscreenRequest());
        // The switch still shows what was asked for, although no request is left for a window to
        // take.
        Assert.True(p.IsFullscreen);
        Assert.Equal("Not switching to fullscreen during a screenshot run.", Assert.Single(warnings));
    }
}
