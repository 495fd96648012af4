using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// Counts the touching contacts of each pair of colliders, so that a pair is reported once when it
/// begins touching (a collider made of several fixtures touches through several contacts). When the
/// engine rebuilds a shape or changes a body's type the library drops the contacts of a pair that
/// keeps touching; such a pair is held for a step, and its return is not reported again.
/// </summary>
internal sealed class ContactLedger
{
    private readonly Dictionary<long, Entry> pairs = new();
    private readonly List<long> held = new();

    /// <summary>While the engine rebuilds: the last step in which a dropped pair counts as still touching; -1 otherwise.</summary>
    public long GraceUntil { get; set; } = -1;

    public int Count => pairs.Count;

    /// <summary>A contact began; true when the pair was not touching before (the begin is to be reported).</summary>
    public bool Begin(int a, int b, long step)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, Key(a, b), out bool existed);
        bool report = !existed || (e.Touching == 0 && e.HeldUntil < step);
        e.Touching++;
        return report;
    }

    public void End(int a, int b)
    {
        long key = Key(a, b);
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
        if (Unsafe.IsNullRef(ref e)) return;
        if (--e.Touching > 0) return;
        e.Touching = 0;
        if (GraceUntil >= 0)
        {
            e.HeldUntil = GraceUntil;
            held.Add(key);
        }
        else
        {
            pairs.Remove(key);
        }
    }

    /// <summary>Forgets held pairs that did not come back by <paramref name="step"/>.</summary>
    public void Expire(long step)
    {
        if (held.Count == 0) return;
        for (int i = held.Count - 1; i >= 0; i--)
        {
            long key = held[i];
            if (!pairs.TryGetValue(key, out var e))
            {
                held.RemoveAt(i);
                continue;
            }
            if (e.Touching > 0) held.RemoveAt(i);
            else if (e.HeldUntil <= step)
            {
                pairs.Remove(key);
                held.RemoveAt(i);
            }
        }
    }

    public void Clear()
    {
        pairs.Clear();
        held.Clear();
        GraceUntil = -1;
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private struct Entry
    {
        public int Touching;
        public long HeldUntil;
    }
}
