namespace Kelvaro.Engine.Hosting;

/// <summary>The wall clock of the running engine (the system clock in a window, a virtual one headless).</summary>
public static class Clock
{
    public static DateTime Now => EngineRuntime.Current.Clock.Now;
}
