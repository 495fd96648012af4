using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// The enabled sprite renderers of the running scene. Builds the sorted draw list of a camera:
/// by sorting layer, then sorting order, then farther first, then the order they joined.
/// </summary>
public sealed class RenderRegistry
{
    private readonly Dictionary<SpriteRenderer, long> renderers = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SpriteDrawItem Item, int Layer, int Order, float Z, long Seq)> scratch = new();
    private long sequence;

    public int Count => renderers.Count;

    internal void Add(SpriteRenderer r) => renderers.TryAdd(r, sequence++);

    internal void Remove(SpriteRenderer r) => renderers.Remove(r);

    internal void Clear() => renderers.Clear();

    /// <summary>The sprites the camera sees, in drawing order (back to front).</summary>
    public List<SpriteDrawItem> Collect(Camera camera)
    {
        var result = new List<SpriteDrawItem>(renderers.Count);
        Collect(camera, result);
        return result;
    }

    /// <summary>The same list, written into <paramref name="into"/> (cleared first), so a host can reuse one list every frame.</summary>
    public void Collect(Camera camera, List<SpriteDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Span<Plane> planes = stackalloc Plane[Camera.FrustumPlaneCount];
        camera.FillFrustumPlanes(planes);
        scratch.Clear();
        foreach (var (r, seq) in renderers)
        {
            if (r.Sprite is null || !r.IsActiveAndEnabled || r.Color.A <= 0f) continue;
            var bounds = r.Bounds;
            if (!Camera.TestPlanesAabb(planes, bounds)) continue;
            var m = r.Transform.LocalToWorld;
            var item = new SpriteDrawItem(r, r.Sprite, m, r.LocalRect, r.Color, r.FlipX, r.FlipY,
                r.DrawMode == SpriteDrawMode.Tiled, r.MaterialOffset);
            scratch.Add((item, r.ResolveSortingLayer(), r.SortingOrder, m.Translation.Z, seq));
        }
        scratch.Sort(static (a, b) =>
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Z.CompareTo(a.Z); // larger z is farther from the camera: drawn first
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        });
        foreach (var s in scratch) into.Add(s.Item);
    }
}
