using Common.GUI;

namespace Kelvaro.GUI;

/// <summary>
/// The main menu's question before the game closes, opened by the back key in the bare menu: "Quit" or the back key
/// again quits, "Stay" closes the question.
/// </summary>
public sealed class QuitForm : BaseForm
{
    public override bool ClosesOnBack => true;

    protected override void Awake() => appearMode = AppearMode.Alpha;

    protected override void Update()
    {
        if (!OpenedThisFrame && BackKey.TakeFor(this)) Quit();
        OnUpdate();
    }

    /// <summary>The "Quit" button.</summary>
    public void Quit() => App.Quit();

    /// <summary>The "Stay" button.</summary>
    public void Stay() => Hide();
}
