using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Facades;

/// <summary>The wall clock of the running engine (the system clock in a window, a virtual one headless).</summary>
public static class Clock
{
    public static DateTime Now => EngineRuntime.Current.Clock.Now;
}
