using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>A string drawn in the object's rectangle. Texts let presses through unless told otherwise.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    private string content = "";
    private char[]? pending;
    private int pendingLength = -1;

    /// <summary>The string shown.</summary>
    [ContentField]
    public string Content
    {
        get
        {
            if (pendingLength >= 0)
            {
                content = new string(pending!, 0, pendingLength);
                pendingLength = -1;
            }
            return content;
        }
        set
        {
            content = value ?? "";
            pendingLength = -1;
        }
    }

    /// <summary>
    /// Sets the text from characters; the string is only made when <see cref="Content"/> is read. A text that changes
    /// every frame (a clock) then allocates nothing in a frame where nobody reads it, as in a headless run.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(pendingLength >= 0 ? pending.AsSpan(0, pendingLength) : content.AsSpan())) return;
        if (pending is null || pending.Length < text.Length) pending = new char[Math.Max(32, text.Length)];
        text.CopyTo(pending);
        pendingLength = text.Length;
    }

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
