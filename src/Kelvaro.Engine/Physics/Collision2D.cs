using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Physics;

/// <summary>A collision as one party sees it: the other collider, its object and the approach.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other party's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>This party's own collider.</summary>
    public Collider2D OtherCollider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other party relative to this one at the moment of contact.</summary>
    public Vector2 RelativeVelocity { get; }
}
