using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// The structural changes of the world, queued and applied at one point, <see cref="Flush"/>: bodies and
/// colliders joining and leaving, body types and settings, shapes built again, and the mass spread over
/// a body's fixtures (with the forces that waited for it). The library's world is locked while it steps
/// and contact callbacks run in there, so a flush asked for then does nothing and the changes wait for
/// the flush after the step.
/// </summary>
internal sealed class StructureQueue
{
    private readonly PhysicsRecords records;
    private readonly LayerMatrix layers;
    private readonly ContactDispatcher contacts;
    private readonly List<BodyRecord> queuedBodies = new();
    private readonly List<ColliderRecord> queuedColliders = new();
    private readonly List<BodyRecord> massQueue = new();
    private readonly List<Shape> shapeBuffer = new();
    private bool flushing;

    public StructureQueue(PhysicsRecords records, LayerMatrix layers, ContactDispatcher contacts, World library)
    {
        this.records = records;
        this.layers = layers;
        this.contacts = contacts;
        Library = library;
    }

    /// <summary>The library world the changes go into.</summary>
    public World Library { get; private set; }

    public void Queue(BodyRecord rb)
    {
        if (rb.Queued) return;
        rb.Queued = true;
        queuedBodies.Add(rb);
    }

    public void Queue(ColliderRecord c)
    {
        if (c.Queued) return;
        c.Queued = true;
        queuedColliders.Add(c);
    }

    /// <summary>Applies queued joins, leaves, type changes and shape rebuilds; does nothing while the world steps.</summary>
    public void Flush()
    {
        if (Library.IsLocked || flushing) return;
        flushing = true;
        try
        {
            // bodies first: a collider joins the body it finds above it
            for (int guard = 0; (queuedBodies.Count > 0 || queuedColliders.Count > 0) && guard < 16; guard++)
            {
                var bodies = queuedBodies.ToArray();
                var colliders = queuedColliders.ToArray();
                queuedBodies.Clear();
                queuedColliders.Clear();
                foreach (var rb in bodies)
                {
                    rb.Queued = false;
                    UpdateBody(rb);
                }
                foreach (var c in colliders)
                {
                    c.Queued = false;
                    UpdateCollider(c);
                }
            }
            foreach (var rb in massQueue) FinishBody(rb);
            massQueue.Clear();
        }
        finally
        {
            flushing = false;
        }
    }

    /// <summary>
    /// Forgets every library body and fixture, since <paramref name="fresh"/> replaces the library world, and
    /// queues the components that are still enabled to join it.
    /// </summary>
    public void Restart(World fresh)
    {
        var bodies = new List<BodyRecord>();
        var colliders = new List<ColliderRecord>();
        foreach (var rb in records.Bodies)
        {
            rb.Forget();
            if (rb.Registered && !rb.Component.IsDestroyed && !rb.Queued) bodies.Add(rb);
        }
        foreach (var c in records.Colliders)
        {
            c.Forget();
            if (c.Registered && !c.Component.IsDestroyed && !c.Queued) colliders.Add(c);
        }
        foreach (var rb in queuedBodies)
        {
            rb.Forget();
            rb.Queued = false;
            if (rb.Registered && !rb.Component.IsDestroyed) bodies.Add(rb);
        }
        foreach (var c in queuedColliders)
        {
            c.Forget();
            c.Queued = false;
            if (c.Registered && !c.Component.IsDestroyed) colliders.Add(c);
        }
        records.Bodies.Clear();
        records.Colliders.Clear();
        queuedBodies.Clear();
        queuedColliders.Clear();
        massQueue.Clear();
        Library = fresh;
        foreach (var rb in bodies) Queue(rb);
        foreach (var c in colliders) Queue(c);
    }

    /// <summary>The mass is redone at the next flush, and forces wait for it.</summary>
    public void QueueMass(BodyRecord rb)
    {
        rb.MassDirty = true;
        if (!massQueue.Contains(rb)) massQueue.Add(rb);
    }

