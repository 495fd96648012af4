using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>A string drawn in the object's rectangle. Texts let presses through unless told otherwise.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    /// <summary>The string shown.</summary>
    [ContentField]
    public string Content { get; set; } = "";

    /// <summary>Height of the font in canvas units.</summary>
    [ContentField]
    public float FontSize { get; set; } = 14f;

    [ContentField]
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    [ContentField]
    public bool Bold { get; set; }

    /// <summary>Line height as a multiple of the font's own.</summary>
    [ContentField]
    public float LineSpacing { get; set; } = 1f;

    [ContentField]
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    [ContentField]
    public float OutlineWidth { get; set; }

    /// <summary>
    /// Every digit takes the width of the widest one, so a number that counts (a clock) keeps its place instead of
    /// jittering as its digits change.
    /// </summary>
    [ContentField]
    public bool TabularDigits { get; set; }
}
