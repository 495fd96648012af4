using Kelvaro.Desktop.Platform;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Desktop.Tests.Platform;

public sealed class DesktopPlatformTests
{
    [Fact]
    public void An_address_reaches_the_opener_as_one_argument_whatever_it_contains()
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("the Windows opener is the shell's own");
        var url = new Uri("https://example.org/a b;rm -rf ~&x=$(id)|`id`");

        var psi = DesktopPlatform.OpenerFor(url);

        Assert.False(psi.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        Assert.Equal([url.AbsoluteUri], psi.ArgumentList);
    }

    [Fact]
    public void Other_schemes_are_refused_and_a_screenshot_opens_nothing()
    {
        var log = new Logger();
        var platform = new DesktopPlatform(log, () => 0, openForReal: false);

        platform.OpenUrl(new Uri("file:///etc/passwd"));
        platform.OpenUrl(new Uri("https://example.org/kelvaro"));

        Assert.Collection(log.Entries,
            l => Assert.Equal("Refused to open 'file:///etc/passwd': only http and https addresses are opened.", l.Text),
            l => Assert.Equal("Would open 'https://example.org/kelvaro' (not during a screenshot).", l.Text));
    }

    [Fact]
    public void A_notice_goes_to_the_board_at_the_engine_time()
    {
        double now = 4;
        var platform = new DesktopPlatform(new Logger(), () => now, openForReal: false);
        platform.ShowNotice("Achievements: 2 unlocked");
        var shown = new List<(string, float)>();

        platform.Notices.Visible(4 + NoticeBoard.Seconds - 0.1, shown);
        Assert.Single(shown);
        platform.Notices.Visible(4 + NoticeBoard.Seconds, shown);
        Assert.Empty(shown);
    }
}