    // ---- bodies --------------------------------------------------------------------------------

    private void UpdateBody(BodyRecord rb)
    {
        bool want = rb.Registered && !rb.Component.IsDestroyed;
        if (!want)
        {
            if (rb.Body is not null) RemoveBody(rb);
            records.DropIfDestroyed(rb);
            return;
        }
        if (rb.Body is null)
        {
            CreateBody(rb);
            return;
        }
        if (rb.SettingsDirty) ApplySettings(rb, rb.Body);
        if (rb.MassDirty) QueueMass(rb);
    }

    private void CreateBody(BodyRecord rb)
    {
        var component = rb.Component;
        var t = component.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var body = Library.CreateBody(pos.Xy().ToP(), PhysicsMath.ZRadians(rot), component.BodyType.ToLibrary());
        body.Tag = rb;
        rb.Body = body;
        ApplySettings(rb, body);
        var (v, w) = component.KeptMotion;
        if (body.BodyType != BodyType.Static)
        {
            body.LinearVelocity = v.ToP();
            if (!body.FixedRotation) body.AngularVelocity = w * MathUtil.Deg2Rad;
        }
        rb.NoteAgreed(pos, rot);
        records.Bodies.Add(rb);
        QueueMass(rb);
        // colliders on this object and below now belong to this body
        foreach (var c in component.SceneObject.GetComponentsInChildren<Collider2D>())
            if (records.Find(c) is { Registered: true } cr) Queue(cr);
    }

    private void RemoveBody(BodyRecord rb)
    {
        var body = rb.Body!;
        if (body.BodyType != BodyType.Static) rb.Component.KeepMotion(body.LinearVelocity.ToV(), body.AngularVelocity * MathUtil.Rad2Deg);
        foreach (var c in rb.Attached.ToArray())
        {
            Detach(c, grace: false);
            Queue(c); // it may belong somewhere else now, or leave
        }
        body.WakeTouching();
        Library.Remove(body);
        body.Tag = null;
        rb.Body = null;
        rb.Attached.Clear();
        records.Bodies.Remove(rb);
        massQueue.Remove(rb);
    }

    private void ApplySettings(BodyRecord rb, Body body)
    {
        var component = rb.Component;
        rb.SettingsDirty = false;
        var type = component.BodyType.ToLibrary();
        if (body.BodyType != type)
        {
            // the library drops the body's contacts; touching pairs come back without a second report
            contacts.HoldDroppedPairs(true);
            try
            {
                body.BodyType = type;
            }
            finally
            {
                contacts.StopHolding();
            }
            body.Awake = true;
            QueueMass(rb);
        }
        body.LinearDamping = component.LinearDrag;
        body.AngularDamping = component.AngularDrag;
        body.IgnoreGravity = component.GravityScale != 1f;
        if (body.FixedRotation != component.FreezeRotation)
        {
            body.FixedRotation = component.FreezeRotation;
            QueueMass(rb);
        }
    }

    /// <summary>Mass from <see cref="Rigidbody2D.Mass"/> spread over the colliders' area, then what was asked before the body existed.</summary>
    private static void FinishBody(BodyRecord rb)
    {
        rb.MassDirty = false;
        if (rb.Body is not { } body) return;
        if (body.BodyType == BodyType.Dynamic)
        {
            float mass = rb.Component.Mass;
            float solid = 0, sensors = 0;
            foreach (var f in body.FixtureList)
            {
                f.Shape.Density = 1f;
                if (f.IsSensor) sensors += f.Shape.MassData.Area;
                else solid += f.Shape.MassData.Area;
            }
            bool useSensors = solid <= 1e-9f;
            float area = useSensors ? sensors : solid;
            foreach (var f in body.FixtureList)
                f.Shape.Density = area > 1e-9f && f.IsSensor == useSensors ? mass / area : 0f;
            body.ResetMassData();
            if (area <= 1e-9f) body.Mass = mass;
        }
        if (rb.PendingImpulse != Vector2.Zero)
        {
            body.ApplyLinearImpulse(rb.PendingImpulse.ToP());
            rb.PendingImpulse = Vector2.Zero;
        }
        if (rb.PendingForce != Vector2.Zero)
        {
            body.ApplyForce(rb.PendingForce.ToP());
            rb.PendingForce = Vector2.Zero;
        }
    }

