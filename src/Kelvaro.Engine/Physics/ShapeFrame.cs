using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Maps a collider's local points into the frame of the body that carries it: scale first (the
/// object's lossy scale), then a turn and a shift (the object's pose relative to the body).
/// </summary>
internal readonly record struct ShapeFrame(Vector2 Shift, float Angle, Vector2 Scale)
{
    /// <summary>Radii follow the larger of the two scale factors.</summary>
    public float RadiusScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    /// <summary>A mirrored frame reverses the winding of outlines.</summary>
    public bool Mirrored => Scale.X * Scale.Y < 0;

    /// <summary>Too flat to carry a shape (an object scaled to nothing).</summary>
    public bool Degenerate => MathF.Abs(Scale.X) < 1e-5f || MathF.Abs(Scale.Y) < 1e-5f;

    public Vector2 Map(Vector2 local) => Shift + PhysicsMath.Rotate(local * Scale, Angle);

    public PVec MapP(Vector2 local) => Map(local).ToP();
}
