namespace Common.Paths;

/// <summary>
/// Plays its segments one after another; when looping, every pass after the first starts at
/// <see cref="firstMoveSleepSegmentsCount"/>. Reset it once before the first step.
/// </summary>
public class PathSegmentContainer : PathProps
{
    public PathSegment[]? segments;

    public bool loop = true;

    private int count;

    /// <summary>Leading segments played on the first pass only.</summary>
    public int firstMoveSleepSegmentsCount;

    public virtual void Reset()
    {
        count = count >= 1 ? firstMoveSleepSegmentsCount : 0;
        foreach (var s in segments ?? []) s.Reset();
    }

    public virtual Vector2 GetNextStep()
    {
        if (segments is null || segments.Length == 0) return Vector2.Zero;
        if (count >= segments.Length)
        {
            if (!loop) return Vector2.Zero;
            Reset();
            // a pass that would start past the end (firstMoveSleepSegmentsCount too large) moves nowhere
            if (count < 0 || count >= segments.Length) return Vector2.Zero;
        }
        var current = segments[count];
        var step = current.GetNextStep();
        if (current.count >= 100) count++;
        return step;
    }
}
