using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>A sprite (or, without one, a plain colour) stretched over the object's rectangle.</summary>
public sealed class Image : Graphic
{
    [ContentField]
    public Sprite? Sprite { get; set; }

    /// <summary>Fit the sprite inside the rectangle at its own aspect ratio, centred, instead of stretching it.</summary>
    [ContentField]
    public bool PreserveAspect { get; set; }
}
