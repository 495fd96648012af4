using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using PVec = nkast.Aether.Physics2D.Common.Vector2;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// The shape of an object in the 2D physics world; a trigger reports overlaps without pushing.
/// Shapes are given in the object's local units and follow its world (lossy) scale. The collider
/// belongs to the <see cref="AttachedRigidbody"/> (on this object or the nearest parent); without one
/// it is a static body of its own that follows its transform.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private bool isTrigger;
    private Vector2 offset;
    private float friction = 0.4f;
    private float bounciness;

    [ContentField]
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Shape offset in the object's local space.</summary>
    [ContentField]
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value) return;
            offset = value;
            ShapeChanged();
        }
    }

    [ContentField]
    public float Friction
    {
        get => friction;
        set
        {
            friction = MathF.Max(0, value);
            foreach (var f in Fixtures) f.Friction = friction;
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    [ContentField]
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Clamp(value, 0f, 1f);
            foreach (var f in Fixtures) f.Restitution = bounciness;
        }
    }

    /// <summary>The body on this object or the nearest parent; null when the collider is static on its own.</summary>
    public Rigidbody2D? AttachedRigidbody => IsDestroyed ? null : SceneObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>The world box around the shape (z is the object's depth).</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            var frame = new ShapeFrame(p.Xy(), PhysicsMath.ZRadians(t.Rotation), t.LossyScale.Xy());
            var (min, max) = LocalBounds(frame);
            var c = (min + max) / 2f;
            var e = (max - min) / 2f;
            return new Bounds(new Vector3(c, p.Z), new Vector3(e, 0));
        }
    }

    /// <summary>Whether the world point lies inside this collider's shape (false while it is not in the world).</summary>
    public bool OverlapPoint(Vector2 point) => World?.ColliderOverlapsPoint(this, point) ?? false;

    // ---- the link to the physics world -----------------------------------------------------------

    /// <summary>The world this collider joined; it keeps the fixtures and the rest of the engine state.</summary>
    internal PhysicsWorld? World { get; private set; }

    /// <summary>The library fixtures built from the shape (the world's record of them, read for tests and tools).</summary>
    internal IReadOnlyList<Fixture> Fixtures => World?.FixturesOf(this) ?? [];

    /// <summary>The library body that carries the fixtures: the rigidbody's, or the collider's own static one.</summary>
    internal Body? HostBody => World?.HostBodyOf(this);

    /// <summary>Adds the library shapes of this collider, mapped by <paramref name="frame"/>.</summary>
    internal abstract void AddShapes(List<Shape> shapes, in ShapeFrame frame);

    /// <summary>The box around the shape in the frame's space.</summary>
    internal abstract (Vector2 Min, Vector2 Max) LocalBounds(in ShapeFrame frame);

    /// <summary>The fixtures must be built again (size, offset, points or trigger flag changed).</summary>
    internal void ShapeChanged() => World?.ShapeChanged(this);

    internal static (Vector2 Min, Vector2 Max) BoundsOf(IEnumerable<Vector2> localPoints, in ShapeFrame frame)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var p in localPoints)
        {
            var w = frame.Map(p);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
            any = true;
        }
        return any ? (min, max) : (frame.Shift, frame.Shift);
    }

    internal static PVec[] MapAll(IReadOnlyList<Vector2> localPoints, Vector2 offset, in ShapeFrame frame)
    {
        var result = new PVec[localPoints.Count];
        for (int i = 0; i < result.Length; i++) result[i] = frame.MapP(localPoints[i] + offset);
        return result;
    }

    internal override void EngineEnable()
    {
        World = EngineRuntime.CurrentOrNull?.Physics;
        World?.Enable(this);
    }

    internal override void EngineDisable() => World?.Disable(this);

    internal override void EngineDestroyed() => World?.Destroyed(this);
}
