namespace Kelvaro.Desktop.Input;

/// <summary>
/// Gives each touch finger a small engine id (1, 2, ...; 0 is the mouse) that stays the same while the finger
/// is down; a lifted finger's id is free for the next new finger. Fingers held when the window let go of its input
/// (<see cref="Release"/>) have no id until they are lifted.
/// </summary>
internal sealed class TouchIdMap
{
    private readonly Dictionary<(long Device, long Finger), int> ids = new();
    private readonly HashSet<(long, long)> seen = new();
    private readonly HashSet<(long, long)> ignored = new();
    private readonly List<(long, long)> gone = new();

    public int Count => ids.Count;

    /// <summary>Call once per poll with every finger down now, then <see cref="EndPoll"/>. Null for a finger that is ignored.</summary>
    public int? IdOf(long device, long finger)
    {
        var key = (device, finger);
        seen.Add(key);
        if (ignored.Contains(key)) return null;
        if (ids.TryGetValue(key, out int id)) return id;
        id = 1;
        while (ids.ContainsValue(id)) id++;
        ids[key] = id;
        return id;
    }

    /// <summary>Forgets the fingers not seen since the last call.</summary>
    public void EndPoll()
    {
        gone.Clear();
        foreach (var key in ids.Keys)
            if (!seen.Contains(key)) gone.Add(key);
        foreach (var key in gone) ids.Remove(key);
        ignored.RemoveWhere(key => !seen.Contains(key)); // lifted at last
        seen.Clear();
    }

    /// <summary>
    /// Lets go of every finger, as when the window loses focus. Those with an id and those <paramref name="heldNow"/>
    /// (down now, perhaps since after the last poll) are ignored until they are lifted: their press belongs to the time
    /// before, and they must not come back as new presses.
    /// </summary>
    public void Release(IEnumerable<(long Device, long Finger)> heldNow)
    {
        ArgumentNullException.ThrowIfNull(heldNow);
        ignored.UnionWith(ids.Keys);
        ignored.UnionWith(heldNow);
        ids.Clear();
        seen.Clear();
    }
}
