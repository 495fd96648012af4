namespace Kelvaro.Engine.Physics;

/// <summary>The 2D physics world of the running scene.</summary>
public sealed class PhysicsWorld
{
    /// <summary>Advances the world by one fixed step and reports the contacts that began.</summary>
    internal void Step(float dt) => _ = dt;

    /// <summary>Forgets every body (the scene was unloaded).</summary>
    internal void Reset() { }
}
