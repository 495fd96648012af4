namespace Kelvaro.Engine.Timing;

/// <summary>A clock that only moves when told to: headless runs advance it with the frames.</summary>
public sealed class VirtualClock : IClock
{
    public VirtualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)) { }

    public VirtualClock(DateTime start) => Now = start;

    public DateTime Now { get; private set; }

    public void Advance(double seconds) => Now = Now.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));

    /// <summary>Moves the clock as a user changing the device time would.</summary>
    public void Set(DateTime now) => Now = now;
}
