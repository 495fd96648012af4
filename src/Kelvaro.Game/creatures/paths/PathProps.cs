namespace Common.Paths;

/// <summary>A path made of straight segments.</summary>
public interface PathProps
{
    void Reset();

    Vector2 GetNextStep();
}
