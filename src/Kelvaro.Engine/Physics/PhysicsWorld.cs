using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// The 2D physics world of the running scene, over the physics library's world. It coordinates a step
/// and owns the records of its components and the collaborators that do the work:
/// <list type="bullet">
/// <item><see cref="StructureQueue"/>: joins, leaves, type changes, shape rebuilds and mass, applied at one point, the flush;</item>
/// <item><see cref="TransformSync"/>: transforms pushed to bodies before a step or query, bodies written back after it;</item>
/// <item><see cref="ContactDispatcher"/>: contact callbacks, once per pair, on both parties, inside the step;</item>
/// <item><see cref="LayerMatrix"/>: which layers collide, as the fixtures' categories and masks;</item>
/// <item><see cref="PhysicsQueries"/>: the point and circle queries.</item>
/// </list>
/// <para>
/// A step: flush, push the transforms, prepare the solve, let the library step (contact callbacks, which
/// are game code, run in there while the library's world is locked), finish the solve and write the poses
/// back, flush again. Nothing structural may happen inside the step: whatever a callback changes (bodies
/// made, enabled, disabled, destroyed, body types, moved transforms, shapes) waits for the flush after it.
/// That is also why a callback still sees the approach velocities: the solver has not run yet.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly PhysicsRecords records = new();
    private readonly LayerMatrix layers;
    private readonly ContactDispatcher contacts = new();
    private readonly StructureQueue structure;
    private readonly TransformSync transforms;
    private readonly PhysicsQueries queries;
    private World library;

    /// <param name="project">Gravity and the layers that ignore each other; defaults without one.</param>
    /// <param name="pickOrder">
    /// Which of two overlapping objects the point query takes: positive when the first is in front of the
    /// second. The physics world knows nothing of drawing; without an order the later collider wins.
    /// </param>
    internal PhysicsWorld(ProjectSettings? project = null, Comparison<SceneObject>? pickOrder = null)
    {
        layers = new LayerMatrix(project);
        library = NewLibrary(project?.Gravity ?? new Vector2(0, -9.81f));
        structure = new StructureQueue(records, layers, contacts, library);
        transforms = new TransformSync(records, structure, layers);
        queries = new PhysicsQueries(pickOrder);
    }

    public Vector2 Gravity
    {
        get => library.Gravity.ToV();
        set => library.Gravity = value.ToP();
    }

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public int DefaultQueryMask => layers.DefaultQueryMask;

    /// <summary>True while the library steps (inside contact callbacks).</summary>
    internal bool IsLocked => library.IsLocked;

    /// <summary>Bodies in the library's world, own static bodies of colliders included.</summary>
    internal int LibraryBodyCount => library.BodyList.Count;

    internal int ColliderCount => records.Colliders.Count;

    private World NewLibrary(Vector2 gravity)
    {
        var w = new World(gravity.ToP());
        contacts.Listen(w);
        return w;
    }

    // ---- the step ------------------------------------------------------------------------------

    /// <summary>Advances the world by one fixed step and reports the contacts that began.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0 || library.IsLocked) return;
        contacts.StepBegins();
        structure.Flush();
        transforms.PushTransforms();
        transforms.BeforeSolve(dt, library.Gravity);
        library.Step(dt); // contact callbacks run in here
        transforms.AfterSolve();
        structure.Flush();
        contacts.StepEnded();
    }

    /// <summary>Forgets every body (the scene was unloaded); components still enabled join the fresh world.</summary>
    internal void Reset()
    {
        contacts.Clear();
        library = NewLibrary(Gravity);
        structure.Restart(library);
        transforms.Forget();
        records.DropDestroyed();
    }

    /// <summary>Makes the world current before a query (outside the step: a query inside a callback sees the world as it is).</summary>
    internal void PrepareQuery()
    {
        if (library.IsLocked) return;
        structure.Flush();
        transforms.PushIfMoved();
    }

    // ---- queries and layers --------------------------------------------------------------------

    /// <summary>The front-most collider at the point on the given layers, triggers included.</summary>
    internal Collider2D? OverlapPoint(Vector2 point, int mask)
    {
        PrepareQuery();
        return queries.OverlapPoint(library, point, mask);
    }

    /// <summary>Every collider at the point on the given layers, the front-most first.</summary>
    internal Collider2D[] OverlapPointAll(Vector2 point, int mask)
    {
        PrepareQuery();
        return queries.OverlapPointAll(library, point, mask);
    }

    /// <summary>The first collider (in the order they joined the world) whose shape overlaps the circle, or null.</summary>
    internal Collider2D? OverlapCircle(Vector2 centre, float radius, int mask)
    {
        PrepareQuery();
        return queries.OverlapCircle(library, centre, radius, mask);
    }

    /// <summary>The colliders whose shape overlaps the circle, on the given layers, in the order they joined the world.</summary>
    internal Collider2D[] OverlapCircleAll(Vector2 centre, float radius, int mask)
    {
        PrepareQuery();
        return queries.OverlapCircleAll(library, centre, radius, mask);
    }

    internal bool GetIgnoreLayerCollision(int a, int b) => layers.IsIgnored(a, b);

    /// <summary>Switches collisions between two layers off or on; a call that changes nothing costs nothing.</summary>
    internal void IgnoreLayerCollision(int a, int b, bool ignore) => layers.Ignore(a, b, ignore, records.Colliders);

    // ---- what the components tell the world and ask it -----------------------------------------

    internal void Enable(Rigidbody2D rb) => SetRegistered(records.Of(rb), true);

    internal void Disable(Rigidbody2D rb) => SetRegistered(records.Of(rb), false);

    internal void Enable(Collider2D c) => SetRegistered(records.Of(c), true);

    internal void Disable(Collider2D c) => SetRegistered(records.Of(c), false);

    /// <summary>
    /// A destroyed component's record goes at the next flush. One that left the world when its object was switched off,
    /// before it was destroyed, is in no queue any more, and would otherwise stay until the scene unloads, holding its
    /// object and everything on it.
    /// </summary>
    internal void Destroyed(Rigidbody2D rb)
    {
        if (records.Find(rb) is { } r) structure.Queue(r);
    }

    internal void Destroyed(Collider2D c)
    {
        if (records.Find(c) is { } r) structure.Queue(r);
    }

    private void SetRegistered(BodyRecord r, bool registered)
    {
        r.Registered = registered;
        structure.Queue(r);
    }

    private void SetRegistered(ColliderRecord r, bool registered)
    {
        r.Registered = registered;
        structure.Queue(r);
    }

    /// <summary>The body type changed: it is applied at the next flush.</summary>
    internal void SettingsChanged(Rigidbody2D rb)
    {
        var r = records.Of(rb);
        r.SettingsDirty = true;
        structure.Queue(r);
    }

    internal void MassChanged(Rigidbody2D rb)
    {
        var r = records.Of(rb);
        r.MassDirty = true;
        structure.Queue(r);
    }

    /// <summary>Frozen rotation is allowed inside the step; the mass is redone at the next flush.</summary>
    internal void ConstraintsChanged(Rigidbody2D rb)
    {
        if (records.Find(rb) is not { Body: { } b } r || b.FixedRotation == rb.FreezeRotation) return;
        b.FixedRotation = rb.FreezeRotation;
        r.MassDirty = true;
        structure.Queue(r);
    }

    /// <summary>A force acts over the next step, an impulse at once; both wait while the body is missing or its mass is being redone.</summary>
    internal void AddForce(Rigidbody2D rb, Vector2 force, ForceMode2D mode)
    {
        var r = records.Of(rb);
        if (r.Body is { } b && !r.MassDirty)
        {
            if (b.BodyType != BodyType.Dynamic) return;
            if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(force.ToP());
            else b.ApplyForce(force.ToP());
            return;
        }
        if (mode == ForceMode2D.Impulse) r.PendingImpulse += force;
        else r.PendingForce += force;
    }

    internal void MovePosition(Rigidbody2D rb, Vector2 position) => records.Of(rb).MoveTarget = position;

    /// <summary>A body's transform was set through the body (its Position or Rotation): teleport now unless the world steps.</summary>
    internal void SyncBodyNow(Rigidbody2D rb)
    {
        if (library.IsLocked || records.Find(rb) is not { Body: not null } r) return;
        var t = rb.Transform;
        TransformSync.Teleport(r, t.Position, t.Rotation);
    }

    /// <summary>The library body of a rigidbody in the world, else null.</summary>
    internal Body? BodyOf(Rigidbody2D rb) => records.Find(rb)?.Body;

    /// <summary>The fixtures must be built again (size, offset, points or trigger flag changed).</summary>
    internal void ShapeChanged(Collider2D c)
    {
        var r = records.Of(c);
        r.ShapeDirty = true;
        structure.Queue(r);
    }

    internal IReadOnlyList<Fixture> FixturesOf(Collider2D c) => records.Find(c)?.Fixtures ?? [];

    internal Body? HostBodyOf(Collider2D c) => records.Find(c)?.HostBody;

    /// <summary>Whether the point lies inside the collider's shape (false while it is not in the world).</summary>
    internal bool ColliderOverlapsPoint(Collider2D c, Vector2 point)
    {
        PrepareQuery();
        return records.Find(c) is { InWorld: true } r && PhysicsQueries.Contains(r, point);
    }
}
