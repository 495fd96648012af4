using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using QueryReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using PVec = nkast.Aether.Physics2D.Common.Vector2;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Transform = Kelvaro.Engine.Scenes.Transform;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// The 2D physics world of the running scene, over the physics library's world.
/// <para>
/// Components only mark themselves dirty when they join, leave or change shape; the world applies
/// those changes at one point, <see cref="Flush"/>: before each step, after each step, and before a
/// query. The library's world is locked while it steps, and contact callbacks (game code) run inside
/// that step, so nothing structural may happen there: whatever a callback changes (bodies made,
/// enabled, disabled, destroyed, body types, moved transforms, shapes) waits for the flush after the
/// step. That is also why a callback still sees the approach velocities: the solver has not run yet.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    private const int Layers = ProjectSettings.LayerCount;
    private readonly ProjectSettings? project;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Component> dirty = new();
    private readonly List<Rigidbody2D> massDirty = new();
    private readonly List<Shape> shapeBuffer = new();
    private readonly List<Behaviour> receivers = new();
    private readonly uint[] collideMasks = new uint[Layers];
    private readonly ContactLedger ledger = new();
    private World world;
    private long joinCounter;
    private long stepIndex;
    private long syncedStamp = -1;
    private bool flushing;

    // query state, kept in fields so that the library's callbacks need no allocation per query
    private readonly QueryReportFixtureDelegate pointQuery;
    private readonly QueryReportFixtureDelegate circleQuery;
    private readonly List<Collider2D> circleHits = new();
    private PVec queryPoint;
    private int queryMask;
    private Collider2D? queryBest;
    private CircleShape? queryCircle;
    private ATransform queryCircleXf;

    internal PhysicsWorld(ProjectSettings? project = null)
    {
        this.project = project;
        Array.Fill(collideMasks, uint.MaxValue);
        if (project is not null)
        {
            foreach (var (a, b) in project.IgnoredLayerPairs)
            {
                int ia = project.LayerIndex(a), ib = project.LayerIndex(b);
                if (ia >= 0 && ib >= 0) SetIgnored(ia, ib, true);
            }
        }
        world = NewWorld(project?.Gravity ?? new Vector2(0, -9.81f));
        pointQuery = PointCandidate;
        circleQuery = CircleCandidate;
    }

    public Vector2 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToP();
    }

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public int DefaultQueryMask
    {
        get
        {
            int ignore = project?.LayerIndex(ProjectSettings.IgnoreRaycastLayer) ?? -1;
            return ignore < 0 ? ~0 : ~(1 << ignore);
        }
    }

    /// <summary>True while the library steps (inside contact callbacks).</summary>
    internal bool IsLocked => world.IsLocked;

    /// <summary>Bodies in the library's world, own static bodies of colliders included.</summary>
    internal int LibraryBodyCount => world.BodyList.Count;

    internal int ColliderCount => colliders.Count;

    private World NewWorld(Vector2 gravity)
    {
        var w = new World(gravity.ToP());
        w.ContactManager.BeginContact = OnBeginContact;
        w.ContactManager.EndContact = OnEndContact;
        return w;
    }

    // ---- the step ------------------------------------------------------------------------------

    /// <summary>Advances the world by one fixed step and reports the contacts that began.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0 || world.IsLocked) return;
        stepIndex++;
        Flush();
        SyncFromTransforms();
        BeforeSolve(dt);
        world.Step(dt); // contact callbacks run in here
        AfterSolve();
        Flush();
        ledger.Expire(stepIndex);
    }

    /// <summary>Forgets every body (the scene was unloaded); components still enabled join the fresh world.</summary>
    internal void Reset()
    {
        var keep = new List<Component>();
        foreach (var rb in bodies)
        {
            ForgetBody(rb);
            if (rb.Registered && !rb.IsDestroyed && !rb.Dirty) keep.Add(rb);
        }
        foreach (var c in colliders)
        {
            ForgetCollider(c);
            if (c.Registered && !c.IsDestroyed && !c.Dirty) keep.Add(c);
        }
        foreach (var d in dirty)
        {
            if (d is Rigidbody2D rb)
            {
                ForgetBody(rb);
                rb.Dirty = false;
                if (rb.Registered && !rb.IsDestroyed) keep.Add(rb);
            }
            else if (d is Collider2D c)
            {
                ForgetCollider(c);
                c.Dirty = false;
                if (c.Registered && !c.IsDestroyed) keep.Add(c);
            }
        }
        bodies.Clear();
        colliders.Clear();
        dirty.Clear();
        massDirty.Clear();
        ledger.Clear();
        world = NewWorld(Gravity);
        syncedStamp = -1;
        foreach (var k in keep) MarkDirty(k);
    }

    private static void ForgetBody(Rigidbody2D rb)
    {
        rb.Body = null;
        rb.Attached.Clear();
        rb.SettingsDirty = false;
        rb.MassDirty = false;
    }

    private static void ForgetCollider(Collider2D c)
    {
        c.Fixtures.Clear();
        c.Host = null;
        c.HostBody = null;
        c.OwnBody = null;
        c.InWorld = false;
        c.ShapeDirty = true;
    }

    // ---- joining and leaving -------------------------------------------------------------------

    internal void MarkDirty(Component c)
    {
        switch (c)
        {
            case Rigidbody2D rb when !rb.Dirty:
                rb.Dirty = true;
                dirty.Add(rb);
                break;
            case Collider2D col when !col.Dirty:
                col.Dirty = true;
                dirty.Add(col);
                break;
        }
    }

    /// <summary>Applies queued joins, leaves, type changes and shape rebuilds; does nothing while the world steps.</summary>
    internal void Flush()
    {
        if (world.IsLocked || flushing) return;
        flushing = true;
        try
        {
            for (int guard = 0; dirty.Count > 0 && guard < 16; guard++)
            {
                var batch = dirty.ToArray();
                dirty.Clear();
                foreach (var d in batch)
                {
                    if (d is Rigidbody2D rb)
                    {
                        rb.Dirty = false;
                        UpdateBody(rb);
                    }
                }
                foreach (var d in batch)
                {
                    if (d is Collider2D c)
                    {
                        c.Dirty = false;
                        UpdateCollider(c);
                    }
                }
            }
            foreach (var rb in massDirty) FinishBody(rb);
            massDirty.Clear();
        }
        finally
        {
            flushing = false;
        }
    }

    private void UpdateBody(Rigidbody2D rb)
    {
        bool want = rb.Registered && !rb.IsDestroyed;
        if (!want)
        {
            if (rb.Body is not null) RemoveBody(rb);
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

    private void CreateBody(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var body = world.CreateBody(pos.Xy().ToP(), PhysicsMath.ZRadians(rot), ToLibrary(rb.BodyType));
        body.Tag = rb;
        rb.Body = body;
        ApplySettings(rb, body);
        var (v, w) = rb.KeptMotion;
        if (body.BodyType != BodyType.Static)
        {
            body.LinearVelocity = v.ToP();
            if (!body.FixedRotation) body.AngularVelocity = w * MathUtil.Deg2Rad;
        }
        rb.SyncedPosition = pos;
        rb.SyncedRotation = rot;
        rb.WrittenPosition = body.Position;
        rb.WrittenAngle = body.Rotation;
        bodies.Add(rb);
        QueueMass(rb);
        // colliders on this object and below now belong to this body
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider2D>())
            if (c.Registered) MarkDirty(c);
    }

    private void RemoveBody(Rigidbody2D rb)
    {
        var body = rb.Body!;
        if (body.BodyType != BodyType.Static) rb.KeepMotion(body.LinearVelocity.ToV(), body.AngularVelocity * MathUtil.Rad2Deg);
        foreach (var c in rb.Attached.ToArray())
        {
            Detach(c, grace: false);
            MarkDirty(c); // it may belong somewhere else now, or leave
        }
        WakeTouching(body);
        world.Remove(body);
        rb.Body = null;
        rb.Attached.Clear();
        bodies.Remove(rb);
        massDirty.Remove(rb);
    }

    private void ApplySettings(Rigidbody2D rb, Body body)
    {
        rb.SettingsDirty = false;
        var type = ToLibrary(rb.BodyType);
        if (body.BodyType != type)
        {
            // the library drops the body's contacts; touching pairs come back without a second report
            ledger.GraceUntil = stepIndex + 1;
            try
            {
                body.BodyType = type;
            }
            finally
            {
                ledger.GraceUntil = -1;
            }
            body.Awake = true;
            QueueMass(rb);
        }
        body.LinearDamping = rb.LinearDrag;
        body.AngularDamping = rb.AngularDrag;
        body.IgnoreGravity = rb.GravityScale != 1f;
        if (body.FixedRotation != rb.FreezeRotation)
        {
            body.FixedRotation = rb.FreezeRotation;
            QueueMass(rb);
        }
    }

    private void QueueMass(Rigidbody2D rb)
    {
        rb.MassDirty = true;
        if (!massDirty.Contains(rb)) massDirty.Add(rb);
    }

    /// <summary>Mass from <see cref="Rigidbody2D.Mass"/> spread over the colliders' area, then what was asked before the body existed.</summary>
    private static void FinishBody(Rigidbody2D rb)
    {
        rb.MassDirty = false;
        if (rb.Body is not { } body) return;
        if (body.BodyType == BodyType.Dynamic)
        {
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
                f.Shape.Density = area > 1e-9f && f.IsSensor == useSensors ? rb.Mass / area : 0f;
            body.ResetMassData();
            if (area <= 1e-9f) body.Mass = rb.Mass;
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

    private void UpdateCollider(Collider2D c)
    {
        var nearest = c.IsDestroyed ? null : c.SceneObject.GetComponentInParent<Rigidbody2D>();
        // a collider under a body that is out of the world (disabled) is out of the world too
        bool want = c.Registered && !c.IsDestroyed && (nearest is null || nearest.Body is not null);
        if (!want)
        {
            Detach(c, grace: false);
            Leave(c);
            return;
        }
        var frame = FrameOf(c, nearest);
        if (c.InWorld && c.HostBody is not null && c.Host == nearest && !c.ShapeDirty && !Noticeable(c.BuiltFrame, frame))
        {
            if (c.BuiltLayer != c.SceneObject.Layer) Refilter(c);
            return;
        }
        bool wasIn = c.InWorld;
        Detach(c, grace: wasIn);
        Attach(c, nearest, frame);
    }

    private void Attach(Collider2D c, Rigidbody2D? host, ShapeFrame frame)
    {
        Body body;
        if (host is null)
        {
            var t = c.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            body = world.CreateBody(pos.Xy().ToP(), PhysicsMath.ZRadians(rot), BodyType.Static);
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
        if (!frame.Degenerate) c.AddShapes(shapeBuffer, frame);
        int layer = c.SceneObject.Layer;
        foreach (var s in shapeBuffer)
        {
            var f = body.CreateFixture(s);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            Filter(f, layer);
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
            c.JoinOrder = ++joinCounter;
            colliders.Add(c);
        }
        if (host is not null)
        {
            host.Attached.Add(c);
            QueueMass(host);
            if (body.BodyType != BodyType.Static) body.Awake = true;
        }
    }

    /// <summary>Takes the collider's fixtures out; with <paramref name="grace"/> its touching pairs come back unreported.</summary>
    private void Detach(Collider2D c, bool grace)
    {
        if (c.HostBody is not { } body) return;
        WakeTouching(body);
        ledger.GraceUntil = grace ? stepIndex + 1 : -1;
        try
        {
            foreach (var f in c.Fixtures) body.Remove(f);
        }
        finally
        {
            ledger.GraceUntil = -1;
        }
        c.Fixtures.Clear();
        if (c.OwnBody is { } own)
        {
            world.Remove(own);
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

    private void Leave(Collider2D c)
    {
        if (!c.InWorld) return;
        c.InWorld = false;
        c.ShapeDirty = true;
        int i = colliders.IndexOf(c);
        if (i >= 0)
        {
            colliders[i] = colliders[^1];
            colliders.RemoveAt(colliders.Count - 1);
        }
    }

    /// <summary>Where the collider's local shape lies in its body's frame.</summary>
    private static ShapeFrame FrameOf(Collider2D c, Rigidbody2D? host)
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

    /// <summary>Whether the shape moved or grew enough to be built again (about half a percent of scale).</summary>
    private static bool Noticeable(ShapeFrame built, ShapeFrame now)
    {
        static bool ScaleMoved(float a, float b) =>
            MathF.Sign(a) != MathF.Sign(b) || MathF.Abs(a - b) > 0.005f * MathF.Max(MathF.Abs(a), 1e-4f);
        if (built.Degenerate != now.Degenerate) return true;
        if (ScaleMoved(built.Scale.X, now.Scale.X) || ScaleMoved(built.Scale.Y, now.Scale.Y)) return true;
        if (Vector2.DistanceSquared(built.Shift, now.Shift) > 1e-8f) return true;
        return MathF.Abs(PhysicsMath.AngleDelta(built.Angle, now.Angle)) > 1e-4f;
    }

    private static void WakeTouching(Body body)
    {
        for (var e = body.ContactList; e is not null; e = e.Next)
            if (e.Other is { BodyType: BodyType.Dynamic } other) other.Awake = true;
    }

    private static BodyType ToLibrary(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    // ---- transforms ----------------------------------------------------------------------------

    /// <summary>
    /// Brings the world up to date with the transforms: bodies moved by code are teleported (keeping
    /// their velocity), static colliders follow their objects, shapes whose scale or place on the body
    /// changed are rebuilt, and layer changes reach the filters.
    /// </summary>
    private void SyncFromTransforms()
    {
        foreach (var rb in bodies)
        {
            var t = rb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos != rb.SyncedPosition || rot != rb.SyncedRotation) Teleport(rb, pos, rot);
        }
        foreach (var c in colliders)
        {
            var t = c.Transform;
            if (c.OwnBody is { } own)
            {
                var pos = t.Position;
                var rot = t.Rotation;
                if (pos != c.SyncedPosition || rot != c.SyncedRotation)
                {
                    own.SetTransform(pos.Xy().ToP(), PhysicsMath.ZRadians(rot));
                    WakeTouching(own);
                    c.SyncedPosition = pos;
                    c.SyncedRotation = rot;
                }
                // a parent body may have been put above it
                if (t.Parent is not null && c.SceneObject.GetComponentInParent<Rigidbody2D>() is not null) MarkDirty(c);
            }
            else if (c.Host is { } host && !ReferenceEquals(host.SceneObject, c.SceneObject) && !t.IsChildOf(host.Transform))
            {
                MarkDirty(c); // moved out from under its body
                continue;
            }
            if (Noticeable(c.BuiltFrame, FrameOf(c, c.Host))) MarkDirty(c);
            else if (c.BuiltLayer != c.SceneObject.Layer) Refilter(c);
        }
        Flush();
        syncedStamp = Transform.ChangeStamp;
    }

    private static void Teleport(Rigidbody2D rb, Vector3 pos, Quaternion rot)
    {
        var body = rb.Body!;
        body.SetTransform(pos.Xy().ToP(), PhysicsMath.ZRadians(rot));
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        WakeTouching(body);
        rb.SyncedPosition = pos;
        rb.SyncedRotation = rot;
        rb.WrittenPosition = body.Position;
        rb.WrittenAngle = body.Rotation;
    }

    /// <summary>A body's transform was set through the body (its Position or Rotation): teleport now unless the world steps.</summary>
    internal void SyncBodyNow(Rigidbody2D rb)
    {
        if (world.IsLocked || rb.Body is null) return;
        var t = rb.Transform;
        Teleport(rb, t.Position, t.Rotation);
    }

    private void BeforeSolve(float dt)
    {
        var g = world.Gravity;
        foreach (var rb in bodies)
        {
            var body = rb.Body!;
            if (body.BodyType == BodyType.Static) continue;
            var p = body.Position;
            rb.StepStartPosition = p;
            if (rb.MoveTarget is { } target)
            {
                rb.VelocityBeforeMove = body.LinearVelocity;
                body.LinearVelocity = (target.ToP() - p) / dt;
                body.Awake = true;
            }
            if (body.BodyType != BodyType.Dynamic) continue;
            if (rb.FreezeX || rb.FreezeY)
            {
                var v = body.LinearVelocity;
                if (rb.FreezeX) v.X = 0;
                if (rb.FreezeY) v.Y = 0;
                body.LinearVelocity = v;
            }
            // the library has no gravity scale: such bodies ignore gravity and get m·g·scale as a force
            if (rb.GravityScale != 1f && rb.GravityScale != 0f && body.Awake)
                body.ApplyForce(g * (body.Mass * rb.GravityScale));
        }
    }

    private void AfterSolve()
    {
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body || body.BodyType == BodyType.Static) continue;
            if (rb.MoveTarget is { } target)
            {
                rb.MoveTarget = null;
                body.LinearVelocity = rb.VelocityBeforeMove;
                if (body.BodyType == BodyType.Kinematic) body.SetTransform(target.ToP(), body.Rotation);
            }
            if (body.BodyType == BodyType.Dynamic && (rb.FreezeX || rb.FreezeY))
            {
                var p = body.Position;
                var v = body.LinearVelocity;
                if (rb.FreezeX) (p.X, v.X) = (rb.StepStartPosition.X, 0);
                if (rb.FreezeY) (p.Y, v.Y) = (rb.StepStartPosition.Y, 0);
                if (p != body.Position) body.SetTransform(p, body.Rotation);
                body.LinearVelocity = v;
            }
            var t = rb.Transform;
            var tp = t.Position;
            var tr = t.Rotation;
            if (tp != rb.SyncedPosition || tr != rb.SyncedRotation)
            {
                Teleport(rb, tp, tr); // moved by code inside a callback: the code wins
                continue;
            }
            var bp = body.Position;
            float ba = body.Rotation;
            if (bp == rb.WrittenPosition && ba == rb.WrittenAngle) continue;
            if (bp != rb.WrittenPosition) t.Position = new Vector3(bp.X, bp.Y, tp.Z);
            if (ba != rb.WrittenAngle) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ba);
            rb.WrittenPosition = bp;
            rb.WrittenAngle = ba;
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
        }
    }

    // ---- layers --------------------------------------------------------------------------------

    internal bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (collideMasks[a] & (1u << b)) == 0;
    }

    /// <summary>Switches collisions between two layers off or on; a call that changes nothing costs nothing.</summary>
    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (GetIgnoreLayerCollision(a, b) == ignore) return;
        SetIgnored(a, b, ignore);
        foreach (var c in colliders)
        {
            if (c.BuiltLayer != a && c.BuiltLayer != b) continue;
            foreach (var f in c.Fixtures) Filter(f, c.BuiltLayer);
            if (c.HostBody is { BodyType: not BodyType.Static } body) body.Awake = true;
            else if (c.HostBody is { } hb) WakeTouching(hb);
        }
    }

    private void SetIgnored(int a, int b, bool ignore)
    {
        if (ignore)
        {
            collideMasks[a] &= ~(1u << b);
            collideMasks[b] &= ~(1u << a);
        }
        else
        {
            collideMasks[a] |= 1u << b;
            collideMasks[b] |= 1u << a;
        }
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer < 0 || layer >= Layers) throw new ArgumentOutOfRangeException(name, layer, $"layers run from 0 to {Layers - 1}");
    }

    private void Refilter(Collider2D c)
    {
        int layer = c.SceneObject.Layer;
        if (layer < 0 || layer >= Layers) layer = 0;
        c.BuiltLayer = layer;
        foreach (var f in c.Fixtures) Filter(f, layer);
        if (c.HostBody is { BodyType: not BodyType.Static } body) body.Awake = true;
    }

    private void Filter(Fixture f, int layer)
    {
        if (layer < 0 || layer >= Layers) layer = 0;
        f.CollisionCategories = unchecked((Category)(1 << layer));
        f.CollidesWith = unchecked((Category)(int)collideMasks[layer]);
    }

    // ---- contacts ------------------------------------------------------------------------------

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        if (!ledger.Begin(a.Id, b.Id, stepIndex)) return true; // the pair already touches
        if (!a.Registered || !b.Registered || a.IsDestroyed || b.IsDestroyed) return true;
        if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
        {
            Deliver(a, b, null);
            Deliver(b, a, null);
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
        var seenByA = new Collision2D(b, a, vb - va, forA);
        var seenByB = new Collision2D(a, b, va - vb, forB);
        Deliver(a, b, seenByA);
        Deliver(b, a, seenByB);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is Collider2D a && contact.FixtureB?.Tag is Collider2D b) ledger.End(a.Id, b.Id);
    }

    /// <summary>
    /// Calls the contact callback on the behaviours of <paramref name="self"/>'s object, and of its body's
    /// object when the collider sits below it. Disabled behaviours hear it too, so a contact can switch one on.
    /// </summary>
    private void Deliver(Collider2D self, Collider2D other, Collision2D? collision)
    {
        receivers.Clear();
        Collect(self.SceneObject, collision is not null);
        if (self.Host is { } host && !ReferenceEquals(host.SceneObject, self.SceneObject)) Collect(host.SceneObject, collision is not null);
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

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>Makes the world current before a query (outside the step: a query inside a callback sees the world as it is).</summary>
    internal void PrepareQuery()
    {
        if (world.IsLocked) return;
        Flush();
        if (Transform.ChangeStamp != syncedStamp) SyncFromTransforms();
    }

    /// <summary>The front-most collider at the point on the given layers, triggers included.</summary>
    internal Collider2D? OverlapPoint(Vector2 point, int mask)
    {
        PrepareQuery();
        queryPoint = point.ToP();
        queryMask = mask;
        queryBest = null;
        var box = new AABB(new PVec(point.X - 1e-4f, point.Y - 1e-4f), new PVec(point.X + 1e-4f, point.Y + 1e-4f));
        world.QueryAABB(pointQuery, ref box);
        var best = queryBest;
        queryBest = null;
        return best;
    }

    private bool PointCandidate(Fixture f)
    {
        if (f.Tag is not Collider2D c || !c.Registered || !InMask(c, queryMask)) return true;
        if (ReferenceEquals(c, queryBest) || !f.TestPoint(ref queryPoint)) return true;
        if (queryBest is null || InFront(c, queryBest)) queryBest = c;
        return true;
    }

    /// <summary>Lower z is nearer the camera; then the higher sorting layer and order of a sprite; then the later collider.</summary>
    private static bool InFront(Collider2D a, Collider2D b)
    {
        float za = a.Transform.Position.Z, zb = b.Transform.Position.Z;
        if (MathF.Abs(za - zb) > 1e-5f) return za < zb;
        var (la, oa) = SortKey(a);
        var (lb, ob) = SortKey(b);
        if (la != lb) return la > lb;
        if (oa != ob) return oa > ob;
        return a.JoinOrder > b.JoinOrder;
    }

    private static (int Layer, int Order) SortKey(Collider2D c) =>
        c.SceneObject.GetComponent<SpriteRenderer>() is { } r ? (r.ResolveSortingLayer(), r.SortingOrder) : (int.MinValue, int.MinValue);

    /// <summary>The colliders whose shape overlaps the circle, on the given layers, in the order they joined the world.</summary>
    internal Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int mask)
    {
        PrepareQuery();
        radius = MathF.Max(radius, 0f);
        queryMask = mask;
        queryCircle = new CircleShape(MathF.Max(radius, 1e-6f), 0f);
        queryCircleXf = new ATransform(centre.ToP(), 0f);
        circleHits.Clear();
        var box = new AABB(centre.ToP(), 2 * radius + 2e-4f, 2 * radius + 2e-4f);
        world.QueryAABB(circleQuery, ref box);
        queryCircle = null;
        circleHits.Sort(static (x, y) => x.JoinOrder.CompareTo(y.JoinOrder));
        var result = circleHits.ToArray();
        circleHits.Clear();
        return result;
    }

    private bool CircleCandidate(Fixture f)
    {
        if (f.Tag is not Collider2D c || !c.Registered || !InMask(c, queryMask) || circleHits.Contains(c)) return true;
        var bodyXf = f.Body.GetTransform();
        for (int i = 0; i < f.Shape.ChildCount; i++)
        {
            if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(queryCircle, 0, f.Shape, i, ref queryCircleXf, ref bodyXf))
            {
                circleHits.Add(c);
                break;
            }
        }
        return true;
    }

    private static bool InMask(Collider2D c, int mask)
    {
        int layer = c.SceneObject.Layer;
        return layer >= 0 && layer < Layers && (mask & (1 << layer)) != 0;
    }

    /// <summary>For scripts: the screen point of the centre of an object's collider, through the main camera.</summary>
    internal static Vector2? ScreenPointOfCollider(SceneObject obj)
    {
        var c = obj.GetComponent<Collider2D>();
        if (c is null || !c.IsActiveAndEnabled) return null;
        var cam = Camera.Main;
        if (cam is null) return null;
        var s = cam.WorldToScreenPoint(c.Bounds.Center);
        return new Vector2(s.X, s.Y);
    }

}
