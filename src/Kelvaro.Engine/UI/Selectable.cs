using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>
/// A widget that reacts to presses on its image (its own, or the one of a child). Its state colour
/// (normal, highlighted under the mouse, pressed, disabled) is multiplied into its own image when drawn.
/// </summary>
public abstract class Selectable : Behaviour
{
    [ContentField]
    public bool Interactable { get; set; } = true;

    [ContentField]
    public Color NormalColor { get; set; } = Color.White;

    [ContentField]
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    [ContentField]
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    [ContentField]
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A pointer that went down on this widget is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The mouse is over this widget.</summary>
    public bool IsHighlighted { get; internal set; }

    /// <summary>The image the state colour tints: the object's own, else the first among its direct children.</summary>
    public Image? TargetGraphic
    {
        get
        {
            if (SceneObject.GetComponent<Image>() is { } own) return own;
            foreach (var child in Transform.Children)
                if (child.SceneObject.GetComponent<Image>() is { } img) return img;
            return null;
        }
    }

    /// <summary>Interactable itself and not locked by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is CanvasGroup { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }

    internal Color StateColor(bool groupsInteractable)
    {
        if (!Interactable || !groupsInteractable) return DisabledColor;
        if (IsPressed) return PressedColor;
        return IsHighlighted ? HighlightedColor : NormalColor;
    }

    /// <summary>A press and release on this widget.</summary>
    internal abstract void Click();

    internal override void EngineDisable()
    {
        IsPressed = false;
        IsHighlighted = false;
    }
}
