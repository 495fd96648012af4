/*
 * Turns each collision or trigger callback into a ContactRecord in one static list, so a test can
 * compare what both parties heard.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

/// <summary>Writes every contact callback it gets into a shared journal.</summary>
public sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders and emptied by PhysicsScene.Create, so a test should read it before
    /// creating another scene.
    /// </summary>
    public static readonly List<ContactRecord> Journal = new();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // OtherCollider is the receiver's own side and Collider the opposite one. A party without
        // a body is recorded with zero velocity.
        var own = collision.OtherCollider.AttachedRigidbody;
        Journal.Add(new ContactRecord(Name, "collision", collision.Collider.Name, collision.OtherCollider.Name,
            own?.Velocity ?? Vector2.Zero, collision.Rigidbody?.Velocity ?? Vector2.Zero, collision.RelativeVelocity,
            collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector2.Zero, EngineRuntime.Current.Physics.IsLocked));
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // A trigger callback brings only the other collider, so the own name, relative velocity
        // and normal stay empty or zero.
        Journal.Add(new ContactRecord(Name, "trigger", other.Name, "", GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero,
            other.AttachedRigidbody?.Velocity ?? Vector2.Zero, Vector2.Zero, Vector2.Zero, EngineRuntime.Current.Physics.IsLocked));
    }
}
