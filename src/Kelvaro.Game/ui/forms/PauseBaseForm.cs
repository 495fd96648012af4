namespace Common.GUI;

/// <summary>
/// A dialog that marks the game paused while it is up (optionally stopping the engine's time too),
/// can close with the back key, and offers resume, reload and main-menu actions to its buttons.
/// </summary>
public class PauseBaseForm : BaseForm
{
    public bool showFullScreenAds;

    protected bool FullEnginePause;

    protected bool allowGoBack;

    protected static ApplicationService App => ApplicationService.Instance;

    public override bool ClosesOnBack => allowGoBack;

    public override void Show()
    {
        if (FullEnginePause) App.Pause();
        App.GamePaused = true;
        ShowBase();
        ShowAds();
    }

    /// <summary>A pausing form brings the banner, and an interstitial is loaded for the next level start when the form asks for one.</summary>
    protected void ShowAds()
    {
        if (AdvertisingController.Instance is not { } ads) return;
        ads.ShowBanner();
        if (showFullScreenAds) ads.RequestInterstitial();
    }

    /// <summary>Ends the pause without hiding the form; the banner goes with the pause.</summary>
    protected void Resume()
    {
        AdvertisingController.Instance?.HideBanner();
        App.GamePaused = false;
        if (FullEnginePause) App.Resume();
    }

    public override void Hide()
    {
        Resume();
        HideBase();
    }

    public override void OnUpdate()
    {
        // in front only: with the settings over the pause form, one press closes the settings alone
        if (allowGoBack && !OpenedThisFrame && BackKey.TakeFor(this)) Hide();
        base.OnUpdate();
    }

    /// <summary>Reloads the current level (a button's handler).</summary>
    public void Reload() => App.ReloadLevel(Name);

    /// <summary>Back to the main menu (a button's handler).</summary>
    public void MainMenu()
    {
        Resume();
        App.ShowMainMenu();
    }

    /// <summary>The title a form shows is the text of its scene data; the key only goes through the language layer.</summary>
    protected void SetTitle(string titlePhase) => Common.LanguageManager.SetChildText(SceneObject, "title", titlePhase, "");

    protected void OnAwake() => appearMode = AppearMode.Alpha;
}
