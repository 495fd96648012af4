namespace Kelvaro.Engine.Timing;

/// <summary>
/// A wall clock that reads the same all through a frame and moves only when its host moves it: a played window by the
/// real time since its last frame, a replay by the recorded amounts. So the game's wall-clock stopwatches of a played
/// session can be played again exactly.
/// </summary>
public sealed class SteppedClock : IClock
{
    public SteppedClock(DateTime start) => Now = start;

    public DateTime Now { get; private set; }

    /// <summary>Moves the clock on; a negative or not finite amount leaves it where it is.</summary>
    public void Advance(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0) Now = Now.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    }
}
