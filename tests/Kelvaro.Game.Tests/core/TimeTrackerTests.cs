
/*
 * Checks how TimeTracker measures elapsed time on the world's virtual clock and leaves pauses out.
 * A tracker notices a pause beginning or ending only in Update, so the tests call it after each
 * change of GamePaused that should count.
 */
namespace Kelvaro.Game.Tests.core;

public sealed class TimeTrackerTests
{
    [Fact]
    public void A_tracker_updated_every_frame_leaves_a_pause_out_once_it_has_ended()
    {
        using var w = GameWorld.Create();
        var tracked = new TimeTracker();
        var plain = new TimeTracker();
        w.Clock.Advance(2);
        ApplicationService.Instance.GamePaused = true;
        for (int i = 0; i < 50; i++)
        {
            tracked.Update();
            w.Clock.Advance(0.1);
        }
        Assert.Equal(7, tracked.TotalSeconds, 6); // an open pause still counts
        ApplicationService.Instance.GamePaused = false;
        tracked.Update();
        w.Clock.Advance(1);
        // The update after the pause took its 5 s out, leaving 2 + 1. The plain tracker was never
        // updated and so counts 2 + 5 + 1.
        Assert.Equal(3, tracked.TotalSeconds, 6);
        Assert.Equal(8, plain.TotalSeconds, 6);
    }

    [Fact]
    public void Updates_on_consecutive_paused_frames_open_the_pause_once_at_the_first()
    {
        using var w = GameWorld.Create();
        var t = new TimeTracker();
        ApplicationService.Instance.GamePaused = true;
        t.Update();
        w.Clock.Advance(1);
        // This update must not restart the open pause; otherwise only the second half would be
        // taken out and the total would be 1.
        t.Update();
        w.Clock.Advance(1);
        ApplicationService.Instance.GamePaused = false;
        t.Update();
        Assert.Equal(0, t.TotalSeconds, 6);
    }

    [Fact]
    public void Reset_starts_from_zero_whatever_came_before_and_clock_changes_move_it()
    {
        using var w = GameWorld.Create();
        var t = new TimeTracker();
        ApplicationService.Instance.GamePaused = true;
        t.Update();
        w.Clock.Advance(5);
        // Reset also drops the open pause. If it were kept, the next update would subtract 5 s
        // from a fresh start and give -5.
        t.Reset();
        ApplicationService.Instance.GamePaused = false;
        t.Update();
        Assert.Equal(0, t.TotalSeconds, 6);
        // Nothing holds the total at zero, so a clock set back by a minute shows as -60.
        w.Clock.Set(w.Clock.Now.AddMinutes(-1));
        Assert.Equal(-60, t.TotalSeconds, 6);
    }
}
