using Kelvaro.Engine.Rendering;

namespace Kelvaro.Engine.InputSystem;

/// <summary>
/// One finger (or the mouse's left button) on the screen, as the gesture layer tracks it. Positions are
/// screen pixels with the origin at the bottom-left; times are unscaled seconds.
/// </summary>
public sealed class Finger
{
    private readonly GestureInput owner;
    private readonly List<(float Age, Vector2 Position)> history = new();

    internal Finger(GestureInput owner, int index, Vector2 position)
    {
        this.owner = owner;
        Index = index;
        ScreenPosition = position;
        LastScreenPosition = position;
        StartScreenPosition = position;
        IsDown = true;
        history.Add((0f, position));
    }

    /// <summary>The pointer's id (0 for the mouse).</summary>
    public int Index { get; }

    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Where the finger was in the previous frame.</summary>
    public Vector2 LastScreenPosition { get; private set; }

    public Vector2 StartScreenPosition { get; }

    /// <summary>The movement in this frame, in pixels.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>Seconds since the finger touched the screen (unscaled).</summary>
    public float Age { get; private set; }

    /// <summary>The finger touched the screen in this frame.</summary>
    public bool IsDown { get; private set; }

    /// <summary>The finger was lifted in this frame.</summary>
    public bool Up { get; private set; }

    /// <summary>
    /// The press was cancelled (the window lost focus while it was down): it ends with its up event but is no swipe,
    /// and an up handler may want to treat it as let go rather than as dropped on purpose.
    /// </summary>
    public bool Cancelled { get; private set; }

    internal void Cancel() => Cancelled = true;

    /// <summary>The movement over the last swipe window (or since the touch, if shorter), in pixels.</summary>
    public Vector2 SwipeScreenDelta { get; private set; }

    /// <summary><see cref="SwipeScreenDelta"/> in reference pixels: times the gesture layer's scaling factor.</summary>
    public Vector2 SwipeScaledDelta => SwipeScreenDelta * owner.ScalingFactor;

    /// <summary>The world point under the finger at <paramref name="distance"/> from the camera (the main one by default).</summary>
    public Vector3 GetWorldPosition(float distance, Camera? camera = null)
    {
        var cam = camera ?? Camera.Main ?? throw new InvalidOperationException("Finger.GetWorldPosition: there is no main camera.");
        return cam.ScreenToWorldPoint(new Vector3(ScreenPosition, distance));
    }

    internal void Advance(Vector2 position, float dt, float window)
    {
        IsDown = false;
        LastScreenPosition = ScreenPosition;
        ScreenPosition = position;
        Age += dt;
        history.Add((Age, position));
        // Keep one sample at or before the start of the window, so the window's start can be interpolated.
        float from = Age - window;
        while (history.Count > 2 && history[1].Age <= from) history.RemoveAt(0);
        SwipeScreenDelta = position - PositionAt(from);
    }

    /// <summary>
    /// The finger left the screen since the last frame. The swipe keeps the window that ends at the last
    /// position seen, since the lift itself carries no movement.
    /// </summary>
    internal void Lift(float dt)
    {
        IsDown = false;
        LastScreenPosition = ScreenPosition;
        Age += dt;
        Up = true;
    }

    private Vector2 PositionAt(float age)
    {
        if (age <= history[0].Age) return history[0].Position;
        for (int i = 1; i < history.Count; i++)
        {
            var (a1, p1) = history[i];
            if (a1 < age) continue;
            var (a0, p0) = history[i - 1];
            float t = a1 - a0 <= 0 ? 1f : (age - a0) / (a1 - a0);
            return Vector2.Lerp(p0, p1, t);
        }
        return history[^1].Position;
    }

    public override string ToString() => $"Finger {Index} at {ScreenPosition}";
}
