/*
 * Holds pointers and held keys until they are released, and copies them into the frame's RawInput
 * at each Poll. InputState.BeginFrame calls Poll and compares frames to find what went down or up,
 * so a pointer pressed and released between two polls goes unseen.
 */
namespace Kelvaro.Engine.InputSystem;

/// <summary>Input made by code: scripts and tests press keys and move fingers through it.</summary>
public sealed class InjectedInput : IInputSource
{
    private readonly Dictionary<int, RawPointer> pointers = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> taps = new();

    public Vector2? MousePosition { get; set; }

    /// <summary>The key is seen going down in the next frame and up in the one after.</summary>
    public void TapKey(Key key) => taps.Add(key);

    public void HoldKey(Key key, bool down)
    {
        if (down) held.Add(key);
        else held.Remove(key);
    }

    public void PointerDown(int id, Vector2 position) => pointers[id] = new RawPointer(id, position, true);

    /// <summary>
    /// A move for an id that is not down is ignored, so it can't start a press.
    /// </summary>
    public void PointerMove(int id, Vector2 position)
    {
        if (pointers.ContainsKey(id)) pointers[id] = new RawPointer(id, position, true);
    }

    public void PointerUp(int id) => pointers.Remove(id);

    public bool IsDown(int id) => pointers.ContainsKey(id);

    public Vector2? PointerPosition(int id) => pointers.TryGetValue(id, out var p) ? p.Position : null;

    private static readonly Comparer<RawPointer> ById = Comparer<RawPointer>.Create(static (a, b) => a.Id.CompareTo(b.Id));

    public void Poll(RawInput into)
    {
        foreach (var k in held) into.HeldKeys.Add(k);
        foreach (var k in taps) into.PressedKeys.Add(k);
        // Each tap is handed over once; without a poll it stays queued.
        taps.Clear();
        int first = into.Pointers.Count;
        foreach (var p in pointers.Values) into.Pointers.Add(p);
        // Sorts only the pointers appended here, so ids 2, 0 become 0, 2 behind existing entries.
        into.Pointers.Sort(first, into.Pointers.Count - first, ById);
        // An explicit position wins over pointer 0; when both are missing, InputState keeps its
        // last one.
        into.MousePosition = MousePosition ?? (pointers.TryGetValue(0, out var m) ? m.Position : null);
    }
}
