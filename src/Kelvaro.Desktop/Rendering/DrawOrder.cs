namespace Kelvaro.Desktop.Rendering;

/// <summary>Where a sprite or a particle system sits in the world's drawing order.</summary>
public readonly record struct SortKey(int Layer, int Order, float Z) : IComparable<SortKey>
{
    /// <summary>Back to front: lower sorting layer, then lower order, then farther (larger z) first.</summary>
    public int CompareTo(SortKey other)
    {
        int c = Layer.CompareTo(other.Layer);
        if (c != 0) return c;
        c = Order.CompareTo(other.Order);
        return c != 0 ? c : other.Z.CompareTo(Z);
    }
}

/// <summary>
/// Interleaves the engine's two world lists, the sprites and the particle systems, each already back to front, into one
/// drawing order. On equal keys the sprite goes first: effects sit on what they belong to.
/// </summary>
public static class DrawOrder
{
    /// <summary>One entry of the merged order: an index into the sprites, or into the particle systems.</summary>
    public readonly record struct Entry(bool IsParticles, int Index);

    public static void Merge(ReadOnlySpan<SortKey> sprites, ReadOnlySpan<SortKey> particles, List<Entry> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        int i = 0, j = 0;
        while (i < sprites.Length || j < particles.Length)
        {
            bool takeSprite = j >= particles.Length || (i < sprites.Length && sprites[i].CompareTo(particles[j]) <= 0);
            into.Add(takeSprite ? new Entry(false, i++) : new Entry(true, j++));
        }
    }
}
