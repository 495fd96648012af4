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

    public void OnNewGame()
    {
        ShowLoading();
        ApplicationService.Instance.LoadLevel(1, false, false);
    }

    public virtual void OnContinueGame()
    {
        ShowLoading();
        ApplicationService.Instance.ContinueGame();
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

    protected void ShowLoading()
    {
        if (SceneObject.IsAlive(loading)) loading.SceneObject.SetActive(true);
    }

    protected void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) App.Quit();
    }
}
