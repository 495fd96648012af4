namespace Kelvaro.Engine.Rendering;

/// <summary>
/// A component (besides images and texts) that a canvas draws in its place in the widget order,
/// in canvas space: particle systems below a canvas, for example.
/// </summary>
public interface ICanvasDrawn;
