/// <summary>
/// A wall-clock stopwatch in seconds. It leaves paused time out only when its owner calls
/// <see cref="Update"/> every frame; otherwise it counts pauses too. The time scale does not touch it.
/// </summary>
public sealed class TimeTracker
{
    private DateTime start;
    private double pausedSeconds;
    private DateTime pauseStart = DateTime.MinValue;

    public TimeTracker() => Reset();

    /// <summary>Seconds since the start, minus the pauses closed so far (an open pause still counts).</summary>
    public double TotalSeconds => (Clock.Now - start).TotalSeconds - pausedSeconds;

    public void Reset()
    {
        start = Clock.Now;
        pausedSeconds = 0;
        pauseStart = DateTime.MinValue;
    }

    /// <summary>Pause bookkeeping: opens a pause while the game is paused, closes it when it runs again.</summary>
    public void Update()
    {
        bool paused = ApplicationService.Instance.GamePaused;
        if (paused && pauseStart == DateTime.MinValue)
        {
            pauseStart = Clock.Now;
        }
        else if (!paused && pauseStart != DateTime.MinValue)
        {
            pausedSeconds += (Clock.Now - pauseStart).TotalSeconds;
            pauseStart = DateTime.MinValue;
        }
    }
}
