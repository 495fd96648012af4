namespace Kelvaro.Engine.InputSystem;

/// <summary>What the host hands the engine each frame: held keys, pointers, and the mouse.</summary>
public sealed class RawInput
{
    public HashSet<Key> HeldKeys { get; } = new();

    /// <summary>Keys pressed and released within one frame still count as pressed.</summary>
    public HashSet<Key> PressedKeys { get; } = new();

    /// <summary>Fingers touching the screen (the mouse's left button is finger 0).</summary>
    public List<RawPointer> Pointers { get; } = new();

    /// <summary>Where the mouse is, whether or not a button is held.</summary>
    public Vector2? MousePosition { get; set; }

    public void Clear()
    {
        HeldKeys.Clear();
        PressedKeys.Clear();
        Pointers.Clear();
        MousePosition = null;
    }
}
