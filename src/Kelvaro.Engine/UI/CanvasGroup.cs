using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>Fades, locks or hides from presses everything on its object and below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    /// <summary>0..1, multiplied into the alpha of every graphic below (with the groups above).</summary>
    [ContentField]
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : alpha;
    }

    /// <summary>False makes the buttons and toggles below unresponsive (they still catch presses).</summary>
    [ContentField]
    public bool Interactable { get; set; } = true;

    /// <summary>False lets presses pass through everything below.</summary>
    [ContentField]
    public bool BlocksRaycasts { get; set; } = true;
}
