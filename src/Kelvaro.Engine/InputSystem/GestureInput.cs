using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.InputSystem;

/// <summary>
/// Turns pointers into fingers and gestures: finger down and up, swipes, and a drag each frame the fingers moved.
/// Pointers the UI took are ignored for their whole life. In one frame the events come in this order:
/// <see cref="FingerDown"/> for new fingers, <see cref="Drag"/>, <see cref="FingerUp"/> for lifted fingers,
/// then <see cref="FingerSwipe"/> for those lifted fingers whose last movement was a swipe. Fingers are handled
/// in pointer-id order. A lifted finger has already left <see cref="Fingers"/> when its up and swipe events run.
/// </summary>
public sealed class GestureInput
{
    private readonly EngineRuntime runtime;
    private readonly Func<int> screenWidth;
    private readonly List<Finger> fingers = new();
    private readonly List<Finger> down = new();
    private readonly List<Finger> lifted = new();
    private readonly HashSet<int> seen = new();
    private readonly HandlerList<Action<Finger>> fingerDown = new();
    private readonly HandlerList<Action<Finger>> fingerUp = new();
    private readonly HandlerList<Action<Finger>> fingerSwipe = new();
    private readonly HandlerList<Action<Vector2>> drag = new();

    internal GestureInput(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Settings = runtime.Content.Project.Gestures;
        screenWidth = () => runtime.Screen.Width;
    }

    public GestureSettings Settings { get; }

    /// <summary>The fingers on the screen, in the order they touched it.</summary>
    public IReadOnlyList<Finger> Fingers => fingers;

    /// <summary>Reference width over screen width: a movement times this reads as on the reference screen.</summary>
    public float ScalingFactor => Settings.ReferenceWidth / Math.Max(1, screenWidth());

    /// <summary>Once per finger, in the frame it touches the screen.</summary>
    public event Action<Finger>? FingerDown
    {
        add => fingerDown.Add(value);
        remove => fingerDown.Remove(value);
    }

    /// <summary>Once per finger, in the frame it is lifted.</summary>
    public event Action<Finger>? FingerUp
    {
        add => fingerUp.Add(value);
        remove => fingerUp.Remove(value);
    }

    /// <summary>When a finger lifts after a quick, long enough movement; after its <see cref="FingerUp"/>.</summary>
    public event Action<Finger>? FingerSwipe
    {
        add => fingerSwipe.Add(value);
        remove => fingerSwipe.Remove(value);
    }

    /// <summary>Once per frame in which the fingers moved: their average movement since the last frame, in pixels.</summary>
    public event Action<Vector2>? Drag
    {
        add => drag.Add(value);
        remove => drag.Remove(value);
    }

    internal void Process(InputState input, IReadOnlySet<int> takenByUi, float unscaledDelta)
    {
        down.Clear();
        lifted.Clear();
        seen.Clear();
        float window = Settings.SwipeWindow;
        Vector2 moved = Vector2.Zero;
        int continuing = 0;
        foreach (var p in input.Pointers)
        {
            if (takenByUi.Contains(p.Id) || !seen.Add(p.Id)) continue;
            var f = FindFinger(p.Id);
            if (f is null)
            {
                f = new Finger(this, p.Id, p.Position);
                fingers.Add(f);
                down.Add(f);
                continue;
            }
            f.Advance(p.Position, unscaledDelta, window);
            moved += f.ScreenDelta;
            continuing++;
        }
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (seen.Contains(f.Index)) continue;
            f.Lift(unscaledDelta);
            lifted.Add(f);
            fingers.RemoveAt(i--);
        }
        down.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        lifted.Sort(static (a, b) => a.Index.CompareTo(b.Index));

        foreach (var f in down) fingerDown.Raise(h => Call(h, f, "FingerDown"));
        if (continuing > 0 && moved != Vector2.Zero)
        {
            var average = moved / continuing;
            drag.Raise(h => Call(h, average, "Drag"));
        }
        float threshold = Settings.SwipeThreshold;
        foreach (var f in lifted) fingerUp.Raise(h => Call(h, f, "FingerUp"));
        foreach (var f in lifted)
        {
            if (!f.Cancelled && f.SwipeScaledDelta.Length() >= threshold) fingerSwipe.Raise(h => Call(h, f, "FingerSwipe"));
        }
    }

    /// <summary>
    /// Marks the fingers on the screen as cancelled: they are lifted in the next frame (their up events still run, so
    /// whatever they hold is let go) but none of them is a swipe.
    /// </summary>
    internal void CancelPointers()
    {
        foreach (var f in fingers) f.Cancel();
    }

    /// <summary>Forgets the fingers (at scene unload); the subscriptions stay, their owners remove them on disable.</summary>
    internal void Reset()
    {
        fingers.Clear();
        down.Clear();
        lifted.Clear();
    }

    private Finger? FindFinger(int id)
    {
        foreach (var f in fingers)
            if (f.Index == id) return f;
        return null;
    }

    private void Call<T>(Action<T> handler, T arg, string what)
    {
        try
        {
            handler(arg);
        }
        catch (Exception e)
        {
            if (handler.Target is Scenes.Component c) ((Scenes.IErrorSink)runtime).ReportException(e, c, what);
            else runtime.LogException(e, "a " + what + " handler");
        }
    }
}
