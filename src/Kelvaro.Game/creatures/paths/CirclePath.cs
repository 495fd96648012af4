namespace Common.Paths;

/// <summary>Steps that run along a circle (radius about r / Speed), one turn every 2π / Speed calls, plus a constant drift.</summary>
public class CirclePath : PathBase
{
    private float r = 0.05f;

    public float Radius
    {
        get => r;
        set => r = value;
    }

    /// <summary>The angle in radians.</summary>
    public float CurrentTime { get; set; }

    public Vector2 PositionOffset { get; set; }

    public override void Reset() => CurrentTime = TimeOffset;

    public override Vector2 GetNextStep()
    {
        var step = new Vector2(r * MathF.Cos(CurrentTime) + PositionOffset.X, r * MathF.Sin(CurrentTime) + PositionOffset.Y);
        CurrentTime += Speed;
        return step;
    }
}
