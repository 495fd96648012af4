namespace Kelvaro.Engine.UI;

/// <summary>
/// One thing the host draws for the canvases, in order back to front. <see cref="Alpha"/> is the product
/// of the canvas groups above the item (already multiplied into the colours of images and texts).
/// </summary>
public abstract record UiDrawItem(float Alpha);
