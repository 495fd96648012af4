using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>
/// A widget that runs its calls when clicked: first the content's <see cref="OnClick"/> list, in order,
/// then the code's <see cref="Clicked"/> handlers. The selected object is the button's by then.
/// </summary>
public sealed class Button : Selectable
{
    [ContentField]
    public List<UiCall> OnClick { get; set; } = new();

    /// <summary>Handlers added by code.</summary>
    public event Action? Clicked;

    internal override void Click()
    {
        foreach (var call in OnClick.ToArray()) UiCallInvoker.Invoke(call, this, null);
        var handlers = Clicked;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
            UiCallInvoker.Run(this, "Clicked", () => ((Action)d)());
    }
}
