namespace Kelvaro.Engine.InputSystem;

/// <summary>Keys and pointers of the current frame, with what changed since the last one.</summary>
public sealed class InputState
{
    private readonly RawInput current = new();
    private readonly HashSet<Key> previousKeys = new();
    private readonly HashSet<Key> downThisFrame = new();
    private readonly Dictionary<int, Vector2> previousPointers = new();
    private readonly List<RawPointer> pointers = new();
    private readonly HashSet<int> cancelled = new();
    private bool primaryDownThisFrame;
    private bool primaryUpThisFrame;

    /// <summary>The pointers (fingers) on the screen this frame.</summary>
    public IReadOnlyList<RawPointer> Pointers => pointers;

    public Vector3 MousePosition { get; private set; }

    internal void BeginFrame(IInputSource? source, bool accept)
    {
        previousKeys.Clear();
        foreach (var k in current.HeldKeys) previousKeys.Add(k);
        bool primaryWasDown = pointers.Exists(p => p.Id == 0);
        previousPointers.Clear();
        foreach (var p in pointers) previousPointers[p.Id] = p.Position;

        current.Clear();
        if (accept) source?.Poll(current);
        if (accept && cancelled.Count > 0)
        {
            cancelled.RemoveWhere(id => !current.Pointers.Exists(p => p.Id == id)); // lifted at last
            current.Pointers.RemoveAll(p => cancelled.Contains(p.Id));
        }
        downThisFrame.Clear();
        foreach (var k in current.HeldKeys)
            if (!previousKeys.Contains(k)) downThisFrame.Add(k);
        foreach (var k in current.PressedKeys) downThisFrame.Add(k);

        pointers.Clear();
        pointers.AddRange(current.Pointers);
        bool primaryDown = pointers.Exists(p => p.Id == 0);
        primaryDownThisFrame = primaryDown && !primaryWasDown;
        primaryUpThisFrame = !primaryDown && primaryWasDown;
        if (current.MousePosition is Vector2 m) MousePosition = new Vector3(m, 0);
    }

    /// <summary>
    /// Forgets the pointers down now, as if lifted, but with no button-up for them; one the source still reports is
    /// ignored until the source reports it lifted (a new press after that is a new pointer).
    /// </summary>
    internal void CancelPointers()
    {
        foreach (var p in pointers) cancelled.Add(p.Id);
        pointers.Clear();
        primaryDownThisFrame = primaryUpThisFrame = false;
    }

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);

    /// <summary>The keys that went down in this frame.</summary>
    internal IReadOnlyCollection<Key> KeysDown => downThisFrame;

    /// <summary>A key the UI answered: for the rest of the frame it did not go down.</summary>
    internal void TakeKey(Key key) => downThisFrame.Remove(key);

    public bool GetKey(Key key) => current.HeldKeys.Contains(key) || downThisFrame.Contains(key);

    public bool GetKeyUp(Key key) => previousKeys.Contains(key) && !current.HeldKeys.Contains(key);

    /// <summary>Button 0 (the primary pointer) went down in this frame.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && primaryDownThisFrame;

    public bool GetMouseButton(int button) => button == 0 && pointers.Exists(p => p.Id == 0);

    public bool GetMouseButtonUp(int button) => button == 0 && primaryUpThisFrame;

    internal bool TryGetPreviousPosition(int id, out Vector2 position) => previousPointers.TryGetValue(id, out position);
}
