using Common.GUI;
using Commons;
using Commons.GUI;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Platform;

namespace Kelvaro.GUI;

/// <summary>The main menu: its buttons start, continue or choose a level, rate the app, show other games and the achievements.</summary>
public sealed class MainMenu : MainMenuBase
{
    private LevelChooser? levelChooser;

    public string VersionDigit = "1.7";

    private ScreenSizeWatch? screenSize;

    private Vector3 titleSceneScale = Vector3.One;

    protected override void Start()
    {
        GamePlayService.Init();
        if (string.IsNullOrEmpty(ApplicationService.LoadLanguage())) ApplicationService.SaveLanguage("English");
        OnStart();
        if (Transform.Find("title") is { } title) titleSceneScale = title.LocalScale;
        ScaleTitle();
        screenSize = new ScreenSizeWatch();
        levelChooser = Transform.Find("LevelChooser")?.SceneObject.GetComponent<LevelChooser>();
        levelChooser?.Hide();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) App.Quit();
        if (screenSize?.Changed() == true)
        {
            ScaleCanvas();
            ScaleTitle();
        }
    }

    /// <summary>On screens wider than the design width the title grows with the scale factor; otherwise it keeps its scene scale.</summary>
    private void ScaleTitle()
    {
        if (Transform.Find("title") is not { } title) return;
        if (Screen.Width > Gui.DesignedWidth)
        {
            float f = Gui.GetScaleFactor();
            title.LocalScale = new Vector3(f, f, 1);
        }
        else
        {
            title.LocalScale = titleSceneScale;
        }
    }

    public void OnChooseLevel() => levelChooser?.Show();

    public void ShowAchievementsUI() => GamePlatform.Games.ShowAchievementsUI();

    public void LoadLevel(int level)
    {
        ShowLoading();
        if (!ApplicationService.Instance.LoadLevel(level, false, false)) ShowLoadFailed(level);
    }

    public override void OnContinueGame()
    {
        Log.Info("OnContinueGame ApplicationService.Instance.PlayGamesPlatformActivated = " + (ApplicationService.Instance.PlayGamesPlatformActivated ? "True" : "False"));
        base.OnContinueGame();
    }
}
