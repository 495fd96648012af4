using Kelvaro.Engine.Rendering;

namespace Kelvaro.Engine.UI;

/// <summary>
/// An image: the sprite (or, when null, a plain rectangle of the colour) over <paramref name="ScreenRect"/>,
/// in pixels with the origin at the bottom-left, turned by <paramref name="Rotation"/> radians
/// (counter-clockwise) about <paramref name="Pivot"/>. <paramref name="Color"/> is straight (not premultiplied),
/// with the state tint of a button and the canvas groups' alpha multiplied in.
/// </summary>
public sealed record UiImageItem(Image Image, Sprite? Sprite, Rect ScreenRect, Vector2 Pivot, float Rotation, Color Color, float Alpha)
    : UiDrawItem(Alpha);
