using NVector2 = System.Numerics.Vector2;

namespace Kelvaro.Desktop.Input;

/// <summary>
/// The mouse as finger 0, in the engine's screen space: back-buffer pixels with the origin at the bottom-left. The mouse
/// reports window (client) pixels with the origin at the top-left; the back buffer can differ in size from the client
/// area (while a resize is under way, or on a high-density display), so positions are scaled between the two.
/// A press starts only inside the window; a drag that leaves it goes on at the edge until the button is let go.
/// </summary>
public sealed class MouseFinger
{
    private bool down;

    public bool IsDown => down;

    /// <summary>
    /// One poll: where the mouse is for the engine (null when it is outside and no drag goes on) and whether the finger is
    /// down. <paramref name="pressedSincePoll"/> tells of a press since the last poll: a click that was over before this
    /// poll still holds the finger down for this one frame, so it is not lost.
    /// </summary>
    public (NVector2? Position, bool Down) Poll(int mouseX, int mouseY, bool pressed, int clientW, int clientH, int backW, int backH,
        bool pressedSincePoll = false)
    {
        bool inside = mouseX >= 0 && mouseY >= 0 && mouseX < clientW && mouseY < clientH;
        down = (pressed || pressedSincePoll) && (down || inside);
        if (!inside && !down) return (null, false);
        return (ToScreen(mouseX, mouseY, clientW, clientH, backW, backH), down);
    }

    /// <summary>Forgets a held button, as when the window loses focus: after it, only a new press inside the window is a finger.</summary>
    public void Release() => down = false;

    /// <summary>A client pixel (origin top-left) as a back-buffer point (origin bottom-left), clamped to the window.</summary>
    public static NVector2 ToScreen(int mouseX, int mouseY, int clientW, int clientH, int backW, int backH)
    {
        float sx = clientW > 0 ? (float)backW / clientW : 1f;
        float sy = clientH > 0 ? (float)backH / clientH : 1f;
        float x = Math.Clamp(mouseX, 0, Math.Max(0, clientW - 1)) * sx;
        float y = backH - Math.Clamp(mouseY, 0, Math.Max(0, clientH - 1)) * sy;
        return new NVector2(x, y);
    }
}
