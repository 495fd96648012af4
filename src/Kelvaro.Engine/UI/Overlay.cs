using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.UI;

/// <summary>
/// Immediate-mode labels and buttons for developer overlays, drawn over everything. Only valid inside
/// <c>OnGUI</c>. Rects are screen pixels with the origin at the TOP-left. A press inside a button's rect
/// of the previous frame belongs to the overlay and does not reach the widgets or the gestures.
/// </summary>
public static class Overlay
{
    public static void Label(Rect rect, string text, OverlayStyle? style = null) =>
        EngineRuntime.Current.UI.Overlay.Label(rect, text, style ?? OverlayStyle.DefaultLabel);

    /// <summary>True in the frame a pointer is released inside the rect after it was pressed inside it.</summary>
    public static bool Button(Rect rect, string text, OverlayStyle? style = null) =>
        EngineRuntime.Current.UI.Overlay.Button(rect, text, style ?? OverlayStyle.DefaultButton);
}
