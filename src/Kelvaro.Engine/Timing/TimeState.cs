namespace Kelvaro.Engine.Timing;

/// <summary>Frame timing of one engine: time scale, frame deltas, game time and the fixed step. Game code reads it through the <see cref="Facades.Time"/> facade.</summary>
public sealed class TimeState
{
    private float timeScale = 1f;

    public TimeState(float fixedStep = 0.02f, int maxFixedStepsPerFrame = 5, float maxFrameDelta = 1f / 3f)
    {
        FixedDeltaTime = fixedStep;
        MaxFixedStepsPerFrame = maxFixedStepsPerFrame;
        MaxFrameDelta = maxFrameDelta;
    }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled seconds of this frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    public float FixedDeltaTime { get; }

    public int MaxFixedStepsPerFrame { get; }

    /// <summary>Longest frame delta accepted; longer stalls are cut so nothing jumps.</summary>
    public float MaxFrameDelta { get; }

    /// <summary>True while the fixed steps of a frame run: frame time reads as the fixed step then.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        unscaledDelta = Math.Min(unscaledDelta, MaxFrameDelta);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        UnscaledTime += unscaledDelta;
        GameTime += DeltaTime;
        FixedAccumulator += DeltaTime;
    }

    /// <summary>How many fixed steps this frame runs; a backlog beyond the cap is dropped.</summary>
    internal int TakeFixedSteps()
    {
        int steps = 0;
        while (FixedAccumulator >= FixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            FixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && FixedAccumulator > FixedDeltaTime)
            FixedAccumulator = 0;
        if (FixedAccumulator < 0) FixedAccumulator = 0;
        return steps;
    }
}
