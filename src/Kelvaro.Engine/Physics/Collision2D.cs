using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// A collision as one party sees it: the other collider, its object and body, and the approach. It is
/// made when the contact begins, before the solver has stopped anything, so velocities are those of
/// the approach.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] contacts;

    internal Collision2D(Collider2D collider, Rigidbody2D? rigidbody, Collider2D otherCollider, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Rigidbody = rigidbody;
        this.contacts = contacts;
    }

    /// <summary>The other party's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>This party's own collider.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>The other party's body; null for a static collider of its own.</summary>
    public Rigidbody2D? Rigidbody { get; }

    /// <summary>The other party's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other party relative to this one at the moment of contact.</summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>Where the shapes touch; normals point from the other party towards this one.</summary>
    public IReadOnlyList<ContactPoint2D> Contacts => contacts;

    public int ContactCount => contacts.Length;

    public ContactPoint2D GetContact(int index) => contacts[index];
}
