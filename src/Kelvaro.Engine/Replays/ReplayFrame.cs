using Kelvaro.Engine.InputSystem;

namespace Kelvaro.Engine.Replays;

/// <summary>
/// One engine frame of a session, with everything from outside that it depends on: what happened to the window before it
/// (focus, size, the wall clock), the frame time, and the input the frame read.
/// </summary>
public sealed class ReplayFrame
{
    /// <summary>The frame time handed to the engine, in seconds.</summary>
    public float Delta { get; set; }

    /// <summary>How far the wall clock moved since the last frame; it differs from <see cref="Delta"/> after a pause of the window.</summary>
    public double Clock { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>Focus changes of the window before this frame, in order (false: lost, true: regained).</summary>
    public List<bool> Focus { get; } = new();

    /// <summary>The game had asked to quit, and the player started it again before this frame.</summary>
    public bool Restart { get; set; }

    public List<Key> HeldKeys { get; } = new();

    public List<Key> PressedKeys { get; } = new();

    public List<RawPointer> Pointers { get; } = new();

    public Vector2? Mouse { get; set; }

    /// <summary>Takes the input as the engine read it.</summary>
    public void CaptureInput(RawInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        HeldKeys.Clear();
        HeldKeys.AddRange(input.HeldKeys);
        HeldKeys.Sort();
        PressedKeys.Clear();
        PressedKeys.AddRange(input.PressedKeys);
        PressedKeys.Sort();
        Pointers.Clear();
        Pointers.AddRange(input.Pointers);
        Mouse = input.MousePosition;
    }

    /// <summary>Hands the input over as the engine reads it.</summary>
    public void FillInput(RawInput into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var k in HeldKeys) into.HeldKeys.Add(k);
        foreach (var k in PressedKeys) into.PressedKeys.Add(k);
        into.Pointers.AddRange(Pointers);
        into.MousePosition = Mouse;
    }
}
