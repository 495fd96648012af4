using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// What the physics world keeps for one <see cref="Collider2D"/>: the fixtures built from its shape, the
/// body that carries them, the frame and layer they were built for, and when it joined the world. The
/// library's fixtures and the collider's own static body carry this record as their tag.
/// </summary>
internal sealed class ColliderRecord(Collider2D component, int id)
{
    public Collider2D Component { get; } = component;

    /// <summary>The collider's number in the contact ledger.</summary>
    public int Id { get; } = id;

    /// <summary>Enabled on an active object: it should be in the world.</summary>
    public bool Registered { get; set; }

    /// <summary>Waiting in the structure queue for the next flush.</summary>
    public bool Queued { get; set; }

    public List<Fixture> Fixtures { get; } = new();

    public bool InWorld { get; set; }

    /// <summary>The fixtures must be built again (size, offset, points or trigger flag changed).</summary>
    public bool ShapeDirty { get; set; } = true;

    /// <summary>When the collider last joined the world; later colliders win ties of the point query.</summary>
    public long JoinOrder { get; set; }

    /// <summary>The rigidbody whose body carries the fixtures; null for a collider with a static body of its own.</summary>
    public BodyRecord? Host { get; set; }

    public Body? HostBody { get; set; }

    /// <summary>The static body of a collider without a rigidbody.</summary>
    public Body? OwnBody { get; set; }

    public ShapeFrame BuiltFrame { get; set; }

    public int BuiltLayer { get; set; }

    /// <summary>The transform's pose last given to <see cref="OwnBody"/>.</summary>
    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; }

    /// <summary>Drops the library state (its world is gone); the shape will be built anew.</summary>
    public void Forget()
    {
        Fixtures.Clear();
        Host = null;
        HostBody = null;
        OwnBody = null;
        InWorld = false;
        ShapeDirty = true;
    }
}
