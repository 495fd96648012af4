namespace Common.Paths;

/// <summary>A straight displacement covered <see cref="step"/> percent per call (the last call may overshoot it).</summary>
public class PathSegment : PathProps
{
    public Vector2 segment;

    /// <summary>Percent of the segment per call.</summary>
    public float step;

    /// <summary>Percent covered so far.</summary>
    public float count;

    private float dx;

    private float dy;

    public bool Finished => count >= 100;

    public virtual void Reset()
    {
        count = 0;
        dx = segment.X / 100 * step;
        dy = segment.Y / 100 * step;
    }

    /// <summary>Does not stop at the end; the container decides.</summary>
    public virtual Vector2 GetNextStep()
    {
        count += step;
        return new Vector2(dx, dy);
    }
}
