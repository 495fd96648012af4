using Common.GUI;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.UI;

namespace Commons.GUI;

/// <summary>The shared part of a main menu: new game, continue, more games, rating and the loading text.</summary>
public class MainMenuBase : Behaviour
{
    public string AppName = "";

    public string SlideMeAppName = "";

    protected Transform? loading;

    // the loading text as the scene gives it; a failed load puts its short message there instead
    private string? loadingContent;

    public void OnNewGame()
    {
        ShowLoading();
        if (!ApplicationService.Instance.LoadLevel(1, false, false)) ShowLoadFailed(1);
    }

    public virtual void OnContinueGame()
    {
        ShowLoading();
        var app = ApplicationService.Instance;
        int level = app.ContinueLevel;
        if (!app.ContinueGame()) ShowLoadFailed(level);
    }

    public void OnMoreGames() => SceneManager.LoadScene("MoreGames");

    /// <summary>Opens the app's page in the store this build is for.</summary>
    public void OnRateMe() => App.OpenUrl(ApplicationService.Instance.ReleaseInfo.ShopName == ReleaseInfo.Shop.Google
        ? StoreLinks.MainStorePage(AppName)
        : StoreLinks.OtherStorePage(SlideMeAppName));

    public void OnPause() { }

    protected void OnStart()
    {
        ScaleCanvas();
        loading = SceneObject.Find("loadingTxt")?.Transform;
        loadingContent = loading?.SceneObject.GetComponent<Text>()?.Content;
        loading?.SceneObject.SetActive(false);
        if (AdvertisingController.Instance is { } ads)
        {
            // makes the banner, so that it has loaded by the time a pausing form shows it
            ads.ShowBanner();
            ads.HideBanner();
        }
    }

    protected void ScaleCanvas()
    {
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.ScaleFactor = Gui.GetScaleFactor();
    }

    protected void ShowLoading() => ShowLoadingText(loadingContent);

    /// <summary>
    /// The level's scene could not be loaded (the log says why): instead of "Loading..." for good, the player reads a
    /// short message where it stood, and the menu stays usable.
    /// </summary>
    protected void ShowLoadFailed(int level) =>
        ShowLoadingText($"Level {level.ToString(System.Globalization.CultureInfo.InvariantCulture)} cannot be loaded.");

    private void ShowLoadingText(string? content)
    {
        if (!SceneObject.IsAlive(loading)) return;
        if (content is not null && loading.SceneObject.GetComponent<Text>() is { } text) text.Content = content;
        loading.SceneObject.SetActive(true);
    }

    protected void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) App.Quit();
    }
}
