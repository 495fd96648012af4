namespace Common.Paths;

/// <summary>The speed and time offset every path has.</summary>
public abstract class PathBase : Path
{
    protected float speed;

    public virtual float Speed
    {
        get => speed;
        set => speed = value;
    }

    public virtual float TimeOffset { get; set; }

    public abstract void Reset();

    public abstract Vector2 GetNextStep();
}
