namespace Kelvaro.Engine.Rendering;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space (see
/// <see cref="ParticleSystem.WorldMatrix"/>); rotation in degrees; size and colour are the current ones.
/// </summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }

    public Vector3 Velocity { get; internal set; }

    /// <summary>Seconds since it was emitted.</summary>
    public float Age { get; internal set; }

    public float Lifetime { get; internal set; }

    public float StartSize { get; internal set; }

    /// <summary>The size now: the start size, scaled towards the end-size multiplier over the lifetime.</summary>
    public float Size { get; internal set; }

    public Color StartColor { get; internal set; }

    /// <summary>The colour now: the start colour, its alpha fading to 0 over the lifetime when the system fades out.</summary>
    public Color Color { get; internal set; }

    public float Rotation { get; internal set; }

    public float RotationSpeed { get; internal set; }

    /// <summary>0 when emitted, 1 at the end of its life.</summary>
    public readonly float NormalizedAge => Lifetime <= 0 ? 1 : Age / Lifetime;
}
