using Common.GUI;
using Kelvaro.Engine.Content;

namespace Kelvaro.GUI;

/// <summary>The pause dialog: stops the engine's time, closes with the back key, opens the settings and applies the background setting when it closes.</summary>
public sealed class PauseForm : PauseBaseForm, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.SceneObject("snow"),
        ContentNeed.SceneObject("clouds"),
    ];

    private int playNextLevelInvisibleCounter;

    protected override void Awake()
    {
        FullEnginePause = true;
        allowGoBack = true;
        appearMode = AppearMode.Alpha;
    }

    protected override void Start() => SetTitle("GamePaused");

    protected override void Update() => OnUpdate();

    public override void Hide()
    {
        if (Tutorial.Instance is { restoreTut: true } tutorial && Component.IsAlive(tutorial)) tutorial.SetVisible(true);
        Resume();
        HideBase();
        bool on = GameSettings.Instance.useDynamicBackgrounds;
        SceneObject.Find("snow")?.SetActive(on);
        SceneObject.Find("clouds")?.SetActive(on);
    }

    public void PlayNextLevel()
    {
        Resume();
        HideBase();
        App.LoadNextLevel();
    }

    /// <summary>The hidden button: its third press finishes the level.</summary>
    public void OnPlayNextLevelInvisible()
    {
        playNextLevelInvisibleCounter++;
        if (playNextLevelInvisibleCounter != 3) return;
        Forms.Instance?.LevelFinished();
        Hide();
    }

    public void Settings()
    {
        Log.Info("Settings!!");
        Forms.Instance?.Settings();
    }
}
