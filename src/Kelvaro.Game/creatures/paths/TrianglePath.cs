namespace Common.Paths;

/// <summary>A constant horizontal step with a vertical step of ±amp that changes sign every 200 calls: a zigzag.</summary>
public class TrianglePath : PathBase
{
    private const int RunLength = 200;

    private float amp = 0.01f;

    private float y;

    private float sign = 1;

    private int step;

    public float Amplitude
    {
        get => amp;
        set => amp = value;
    }

    /// <summary>The last vertical step.</summary>
    public float LastY => y;

    public override void Reset() => step = (int)TimeOffset;

    public override Vector2 GetNextStep()
    {
        step++;
        if (step % RunLength == 0)
        {
            sign = -sign;
            step = 0;
        }
        y = sign * amp;
        return new Vector2(Speed, y);
    }
}
