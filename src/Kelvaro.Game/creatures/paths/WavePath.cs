namespace Common.Paths;

/// <summary>A constant horizontal step with a sine vertical step: the height follows a wave.</summary>
public class WavePath : PathBase
{
    private float amp = 0.1f;

    private float phase = 0.1f;

    public float Amplitude
    {
        get => amp;
        set => amp = value;
    }

    /// <summary>Radians.</summary>
    public float Phase
    {
        get => phase;
        set => phase = value;
    }

    public float CurrentTime { get; set; }

    public override void Reset() => CurrentTime = TimeOffset;

    public override Vector2 GetNextStep()
    {
        var step = new Vector2(Speed, amp * MathF.Sin(CurrentTime + phase));
        CurrentTime += Speed;
        return step;
    }
}
