namespace Kelvaro.Engine.InputSystem;

/// <summary>
/// How the gesture layer recognises swipes. The defaults suit a 1280-pixel-wide window; project.json
/// may override them in its "gestures" object.
/// </summary>
public sealed class GestureSettings
{
    /// <summary>Least movement, in pixels at <see cref="ReferenceWidth"/>, over the swipe window that counts as a swipe.</summary>
    public float SwipeThreshold { get; init; } = 50f;

    /// <summary>How far back (seconds, unscaled) the movement of a lifting finger is measured.</summary>
    public float SwipeWindow { get; init; } = 0.25f;

    /// <summary>The screen width the thresholds are written for; movements are scaled by this over the real width.</summary>
    public float ReferenceWidth { get; init; } = 1280f;
}
