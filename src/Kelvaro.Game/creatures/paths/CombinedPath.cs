namespace Common.Paths;

/// <summary>The sum of its paths' steps, each asked once per call in array order.</summary>
public class CombinedPath : PathBase
{
    public PathBase[]? Paths { get; set; }

    public override void Reset()
    {
        foreach (var p in Paths ?? []) p.Reset();
    }

    public override Vector2 GetNextStep()
    {
        var sum = Vector2.Zero;
        foreach (var p in Paths ?? []) sum += p.GetNextStep();
        return sum;
    }
}
