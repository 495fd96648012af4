using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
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

    /// <summary>
    /// A key that clicks the button as a press would (Escape for a dialog's close button). The key is then the
    /// button's: game code does not see it go down in that frame (see <see cref="UISystem"/>).
    /// </summary>
    [ContentField]
    public Key Key { get; set; }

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

    internal override void EngineEnable() => EngineRuntime.CurrentOrNull?.UI.AddKeyButton(this);

    internal override void EngineDisable()
    {
        base.EngineDisable();
        EngineRuntime.CurrentOrNull?.UI.RemoveKeyButton(this);
    }
}
