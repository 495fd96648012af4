using Kelvaro.Engine.Scenes;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Hears the library's contacts and calls <c>OnCollisionEnter2D</c> / <c>OnTriggerEnter2D</c> on both
/// parties, once per pair that begins touching. It runs inside the locked step, before the solver, so
/// both views of a collision are made first and carry the approach velocity; whatever the game changes
/// in there waits for the structure queue's flush after the step. It also counts the steps, which the
/// ledger needs to hold pairs that a rebuild drops for a moment.
/// </summary>
internal sealed class ContactDispatcher
{
    private readonly ContactLedger ledger = new();
    private readonly List<Behaviour> receivers = new();
    private long stepIndex;

    /// <summary>Reports the contacts of a (new) library world here.</summary>
    public void Listen(World world)
    {
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
    }

    public void StepBegins() => stepIndex++;

    /// <summary>Forgets the held pairs that did not come back during the step.</summary>
    public void StepEnded() => ledger.Expire(stepIndex);

    /// <summary>
    /// Contacts the library drops from now on (a shape rebuilt, a body type changed) count as touching until
    /// the next step when <paramref name="hold"/> is set, so a pair that goes on touching is not reported again.
    /// </summary>
    public void HoldDroppedPairs(bool hold) => ledger.GraceUntil = hold ? stepIndex + 1 : -1;

    public void StopHolding() => ledger.GraceUntil = -1;

    public void Clear() => ledger.Clear();

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not ColliderRecord a || contact.FixtureB.Tag is not ColliderRecord b) return true;
        if (!ledger.Begin(a.Id, b.Id, stepIndex)) return true; // the pair already touches
        if (!a.Registered || !b.Registered || a.Component.IsDestroyed || b.Component.IsDestroyed) return true;
        if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
        {
            Deliver(a, b.Component, null);
            Deliver(b, a.Component, null);
            return true;
        }
        var va = a.HostBody?.LinearVelocity.ToV() ?? Vector2.Zero;
        var vb = b.HostBody?.LinearVelocity.ToV() ?? Vector2.Zero;
        contact.GetWorldManifold(out var normal, out var points);
        int n = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        var forA = new ContactPoint2D[n];
        var forB = new ContactPoint2D[n];
        for (int i = 0; i < n; i++)
        {
            var p = points[i].ToV();
            forA[i] = new ContactPoint2D(p, -normal.ToV()); // the library's normal points from A to B
            forB[i] = new ContactPoint2D(p, normal.ToV());
        }
        // both views are made before any game code runs, so both see the approach
        var seenByA = new Collision2D(b.Component, b.Host?.Component, a.Component, vb - va, forA);
        var seenByB = new Collision2D(a.Component, a.Host?.Component, b.Component, va - vb, forB);
        Deliver(a, b.Component, seenByA);
        Deliver(b, a.Component, seenByB);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is ColliderRecord a && contact.FixtureB?.Tag is ColliderRecord b) ledger.End(a.Id, b.Id);
    }

    /// <summary>
    /// Calls the contact callback on the behaviours of <paramref name="self"/>'s object, and of its body's
    /// object when the collider sits below it. Disabled behaviours hear it too, so a contact can switch one on.
    /// </summary>
    private void Deliver(ColliderRecord self, Collider2D other, Collision2D? collision)
    {
        var own = self.Component.SceneObject;
        receivers.Clear();
        Collect(own, collision is not null);
        if (self.Host?.Component is { } host && !ReferenceEquals(host.SceneObject, own)) Collect(host.SceneObject, collision is not null);
        if (receivers.Count == 0) return;
        var targets = receivers.ToArray();
        receivers.Clear();
        foreach (var b in targets)
        {
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) continue;
            var lifecycle = b.SceneObject.Lifecycle;
            if (collision is not null)
            {
                if (lifecycle is null) b.CallCollisionEnter(collision);
                else lifecycle.Call(b, "OnCollisionEnter2D", () => b.CallCollisionEnter(collision));
            }
            else if (lifecycle is null)
            {
                b.CallTriggerEnter(other);
            }
            else
            {
                lifecycle.Call(b, "OnTriggerEnter2D", () => b.CallTriggerEnter(other));
            }
        }
    }

    private void Collect(SceneObject obj, bool collision)
    {
        foreach (var c in obj.Components)
        {
            if (c is not Behaviour b || c.IsDestroyed || !c.Awoken) continue;
            var info = ComponentTypeInfo.Get(c.GetType());
            if (collision ? info.HasCollisionEnter : info.HasTriggerEnter) receivers.Add(b);
        }
    }
}
