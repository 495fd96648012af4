using Body = nkast.Aether.Physics2D.Dynamics.Body;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// What the physics world keeps for one <see cref="Rigidbody2D"/>: its library body while it is in the
/// world, the colliders the body carries, what waits for the next flush, and the poses the body and its
/// transform last agreed on. The component itself holds only what the game sets and reads.
/// </summary>
internal sealed class BodyRecord(Rigidbody2D component)
{
    public Rigidbody2D Component { get; } = component;

    /// <summary>Enabled on an active object: it should be in the world.</summary>
    public bool Registered { get; set; }

    /// <summary>Waiting in the structure queue for the next flush.</summary>
    public bool Queued { get; set; }

    /// <summary>The library body; null while the component is out of the world.</summary>
    public Body? Body { get; set; }

    /// <summary>The colliders whose fixtures sit on <see cref="Body"/>.</summary>
    public List<ColliderRecord> Attached { get; } = new();

    public bool SettingsDirty { get; set; }

    /// <summary>The mass is to be spread over the fixtures again; forces wait until it is.</summary>
    public bool MassDirty { get; set; }

    /// <summary>Forces and impulses asked before the body could take them.</summary>
    public Vector2 PendingForce { get; set; }

    public Vector2 PendingImpulse { get; set; }

    /// <summary>Where <see cref="Rigidbody2D.MovePosition"/> asked the body to be after the next step.</summary>
    public Vector2? MoveTarget { get; set; }

    /// <summary>The transform's pose when the body and it last agreed; a difference means code moved the object.</summary>
    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; }

    /// <summary>The body's pose last written into the transform.</summary>
    public PVec WrittenPosition { get; set; }

    public float WrittenAngle { get; set; }

    public PVec StepStartPosition { get; set; }

    public PVec VelocityBeforeMove { get; set; }

    /// <summary>The body and the transform agree now: remember the transform's pose and the body's.</summary>
    public void NoteAgreed(Vector3 position, Quaternion rotation)
    {
        SyncedPosition = position;
        SyncedRotation = rotation;
        WrittenPosition = Body!.Position;
        WrittenAngle = Body.Rotation;
    }

    /// <summary>Drops the library state (its world is gone); what waits for the body stays.</summary>
    public void Forget()
    {
        Body = null;
        Attached.Clear();
        SettingsDirty = false;
        MassDirty = false;
    }
}
