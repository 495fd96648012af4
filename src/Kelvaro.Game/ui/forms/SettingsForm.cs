using Common.GUI;

/// <summary>The settings dialog: difficulty and animated backgrounds. A plain form; in a level it stands over the pause form.</summary>
public sealed class SettingsForm : BaseForm
{
    public bool UsedInMainMenu;

    public event EventHandler? OnHidden;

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
