namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// The texture size each canvas image is rasterised at. A still image gets exactly its pixel size, so it is drawn texel
/// for pixel and stays sharp; one whose size changes from frame to frame (a tween, a window being resized) gets the
/// coarser <see cref="RasterSize"/> buckets until it holds still again, so an animation rasterises only now and then.
/// </summary>
public sealed class UiRasterSizes
{
    private readonly Dictionary<object, Entry> last = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new();
    private long frame;

    public int Count => last.Count;

    /// <summary>Call once a frame before the images are drawn.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 600 != 0) return;
        // Images not drawn for a while (destroyed, hidden) are forgotten.
        stale.Clear();
        foreach (var (k, e) in last)
            if (frame - e.Frame > 600) stale.Add(k);
        foreach (var k in stale) last.Remove(k);
    }

    /// <summary>The texture size for <paramref name="owner"/> drawn at <paramref name="w"/>×<paramref name="h"/> pixels now.</summary>
    public (int W, int H) SizeFor(object owner, float w, float h)
    {
        ArgumentNullException.ThrowIfNull(owner);
        int ew = Exact(w), eh = Exact(h);
        bool still = last.TryGetValue(owner, out var e) && e.W == ew && e.H == eh;
        last[owner] = new Entry(ew, eh, frame);
        return still ? (ew, eh) : (RasterSize.Bucket(w), RasterSize.Bucket(h));
    }

    private static int Exact(float px) => Math.Clamp(float.IsFinite(px) ? (int)MathF.Round(px) : 1, 1, RasterSize.MaxSide);

    private readonly record struct Entry(int W, int H, long Frame);
}
