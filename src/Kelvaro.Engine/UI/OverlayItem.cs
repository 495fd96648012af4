namespace Kelvaro.Engine.UI;

/// <summary>
/// One label or button of the overlay layer, for the host to draw on top of everything.
/// <paramref name="Rect"/> is in pixels with the origin at the TOP-left; <paramref name="Held"/> marks a button
/// that a pointer is holding.
/// </summary>
public sealed record OverlayItem(Rect Rect, string Text, OverlayStyle Style, bool IsButton, bool Held);
