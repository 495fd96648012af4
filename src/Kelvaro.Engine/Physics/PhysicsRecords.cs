namespace Kelvaro.Engine.Physics;

/// <summary>
/// The world's records of its components, keyed by the component, and the ones that are in the library
/// world now. A record lives while its component does; the lists keep the orders the step relies on
/// (bodies in the order they joined, colliders as they were added and swapped out).
/// </summary>
internal sealed class PhysicsRecords
{
    private readonly Dictionary<Rigidbody2D, BodyRecord> bodyRecords = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Collider2D, ColliderRecord> colliderRecords = new(ReferenceEqualityComparer.Instance);
    private int colliderIds;
    private long joinCounter;

    /// <summary>The bodies in the library world, in the order they joined it.</summary>
    public List<BodyRecord> Bodies { get; } = new();

    /// <summary>The colliders in the world.</summary>
    public List<ColliderRecord> Colliders { get; } = new();

    public BodyRecord Of(Rigidbody2D rb)
    {
        if (!bodyRecords.TryGetValue(rb, out var r)) bodyRecords.Add(rb, r = new BodyRecord(rb));
        return r;
    }

    public ColliderRecord Of(Collider2D c)
    {
        if (!colliderRecords.TryGetValue(c, out var r)) colliderRecords.Add(c, r = new ColliderRecord(c, ++colliderIds));
        return r;
    }

    /// <summary>The record of a component the world has heard of, else null (reading makes no record).</summary>
    public BodyRecord? Find(Rigidbody2D? rb) => rb is not null && bodyRecords.TryGetValue(rb, out var r) ? r : null;

    public ColliderRecord? Find(Collider2D c) => colliderRecords.TryGetValue(c, out var r) ? r : null;

    /// <summary>A destroyed component that left the world needs its record no more.</summary>
    public void DropIfDestroyed(BodyRecord r)
    {
        if (r.Component.IsDestroyed && r.Body is null) bodyRecords.Remove(r.Component);
    }

    public void DropIfDestroyed(ColliderRecord r)
    {
        if (r.Component.IsDestroyed && !r.InWorld) colliderRecords.Remove(r.Component);
    }

    /// <summary>Forgets the records of destroyed components (the scene was unloaded).</summary>
    public void DropDestroyed()
    {
        foreach (var rb in bodyRecords.Keys.Where(k => k.IsDestroyed).ToArray()) bodyRecords.Remove(rb);
        foreach (var c in colliderRecords.Keys.Where(k => k.IsDestroyed).ToArray()) colliderRecords.Remove(c);
    }

    public void Joined(ColliderRecord c)
    {
        c.JoinOrder = ++joinCounter;
        Colliders.Add(c);
    }

    public void Left(ColliderRecord c)
    {
        int i = Colliders.IndexOf(c);
        if (i < 0) return;
        Colliders[i] = Colliders[^1];
        Colliders.RemoveAt(Colliders.Count - 1);
    }
}
