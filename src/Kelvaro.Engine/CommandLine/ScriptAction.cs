/*
 * Models the steps of a run script as immutable records, one per kind of action. ScriptReader
 * builds them from JSON, and ScriptPlayer switches on the record type to inject input and yield
 * frames. A new kind therefore needs a case in both, and one in Describe for readable errors.
 */
namespace Kelvaro.Engine.CommandLine;

/// <summary>One step of a run script, as read from its file.</summary>
public abstract record ScriptAction(int Index)
{
    /// <summary>
    /// Rounded at 60 frames per second: 0.5 gives 30 frames, 0 gives none.
    /// </summary>
    public sealed record Wait(int Index, float Seconds) : ScriptAction(Index);

    public sealed record KeyPress(int Index, Kelvaro.Engine.InputSystem.Key Key) : ScriptAction(Index);

    public sealed record Down(int Index, int Finger, Vector2 At) : ScriptAction(Index);

    public sealed record Move(int Index, int Finger, Vector2 To, float Seconds) : ScriptAction(Index);

    public sealed record Up(int Index, int Finger) : ScriptAction(Index);

    public sealed record Tap(int Index, string Target) : ScriptAction(Index);

    public sealed record Drag(int Index, string From, string To, float Seconds) : ScriptAction(Index);

    /// <summary>
    /// By is an offset from the target's screen point, not a destination.
    /// </summary>
    public sealed record Swipe(int Index, string On, Vector2 By, float Seconds) : ScriptAction(Index);

    public sealed record Click(int Index, string Target) : ScriptAction(Index);

    public sealed record LoadScene(int Index, string Scene) : ScriptAction(Index);

    /// <summary>
    /// ScriptPlayer puts this beside Index in its errors, as in "action 3 (tap 'Door')".
    /// </summary>
    public string Describe() => this switch
    {
        Wait w => $"wait {w.Seconds}",
        KeyPress k => $"key {k.Key}",
        Down d => $"down finger {d.Finger}",
        Move m => $"move finger {m.Finger}",
        Up u => $"up finger {u.Finger}",
        Tap t => $"tap '{t.Target}'",
        Drag d => $"drag '{d.From}' to '{d.To}'",
        Swipe s => $"swipe '{s.On}'",
        Click c => $"click '{c.Target}'",
        LoadScene l => $"scene '{l.Scene}'",
        _ => GetType().Name,
    };
}
