namespace Kelvaro.Desktop.Window;

/// <summary>
/// Holds a window to at most its display's refresh rate whether or not the driver honours vertical sync. Called once
/// a frame right after the frame is presented, it sleeps until the next frame is due, so input is read fresh at the
/// start of each frame and no frame of latency is added. Frames are due one interval apart on a running schedule, so
/// the rate stays exact although a sleep wakes late or early; a frame that is late is not caught up by a burst of
/// quick ones: the schedule starts again from it. The interval is a little shorter than the display's, so where vertical
/// sync is honoured the present itself waits and the limiter never sleeps across a refresh.
/// </summary>
public sealed class FrameLimiter
{
    /// <summary>The share taken off the display's frame time, so that a display that runs a hair fast never waits for us.</summary>
    public const double Slack = 0.015;

    /// <summary>The rate used when the display does not say its own.</summary>
    public const int DefaultRefreshRate = 60;

    private readonly Func<double> now;
    private readonly Action<TimeSpan> sleep;
    private double due = double.NaN;

    /// <param name="refreshRate">The display's refresh rate in hertz (0 or less: unknown, <see cref="DefaultRefreshRate"/>).</param>
    /// <param name="now">A monotonic clock in seconds.</param>
    /// <param name="sleep">Blocks the thread for about the given time.</param>
    public FrameLimiter(int refreshRate, Func<double> now, Action<TimeSpan> sleep)
    {
        this.now = now ?? throw new ArgumentNullException(nameof(now));
        this.sleep = sleep ?? throw new ArgumentNullException(nameof(sleep));
        int hz = refreshRate > 0 ? Math.Min(refreshRate, 1000) : DefaultRefreshRate;
        Interval = (1.0 - Slack) / hz;
    }

    /// <summary>The shortest time from one frame's start to the next, in seconds.</summary>
    public double Interval { get; }

    /// <summary>The time slept so far, in seconds.</summary>
    public double Slept { get; private set; }

    /// <summary>Waits, after a frame is presented, until the next one is due.</summary>
    public void FramePresented()
    {
        double t = now();
        if (double.IsNaN(due) || t - due >= Interval)
        {
            // The first frame, or one more than a frame late (a slow frame, a pause): start the schedule from now.
            due = t + Interval;
            return;
        }
        double wait = due - t;
        due += Interval;
        // Sleep in whole milliseconds: a sleep ends at its time or a little after, never before, so the schedule
        // absorbs what is left over.
        int ms = (int)(wait * 1000);
        if (ms <= 0) return;
        sleep(TimeSpan.FromMilliseconds(ms));
        Slept += ms / 1000.0;
    }

    /// <summary>Forgets the schedule, so the next frame starts a new one (after the window was away).</summary>
    public void Reset() => due = double.NaN;
}
