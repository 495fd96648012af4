using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using Kelvaro.Platform;

namespace Kelvaro.Game.Tests.ui;

public sealed class SharingAndAchievementsTests
{
    [Fact]
    public void A_report_while_the_service_is_inactive_only_logs_its_line()
    {
        using var w = GameWorld.Create();
        var games = new LocalGamesService();
        GamePlatform.Games = games;
        // The activation flag is left untouched, so the test relies on it being false in a newly
        // created world.
        GamePlayService.ReportProgress(GPSCon.achievement_bunny_hunter);
        Assert.Equal("Can not ReportProgress,  PlayGamesPlatformActivated = false", w.Log.Entries[^1].Text);
        Assert.Empty(games.Progress);
    }

    [Fact]
    public void An_active_service_records_the_report_and_logs_the_answer()
    {
        using var w = GameWorld.Create();
        var games = new LocalGamesService();
        GamePlatform.Games = games;
        ApplicationService.Instance.PlayGamesPlatformActivated = true;
        GamePlayService.ReportProgress("abc");
        // The caller passes only an identifier; the report is recorded as 100, the full amount.
        Assert.Equal(100, games.Progress["abc"]);
        Assert.Equal("ReportProgress abc, res: True", w.Log.Entries[^1].Text);
    }

    [Fact]
    public void Sharing_on_the_desktop_puts_subject_and_text_on_the_clipboard_with_a_notice()
    {
        using var w = GameWorld.Create();
        var share = new SceneObject("share").AddComponent<Share>();
        // Subject and Body are read only after this call, and the clipboard text is compared with
        // them.
        share.DoShare();
        var platform = (RecordingPlatform)w.Runtime.Platform;
        Assert.Equal("Amazing game - Kelvaro", share.Subject);
        Assert.StartsWith("Kelvaro - Play this awesome game. Get in on Google Play store at https://", share.Body, StringComparison.Ordinal);
        // Subject and text are joined by a single line feed on every system, not by the platform's
        // own line ending.
        Assert.Equal(share.Subject + "\n" + share.Body, platform.Clipboard);
        Assert.Single(platform.Notices);
        Assert.Empty(w.Log.Entries);
    }

    [Fact]
    public void A_failing_bridge_is_caught_and_logged()
    {
        using var w = GameWorld.Create();
        // With a bridge in place sharing goes through it, and this one fails at the first call.
        GamePlatform.Android = new BrokenBridge();
        new SceneObject("share").AddComponent<Share>().DoShare();
        // DoShare has to return normally and leave the exception's message as the only log entry;
        // an escaping exception would already have ended the test.
        Assert.Equal("no runtime", Assert.Single(w.Log.Entries).Text);
    }

    [Fact]
    public void The_achievements_screen_is_a_notice_counting_what_was_reached()
    {
        using var w = GameWorld.Create();
        var games = new LocalGamesService();
        GamePlatform.Games = games;
        var platform = (RecordingPlatform)w.Runtime.Platform;
        // Called before activation on purpose: the screen still answers with a notice, while a
        // report at this point would only be logged.
        GamePlayService.ShowAchievementsUI();
        ApplicationService.Instance.PlayGamesPlatformActivated = true;
        GamePlayService.ReportProgress("a");
        GamePlayService.ReportProgress("b");
        GamePlayService.ShowAchievementsUI();
        // Two different identifiers were reported, hence the count of 2. The comparison also fixes
        // the order and allows no third notice.
        Assert.Equal(["Achievements: none unlocked yet", "Achievements: 2 unlocked"], platform.Notices);
    }

    [Theory]
    [InlineData("gps.leaderboard_level_1_time")]
    [InlineData("gps.achievement_ball_maker")]
    [InlineData("gps.achievement_snowman_maker")]
    [InlineData("gps.achievement_snowman_master")]
    [InlineData("gps.achievement_great_defender")]
    [InlineData("gps.achievement_bunny_hunter")]
    public void The_games_service_identifiers_are_configured_for_the_build(string key)
    {
        var project = Boot.OpenContent(Boot.FindContentDirectory(null), new KelvaroModule()).Project;
        // A missing key yields the empty fallback with length 0, so this catches an absent
        // identifier as well as one cut short.
        Assert.Equal(18, project.ConfigValue(key, "").Length);
        Assert.NotEqual("", project.ConfigValue("storeHost", ""));
        Assert.NotEqual("", project.ConfigValue("packagePrefix", ""));
    }

    /// <summary>
    /// Throws the same message from every member, so the test does not depend on which bridge call
    /// sharing makes first.
    /// </summary>
    private sealed class BrokenBridge : IAndroidBridge
    {
        public IntPtr FindClass(string className) => throw new InvalidOperationException("no runtime");

        public IntPtr GetStaticFieldID(IntPtr classHandle, string name, string signature) => throw new InvalidOperationException("no runtime");

        public int GetStaticIntField(IntPtr classHandle, IntPtr fieldId) => throw new InvalidOperationException("no runtime");

        public object? GetStatic(string className, string field) => throw new InvalidOperationException("no runtime");

        public object NewObject(string className, params object?[] args) => throw new InvalidOperationException("no runtime");

        public object? Call(object target, string method, params object?[] args) => throw new InvalidOperationException("no runtime");

        public object GetCurrentActivity() => throw new InvalidOperationException("no runtime");
    }
}
