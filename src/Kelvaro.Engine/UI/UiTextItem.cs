namespace Kelvaro.Engine.UI;

/// <summary>
/// A text laid into <paramref name="ScreenRect"/> (pixels, origin bottom-left), turned by <paramref name="Rotation"/>
/// radians about <paramref name="Pivot"/>. Sizes are pixels: the canvas units times the object's scale.
/// <paramref name="OutlineWidth"/> 0 means no outline. Colours are straight, the groups' alpha multiplied in.
/// </summary>
public sealed record UiTextItem(
    Text Text,
    string Content,
    Rect ScreenRect,
    Vector2 Pivot,
    float Rotation,
    float FontSize,
    Color Color,
    TextAnchor Alignment,
    bool Bold,
    float LineSpacing,
    Color OutlineColor,
    float OutlineWidth,
    float Alpha) : UiDrawItem(Alpha);
