/*
 * Asks the system for local time at every read, so successive reads can differ.
 */
namespace Kelvaro.Engine.Timing;

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}
