/*
 * Keeps a local pose as the source of truth and works out world values on demand. Setters change
 * the local fields and call MarkDirty, which pushes staleness down to the children; world getters
 * call Refresh, which pulls fresh values from the ancestors. World setters convert to local values
 * and go through the local setters. SetParent also keeps the scene's root list and activity in
 * step through its SceneObject, while the two Silently methods change only the links.
 */
namespace Kelvaro.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered children.
/// World values are derived and cached until this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first world read computes the cache.
    /// </summary>
    private bool dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Grows whenever some transform's world pose goes stale; lets the physics world skip syncing when nothing moved.</summary>
    internal static long ChangeStamp { get; private set; }

    public Transform? Parent { get; private set; }

    /// <summary>The children in order; a foreach over it allocates nothing (it is walked every frame in places).</summary>
    public ChildList Children => new(children);

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // NaN and infinite input is ignored without an error, and an unchanged value leaves
            // the caches of the whole subtree valid.
            if (!IsFinite(value) || value == localPosition) return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (value == localRotation || !float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W)) return;
            // Stored at unit length, so (0, 0, 0, 2) is kept as (0, 0, 0, 1).
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!IsFinite(value) || value == localScale) return;
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            if (!IsFinite(value)) return;
            // With an unrotated parent at (10, 0, 0) and scale 2, setting world (14, 0, 0) stores
            // local (2, 0, 0).
            LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        // Solves world = parent * local, the product Refresh uses, for the local rotation.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// A matrix flattened by a zero scale has no inverse; the fallback then only subtracts the
    /// position and ignores rotation and scale.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : world - Position;

    /// <summary>Turns a direction from local to world space (rotation only, no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// The delta is in world axes, since it goes through Position.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns about the local axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>The direct child with the name, or a descendant for a path "a/b/c".</summary>
    public Transform? Find(string path)
    {
        // walks the path's parts in place: a lookup runs every frame in some components
        ArgumentNullException.ThrowIfNull(path);
        // For "a/b" the first pass takes the child "a", the second looks for "b" among its
        // children. Each level commits to the first child with the name and does not go back to
        // try a later namesake.
        Transform? current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (part.SequenceEqual(c.SceneObject.Name))
                {
                    next = c;
                    break;
                }
            }
            // Ends the walk on a missing name or after the last part, when next is the result.
            if (next is null || slash < 0) return next;
            current = next;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>
    /// Counts a transform as a child of itself, which lets SetParent reject itself as parent with
    /// the same test as a descendant.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// Roots have no parent list, so their order comes from the scene; a root outside any scene
    /// gives 0.
    /// </summary>
    public int GetSiblingIndex() =>
        Parent is null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : Parent.children.IndexOf(this);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'.");
        // The world pose must be read before the links change, as a later read could be computed
        // from the new parent.
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;
        SceneObject.BeforeReparent();
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            // The fields are written directly, and the one MarkDirty call below covers all three.
            localPosition = parent is null ? wp : parent.InverseTransformPoint(wp);
            localRotation = parent is null ? wr : Quaternion.Inverse(parent.Rotation) * wr;
            // A world scale of 6 under a parent scale of 3 gives a local scale of 2.
            localScale = new Vector3(Div(ws.X, parentScale.X), Div(ws.Y, parentScale.Y), Div(ws.Z, parentScale.Z));
        }
        // Needed even when the local values stay the same, because the world pose now depends on
        // another parent.
        MarkDirty();
        // Must come after the links are set: it reads Parent to update the scene's roots or adopt
        // this object into the parent's scene.
        SceneObject.AfterReparent();
    }

    /// <summary>
    /// Keeps the local values, so the world pose may jump. The scene's root list and activity are
    /// left to the caller.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        Parent?.children.Remove(this);
        Parent = null;
        MarkDirty();
    }

    /// <summary>
    /// The child must have no parent yet, since no former parent's list is updated. Its local pose
    /// now counts relative to this transform.
    /// </summary>
    internal void AttachChildSilently(Transform child)
    {
        child.Parent = this;
        children.Add(child);
        child.MarkDirty();
    }

    /// <summary>
    /// A parent scale of practically zero cannot be divided out, so the world scale is kept as the
    /// local one.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Invariant: a dirty transform has only dirty descendants, so a dirty node can stop here.
    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        // Rises once per transform that turns stale: moving a clean parent with three clean,
        // childless children adds 4, and moving it again before any world read adds nothing.
        ChangeStamp++;
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>
    /// Reading the parent's world values refreshes it first, up to the root if needed, so a clean
    /// transform has only clean ancestors. MarkDirty relies on this to stop early.
    /// </summary>
    private void Refresh()
    {
        if (!dirty) return;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation:
        // local (1, 0, 0) with scale 2, no rotation and translation (5, 0, 0) becomes (7, 0, 0).
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * Parent.LocalToWorld;
            // Quaternion products apply the right operand first, hence the opposite order to the
            // matrices. The rotation is tracked separately because the matrix also carries scale.
            worldRotation = Parent.Rotation * localRotation;
        }
        dirty = false;
    }
}

/// <summary>A read-only view of a transform's children with an enumerator that is a struct.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    /// <summary>
    /// The transform's own list, not a copy: later changes show through, and adding or removing
    /// children during a foreach makes the enumerator throw.
    /// </summary>
    private readonly List<Transform> items;

    internal ChildList(List<Transform> items) => this.items = items;

    public int Count => items.Count;

    public Transform this[int index] => items[index];

    /// <summary>
    /// A foreach over a ChildList binds to this method; access through the interfaces uses the
    /// boxed enumerators below.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => ((IEnumerable<Transform>)items).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((System.Collections.IEnumerable)items).GetEnumerator();
}
