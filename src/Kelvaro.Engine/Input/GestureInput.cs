namespace Kelvaro.Engine.Input;

/// <summary>Turns pointers into fingers and gestures: finger down and up, swipes, and a drag each frame the fingers moved.</summary>
public sealed class GestureInput
{
    internal void Process(InputState input, IReadOnlySet<int> takenByUi, float unscaledDelta)
    {
        _ = input;
        _ = takenByUi;
        _ = unscaledDelta;
    }

    internal void Reset() { }
}
