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

    /// <summary>Where the collider's local shape lies in the frame of <paramref name="host"/>'s body (or of its own static body).</summary>
    public static ShapeFrame Of(Collider2D c, Rigidbody2D? host)
    {
        var t = c.Transform;
        var scale = t.LossyScale.Xy();
        if (host is null || ReferenceEquals(host.SceneObject, c.SceneObject)) return new ShapeFrame(Vector2.Zero, 0, scale);
        var ht = host.Transform;
        float ha = PhysicsMath.ZRadians(ht.Rotation);
        var shift = PhysicsMath.Rotate(t.Position.Xy() - ht.Position.Xy(), -ha);
        float angle = PhysicsMath.AngleDelta(PhysicsMath.ZRadians(t.Rotation), ha);
        return new ShapeFrame(shift, angle, scale);
    }

    /// <summary>Whether a shape built in this frame must be built again in <paramref name="now"/> (moved, or about half a percent of scale).</summary>
    public bool DiffersNoticeably(ShapeFrame now)
    {
        static bool ScaleMoved(float a, float b) =>
            MathF.Sign(a) != MathF.Sign(b) || MathF.Abs(a - b) > 0.005f * MathF.Max(MathF.Abs(a), 1e-4f);
        if (Degenerate != now.Degenerate) return true;
        if (ScaleMoved(Scale.X, now.Scale.X) || ScaleMoved(Scale.Y, now.Scale.Y)) return true;
        if (Vector2.DistanceSquared(Shift, now.Shift) > 1e-8f) return true;
        return MathF.Abs(PhysicsMath.AngleDelta(Angle, now.Angle)) > 1e-4f;
    }
}
