namespace Common.Paths;

/// <summary>A generator of movement steps: each call returns the displacement of one step of its user's clock.</summary>
public interface Path
{
    float Speed { get; set; }

    float TimeOffset { get; set; }

    void Reset();

    Vector2 GetNextStep();
}
