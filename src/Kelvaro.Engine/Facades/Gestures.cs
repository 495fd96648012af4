using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Facades;

/// <summary>The running engine's gesture layer: finger events, swipes, drags and the fingers on the screen.</summary>
public static class Gestures
{
    /// <summary>Once per finger, in the frame it touches the screen.</summary>
    public static event Action<Finger>? FingerDown
    {
        add => EngineRuntime.Current.Gestures.FingerDown += value;
        remove
        {
            if (EngineRuntime.CurrentOrNull is { } rt) rt.Gestures.FingerDown -= value;
        }
    }

    /// <summary>Once per finger, in the frame it is lifted.</summary>
    public static event Action<Finger>? FingerUp
    {
        add => EngineRuntime.Current.Gestures.FingerUp += value;
        remove
        {
            if (EngineRuntime.CurrentOrNull is { } rt) rt.Gestures.FingerUp -= value;
        }
    }

    /// <summary>A finger lifted after a quick, long enough movement; raised after its <see cref="FingerUp"/>.</summary>
    public static event Action<Finger>? FingerSwipe
    {
        add => EngineRuntime.Current.Gestures.FingerSwipe += value;
        remove
        {
            if (EngineRuntime.CurrentOrNull is { } rt) rt.Gestures.FingerSwipe -= value;
        }
    }

    /// <summary>Each frame the fingers moved: their average movement since the last frame, in screen pixels.</summary>
    public static event Action<Vector2>? Drag
    {
        add => EngineRuntime.Current.Gestures.Drag += value;
        remove
        {
            if (EngineRuntime.CurrentOrNull is { } rt) rt.Gestures.Drag -= value;
        }
    }

    /// <summary>The fingers on the screen (not those the UI took).</summary>
    public static IReadOnlyList<Finger> Fingers => EngineRuntime.Current.Gestures.Fingers;

    /// <summary>The reference width over the screen width (see <see cref="GestureSettings.ReferenceWidth"/>).</summary>
    public static float ScalingFactor => EngineRuntime.Current.Gestures.ScalingFactor;

    public static GestureSettings Settings => EngineRuntime.Current.Gestures.Settings;
}
