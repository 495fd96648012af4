namespace Kelvaro.Desktop.Input;

/// <summary>
/// Gives each touch finger a small engine id (1, 2, ...; 0 is the mouse) that stays the same while the finger
/// is down; a lifted finger's id is free for the next new finger.
/// </summary>
internal sealed class TouchIdMap
{
    private readonly Dictionary<(long Device, long Finger), int> ids = new();
    private readonly HashSet<(long, long)> seen = new();
    private readonly List<(long, long)> gone = new();

    public int Count => ids.Count;

    /// <summary>Call once per poll with every finger down now, then <see cref="EndPoll"/>.</summary>
    public int IdOf(long device, long finger)
    {
        var key = (device, finger);
        seen.Add(key);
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
        seen.Clear();
    }

    public void Clear()
    {
        ids.Clear();
        seen.Clear();
    }
}
