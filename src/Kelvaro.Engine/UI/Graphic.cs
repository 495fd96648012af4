using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>Something a canvas draws in its object's rectangle: an image or a text.</summary>
public abstract class Graphic : Behaviour
{
    [ContentField]
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses hit this graphic (and so belong to the UI instead of the gestures below).</summary>
    [ContentField]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rectangle, or null when it has none (then the graphic covers nothing).</summary>
    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    internal bool Contains(Vector2 screen) => RectTransform is { } rt && rt.ContainsScreenPoint(screen);
}
