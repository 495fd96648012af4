using Kelvaro.Engine.Content;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Which layers collide with which, as the library's categories and masks: layer i is category bit i,
/// and a fixture collides with the layers its layer does not ignore. Starts from the project's ignored
/// pairs; game code may switch pairs at run time, and the fixtures already built follow at once.
/// </summary>
internal sealed class LayerMatrix
{
    public const int Count = ProjectSettings.LayerCount;
    private readonly uint[] collideMasks = new uint[Count];

    public LayerMatrix(ProjectSettings? project)
    {
        Array.Fill(collideMasks, uint.MaxValue);
        int ignoreRaycast = -1;
        if (project is not null)
        {
            foreach (var (a, b) in project.IgnoredLayerPairs)
            {
                int ia = project.LayerIndex(a), ib = project.LayerIndex(b);
                if (ia >= 0 && ib >= 0) SetIgnored(ia, ib, true);
            }
            ignoreRaycast = project.LayerIndex(ProjectSettings.IgnoreRaycastLayer);
        }
        DefaultQueryMask = ignoreRaycast < 0 ? ~0 : ~(1 << ignoreRaycast);
    }

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public int DefaultQueryMask { get; }

    public bool IsIgnored(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (collideMasks[a] & (1u << b)) == 0;
    }

    /// <summary>Switches collisions between two layers off or on and refilters the colliders built on them; a call that changes nothing costs nothing.</summary>
    public void Ignore(int a, int b, bool ignore, IReadOnlyList<ColliderRecord> colliders)
    {
        if (IsIgnored(a, b) == ignore) return;
        SetIgnored(a, b, ignore);
        foreach (var c in colliders)
        {
            if (c.BuiltLayer != a && c.BuiltLayer != b) continue;
            foreach (var f in c.Fixtures) Filter(f, c.BuiltLayer);
            if (c.HostBody is { BodyType: not BodyType.Static } body) body.Awake = true;
            else if (c.HostBody is { } hb) hb.WakeTouching();
        }
    }

    /// <summary>The collider's object changed layer: its fixtures take the new one.</summary>
    public void Refilter(ColliderRecord c)
    {
        int layer = c.Component.SceneObject.Layer;
        if (layer < 0 || layer >= Count) layer = 0;
        c.BuiltLayer = layer;
        foreach (var f in c.Fixtures) Filter(f, layer);
        if (c.HostBody is { BodyType: not BodyType.Static } body) body.Awake = true;
    }

    /// <summary>Gives a fixture the category of its layer and the mask of what that layer collides with.</summary>
    public void Filter(Fixture f, int layer)
    {
        if (layer < 0 || layer >= Count) layer = 0;
        f.CollisionCategories = unchecked((Category)(1 << layer));
        f.CollidesWith = unchecked((Category)(int)collideMasks[layer]);
    }

    /// <summary>Whether a layer is one of the mask's (a layer out of range is in no mask).</summary>
    public static bool InMask(int layer, int mask) => layer >= 0 && layer < Count && (mask & (1 << layer)) != 0;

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
        if (layer < 0 || layer >= Count) throw new ArgumentOutOfRangeException(name, layer, $"layers run from 0 to {Count - 1}");
    }
}
