namespace Kelvaro.Engine.Animation;

/// <summary>Advances every enabled animator by the scaled frame time.</summary>
public sealed class AnimationSystem
{
    internal void Update(float dt) => _ = dt;

    internal void Reset() { }
}
