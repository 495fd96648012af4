using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Facades;

/// <summary>Frame timing of the running engine, as game code reads it; the state itself is <see cref="Timing.TimeState"/>.</summary>
public static class Time
{
    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime
    {
        get
        {
            var t = EngineRuntime.Current.Time;
            return t.InFixedStep ? t.FixedDeltaTime : t.DeltaTime;
        }
    }

    public static float UnscaledDeltaTime => EngineRuntime.Current.Time.UnscaledDeltaTime;

    public static float FixedDeltaTime => EngineRuntime.Current.Time.FixedDeltaTime;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float GameTime => (float)EngineRuntime.Current.Time.GameTime;

    public static float UnscaledTime => (float)EngineRuntime.Current.Time.UnscaledTime;

    public static long FrameCount => EngineRuntime.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => EngineRuntime.Current.Time.TimeScale;
        set => EngineRuntime.Current.Time.TimeScale = value;
    }
}
