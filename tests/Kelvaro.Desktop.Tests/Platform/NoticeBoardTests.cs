/*
 * Checks how long short on-screen notices stay visible, how they fade and which are listed when
 * several are up. The first two tests drive a NoticeBoard directly with times in plain seconds;
 * the last goes through DesktopPlatform with an injected clock that the test moves by hand, so
 * nothing has to wait.
 */
using Kelvaro.Desktop.Platform;

namespace Kelvaro.Desktop.Tests.Platform;

public sealed class NoticeBoardTests
{
    private static List<(string Text, float Alpha)> At(NoticeBoard b, double now)
    {
        // The leftover entry shows that Visible clears the list before filling it.
        var list = new List<(string, float)> { ("stale", 1f) };
        b.Visible(now, list);
        return list;
    }

    [Fact]
    public void A_notice_shows_for_its_time_fading_out_at_the_end()
    {
        var b = new NoticeBoard();
        b.Show("  Copied to the clipboard: Kelvaro  ", 10);

        Assert.Equal([("Copied to the clipboard: Kelvaro", 1f)], At(b, 10));
        Assert.Equal(1f, At(b, 10 + NoticeBoard.Seconds - NoticeBoard.FadeSeconds - 0.01)[0].Alpha);
        Assert.Equal(0.5f, At(b, 10 + NoticeBoard.Seconds - NoticeBoard.FadeSeconds / 2)[0].Alpha, 3);
        Assert.Empty(At(b, 10 + NoticeBoard.Seconds));
    }

    [Fact]
    public void Only_the_newest_few_show_oldest_first_and_blank_ones_not_at_all()
    {
        var b = new NoticeBoard();
        b.Show("", 0);
        b.Show("   ", 0);
        // With n3 to n5 expected, five notices go up at 0.1 to 0.5 s, so at 0.6 only the limit on
        // how many show can have dropped n1 and n2.
        for (int i = 1; i <= NoticeBoard.MaxShown + 2; i++) b.Show("n" + i, i * 0.1);

        var shown = At(b, 0.6).Select(n => n.Text);
        Assert.Equal(["n3", "n4", "n5"], shown);
    }

    [Fact]
    public void The_platform_shows_its_notices_stacked_by_the_engine_clock()
    {
        var now = new DateTime(2026, 12, 24, 3, 0, 0, DateTimeKind.Local);
        var platform = new DesktopPlatform(_ => { }, () => now, openUrls: false);
        platform.ShowNotice("Achievements: 2 unlocked");
        now = now.AddSeconds(1);
        platform.ShowNotice("Copied to the clipboard: Kelvaro");
        var shown = new List<(string Text, float Alpha)>();

        platform.VisibleNotices(shown);
        Assert.Equal(["Achievements: 2 unlocked", "Copied to the clipboard: Kelvaro"], shown.Select(n => n.Text));
        // The clock now stands Seconds + 0.5 after the first notice but Seconds - 0.5 after the
        // second, so just one has run out.
        now = now.AddSeconds(NoticeBoard.Seconds - 0.5);
        platform.VisibleNotices(shown);
        Assert.Equal(["Copied to the clipboard: Kelvaro"], shown.Select(n => n.Text));
    }
}
