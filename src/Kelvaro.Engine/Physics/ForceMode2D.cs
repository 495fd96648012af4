namespace Kelvaro.Engine.Physics;

/// <summary>
/// <see cref="Force"/> acts over the next physics step (Δv = F / m · dt);
/// <see cref="Impulse"/> changes the velocity at once (Δv = F / m).
/// </summary>
public enum ForceMode2D
{
    Force,
    Impulse,
}
