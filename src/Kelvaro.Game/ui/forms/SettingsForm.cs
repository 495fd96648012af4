using Common.GUI;

/// <summary>
/// The settings dialog: difficulty, animated backgrounds, music, sounds and fullscreen. A plain form; in a level it
/// stands over the pause form. The back key closes it (and only it).
/// </summary>
public sealed class SettingsForm : BaseForm
{
    public bool UsedInMainMenu;

    public event EventHandler? OnHidden;

    public override bool ClosesOnBack => true;

    protected override void Update()
    {
        if (!OpenedThisFrame && BackKey.TakeFor(this)) Hide();
    }

    protected override void Start()
    {
        var panel = Transform.Find("settingsPanel");
        string hide = "PlayButton";
        if (UsedInMainMenu)
        {
            Gui.RescaleTransform(Transform);
            hide = "BackButton";
        }
        panel?.Find(hide)?.SceneObject.SetActive(false);
    }

    private SettingsPanel? Panel => Transform.Find("settingsPanel")?.SceneObject.GetComponent<SettingsPanel>();

    public override void Show()
    {
        Panel?.Load();
        base.Show();
    }

    public override void Hide()
    {
        Panel?.Save();
        base.Hide();
        OnHidden?.Invoke(this, System.EventArgs.Empty);
    }
}
