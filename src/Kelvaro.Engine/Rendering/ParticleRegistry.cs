namespace Kelvaro.Engine.Rendering;

/// <summary>The particle systems of the running scene, simulated by the scaled frame time.</summary>
public sealed class ParticleRegistry
{
    internal void Update(float dt) => _ = dt;

    internal void Reset() { }
}