    // ---- colliders -----------------------------------------------------------------------------

    private void UpdateCollider(ColliderRecord c)
    {
        var component = c.Component;
        var nearest = component.IsDestroyed ? null : component.SceneObject.GetComponentInParent<Rigidbody2D>();
        var host = records.Find(nearest);
        // a collider under a body that is out of the world (disabled) is out of the world too
        bool want = c.Registered && !component.IsDestroyed && (nearest is null || host?.Body is not null);
        if (!want)
        {
            Detach(c, grace: false);
            Leave(c);
            records.DropIfDestroyed(c);
            return;
        }
        var frame = ShapeFrame.Of(component, nearest);
        if (c.InWorld && c.HostBody is not null && c.Host == host && !c.ShapeDirty && !c.BuiltFrame.DiffersNoticeably(frame))
        {
            if (c.BuiltLayer != component.SceneObject.Layer) layers.Refilter(c);
            return;
        }
        bool wasIn = c.InWorld;
        Detach(c, grace: wasIn);
        Attach(c, host, frame);
    }

    private void Attach(ColliderRecord c, BodyRecord? host, ShapeFrame frame)
    {
        var component = c.Component;
        Body body;
        if (host is null)
        {
            var t = component.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            body = Library.CreateBody(pos.Xy().ToP(), PhysicsMath.ZRadians(rot), BodyType.Static);
            body.Tag = c;
            c.OwnBody = body;
            c.SyncedPosition = pos;
            c.SyncedRotation = rot;
        }
        else
        {
            body = host.Body!;
        }
        shapeBuffer.Clear();
        if (!frame.Degenerate) component.AddShapes(shapeBuffer, frame);
        int layer = component.SceneObject.Layer;
        foreach (var s in shapeBuffer)
        {
            var f = body.CreateFixture(s);
            f.Tag = c;
            f.IsSensor = component.IsTrigger;
            f.Friction = component.Friction;
            f.Restitution = component.Bounciness;
            layers.Filter(f, layer);
            c.Fixtures.Add(f);
        }
        shapeBuffer.Clear();
        c.Host = host;
        c.HostBody = body;
        c.BuiltFrame = frame;
        c.BuiltLayer = layer;
        c.ShapeDirty = false;
        if (!c.InWorld)
        {
            c.InWorld = true;
            records.Joined(c);
        }
        if (host is not null)
        {
            host.Attached.Add(c);
            QueueMass(host);
            if (body.BodyType != BodyType.Static) body.Awake = true;
        }
    }

    /// <summary>Takes the collider's fixtures out; with <paramref name="grace"/> its touching pairs come back unreported.</summary>
    private void Detach(ColliderRecord c, bool grace)
    {
        if (c.HostBody is not { } body) return;
        body.WakeTouching();
        contacts.HoldDroppedPairs(grace);
        try
        {
            foreach (var f in c.Fixtures)
            {
                body.Remove(f);
                f.Tag = null; // the library keeps removed fixtures in its pools: they must not hold our objects
            }
        }
        finally
        {
            contacts.StopHolding();
        }
        c.Fixtures.Clear();
        if (c.OwnBody is { } own)
        {
            Library.Remove(own);
            own.Tag = null;
            c.OwnBody = null;
        }
        if (c.Host is { } host)
        {
            host.Attached.Remove(c);
            if (host.Body is not null) QueueMass(host);
        }
        c.Host = null;
        c.HostBody = null;
    }

    private void Leave(ColliderRecord c)
    {
        if (!c.InWorld) return;
        c.InWorld = false;
        c.ShapeDirty = true;
        records.Left(c);
    }
}
