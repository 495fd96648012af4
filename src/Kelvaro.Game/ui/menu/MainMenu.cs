using Common.GUI;
using Commons;
using Commons.GUI;
using Kelvaro.Engine.Content;
using Kelvaro.Platform;

namespace Kelvaro.GUI;

/// <summary>The main menu: its buttons start, continue or choose a level, rate the app, show other games and the achievements.</summary>
public sealed class MainMenu : MainMenuBase, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.Child("LevelChooser", typeof(LevelChooser)),
        ContentNeed.Child("quitForm", typeof(QuitForm)),
        ContentNeed.Child("achievementsForm", typeof(AchievementsForm)),
        ContentNeed.Child("versionLbl", typeof(Kelvaro.Engine.UI.Text)),
    ];

    private LevelChooser? levelChooser;

    private QuitForm? quitForm;

    public string VersionDigit = "1.7";

    private ScreenSizeWatch? screenSize;

    protected override void Start()
    {
        GamePlayService.Init();
        if (string.IsNullOrEmpty(ApplicationService.LoadLanguage())) ApplicationService.SaveLanguage("English");
        // The title and its snowman keep their scene scale: the canvas already scales them with the buttons, and
        // growing them by the factor again would draw them 2.56 times over at 1920 pixels, down onto the buttons.
        OnStart();
        screenSize = new ScreenSizeWatch();
        levelChooser = Transform.Find("LevelChooser")?.SceneObject.GetComponent<LevelChooser>();
        levelChooser?.Hide();
        quitForm = Transform.Find("quitForm")?.SceneObject.GetComponent<QuitForm>();
        AchievementsForm.Instance = Transform.Find("achievementsForm")?.SceneObject.GetComponent<AchievementsForm>();
        if (Transform.Find("versionLbl")?.SceneObject.GetComponent<Kelvaro.Engine.UI.Text>() is { } version) version.Content = "v" + GameVersion.Text;
    }

    protected override void Update()
    {
        // The back key closes an open dialog (the dialog takes it); in the bare menu it asks before quitting.
        if (BackKey.TakeForScreen())
        {
            if (quitForm is not null) quitForm.Show();
            else App.Quit();
        }
        if (screenSize?.Changed() == true) ScaleCanvas();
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
