using Kelvaro.Engine.Scenes;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using PVec = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Kelvaro.Engine.Scenes.Transform;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Keeps bodies and transforms in step. Before a step (and before a query) transforms moved by code
/// teleport their bodies, static colliders follow their objects, and shapes whose place or scale changed
/// are queued to be built again; around the solve it applies what the library lacks (moves to a target,
/// frozen axes, gravity scale); after the step the bodies write their poses back into the transforms.
/// A transform moved by code inside a contact callback wins over the solver.
/// </summary>
internal sealed class TransformSync
{
    private readonly PhysicsRecords records;
    private readonly StructureQueue structure;
    private readonly LayerMatrix layers;
    private long syncedStamp = -1;

    public TransformSync(PhysicsRecords records, StructureQueue structure, LayerMatrix layers)
    {
        this.records = records;
        this.structure = structure;
        this.layers = layers;
    }

    /// <summary>
    /// Brings the world up to date with the transforms: bodies moved by code are teleported (keeping
    /// their velocity), static colliders follow their objects, shapes whose scale or place on the body
    /// changed are rebuilt, and layer changes reach the filters.
    /// </summary>
    public void PushTransforms()
    {
        foreach (var rb in records.Bodies)
        {
            var t = rb.Component.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos != rb.SyncedPosition || rot != rb.SyncedRotation) Teleport(rb, pos, rot);
        }
        foreach (var c in records.Colliders)
        {
            var component = c.Component;
            var t = component.Transform;
            if (c.OwnBody is { } own)
            {
                var pos = t.Position;
                var rot = t.Rotation;
                if (pos != c.SyncedPosition || rot != c.SyncedRotation)
                {
                    own.SetTransform(pos.Xy().ToP(), PhysicsMath.ZRadians(rot));
                    own.WakeTouching();
                    c.SyncedPosition = pos;
                    c.SyncedRotation = rot;
                }
                // a parent body may have been put above it
                if (t.Parent is not null && component.SceneObject.GetComponentInParent<Rigidbody2D>() is not null) structure.Queue(c);
            }
            else if (c.Host?.Component is { } host && !ReferenceEquals(host.SceneObject, component.SceneObject) && !t.IsChildOf(host.Transform))
            {
                structure.Queue(c); // moved out from under its body
                continue;
            }
            if (c.BuiltFrame.DiffersNoticeably(ShapeFrame.Of(component, c.Host?.Component))) structure.Queue(c);
            else if (c.BuiltLayer != component.SceneObject.Layer) layers.Refilter(c);
        }
        structure.Flush();
        syncedStamp = Transform.ChangeStamp;
    }

    /// <summary>Pushes the transforms only when one changed since the last push.</summary>
    public void PushIfMoved()
    {
        if (Transform.ChangeStamp != syncedStamp) PushTransforms();
    }

    /// <summary>The next <see cref="PushIfMoved"/> pushes whatever the stamp says (the world was replaced).</summary>
    public void Forget() => syncedStamp = -1;

    /// <summary>Moves a body to its transform's pose at once, keeping its velocity, and wakes what touches it.</summary>
    public static void Teleport(BodyRecord rb, Vector3 pos, Quaternion rot)
    {
        var body = rb.Body!;
        body.SetTransform(pos.Xy().ToP(), PhysicsMath.ZRadians(rot));
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        body.WakeTouching();
        rb.NoteAgreed(pos, rot);
    }

    /// <summary>Before the solve: velocities towards move targets, frozen axes held, scaled gravity as a force.</summary>
    public void BeforeSolve(float dt, PVec gravity)
    {
        foreach (var rb in records.Bodies)
        {
            var body = rb.Body!;
            if (body.BodyType == BodyType.Static) continue;
            var component = rb.Component;
            var p = body.Position;
            rb.StepStartPosition = p;
            if (rb.MoveTarget is { } target)
            {
                rb.VelocityBeforeMove = body.LinearVelocity;
                body.LinearVelocity = (target.ToP() - p) / dt;
                body.Awake = true;
            }
            if (body.BodyType != BodyType.Dynamic) continue;
            if (component.FreezeX || component.FreezeY)
            {
                var v = body.LinearVelocity;
                if (component.FreezeX) v.X = 0;
                if (component.FreezeY) v.Y = 0;
                body.LinearVelocity = v;
            }
            // the library has no gravity scale: such bodies ignore gravity and get m·g·scale as a force
            if (component.GravityScale != 1f && component.GravityScale != 0f && body.Awake)
                body.ApplyForce(gravity * (body.Mass * component.GravityScale));
        }
    }

    /// <summary>After the solve: moves finished, frozen axes put back, poses written into the transforms.</summary>
    public void AfterSolve()
    {
        foreach (var rb in records.Bodies)
        {
            if (rb.Body is not { } body || body.BodyType == BodyType.Static) continue;
            var component = rb.Component;
            if (rb.MoveTarget is { } target)
            {
                rb.MoveTarget = null;
                body.LinearVelocity = rb.VelocityBeforeMove;
                if (body.BodyType == BodyType.Kinematic) body.SetTransform(target.ToP(), body.Rotation);
            }
            if (body.BodyType == BodyType.Dynamic && (component.FreezeX || component.FreezeY))
            {
                var p = body.Position;
                var v = body.LinearVelocity;
                if (component.FreezeX) (p.X, v.X) = (rb.StepStartPosition.X, 0);
                if (component.FreezeY) (p.Y, v.Y) = (rb.StepStartPosition.Y, 0);
                if (p != body.Position) body.SetTransform(p, body.Rotation);
                body.LinearVelocity = v;
            }
            var t = component.Transform;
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
            rb.NoteAgreed(t.Position, t.Rotation);
        }
    }
}
