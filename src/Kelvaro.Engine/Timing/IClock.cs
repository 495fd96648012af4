namespace Kelvaro.Engine.Timing;

/// <summary>The wall clock the game's stopwatches read.</summary>
public interface IClock
{
    /// <summary>The local date and time now.</summary>
    DateTime Now { get; }
}
