using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>
/// A component that draws itself in its place in the widget order (it implements
/// <see cref="Rendering.ICanvasDrawn"/>). <paramref name="LocalToScreen"/> maps its object's local space to
/// screen pixels (origin bottom-left); <paramref name="Alpha"/> is the canvas groups' alpha to apply.
/// </summary>
public sealed record UiComponentItem(Component Component, Matrix4x4 LocalToScreen, float Alpha) : UiDrawItem(Alpha);
