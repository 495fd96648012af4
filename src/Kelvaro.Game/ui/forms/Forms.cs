using Common.GUI;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.UI;
using Kelvaro.Engine.Content;

namespace Kelvaro.GUI;

/// <summary>
/// The level's form registry: collects the five forms by name when the level starts and is the one
/// entry point through which the level opens a form. Also watches a few debug keys.
/// </summary>
public sealed class Forms : Gui, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.SceneObject("pauseForm", typeof(PauseForm)),
        ContentNeed.SceneObject("gameOverForm", typeof(Orvane.GUI.GameOverForm)),
        ContentNeed.SceneObject("levelFinishedForm", typeof(Orvane.GUI.LevelFinishedForm)),
        ContentNeed.SceneObject("gameFinishedForm", typeof(GameFinishedFrom)),
        ContentNeed.SceneObject("settingsForm", typeof(SettingsForm)),
        ContentNeed.SceneObject("Forms", typeof(CanvasScaler)),
    ];

    private PauseBaseForm? pauseForm;

    private PauseBaseForm? gameOverForm;

    private PauseBaseForm? levelFinishedForm;

    private PauseBaseForm? gameFinishedForm;

    private BaseForm? settingsForm;

    private ScreenSizeWatch? screenSize;

    private CanvasScaler? formsScaler;

    public static new Forms? Instance
    {
        get => InstanceSlot<Forms>.Get();
        set => InstanceSlot<Forms>.Set(value);
    }

    internal BaseForm? ShownForm => shownForm;

    protected override void Awake()
    {
        OnAwake();
        Instance = this;
        screenSize = new ScreenSizeWatch();
        try
        {
            pauseForm = InitForm<PauseForm>("pauseForm");
            gameOverForm = InitForm<Orvane.GUI.GameOverForm>("gameOverForm");
            levelFinishedForm = InitForm<Orvane.GUI.LevelFinishedForm>("levelFinishedForm");
            gameFinishedForm = InitForm<GameFinishedFrom>("gameFinishedForm");
            settingsForm = InitForm<SettingsForm>("settingsForm");
            AdvertisingController.Instance?.HideBanner();
            formsScaler = SceneObject.Find("Forms")?.GetComponent<CanvasScaler>();
            Rescale();
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    protected override void Update()
    {
        if (screenSize?.Changed() == true) Rescale();
        if (Input.GetDeveloperKeyDown(Key.F)) levelFinished = true;
        if (Input.GetDeveloperKeyDown(Key.O)) GameOver();
        if (!LevelEnded && BackKey.TakeForScreen()) ShowForm(pauseForm!);
        if (Input.GetDeveloperKeyDown(Key.G)) ShowForm(gameFinishedForm!);
        if (levelFinished && trLevelFinished.TotalSeconds > 0.5)
        {
            var app = ApplicationService.Instance;
            var form = app.GameProgress.CurrentLevel < app.NumberOfLevels ? levelFinishedForm : gameFinishedForm;
            if (form is not null && !form.Visible) ShowForm(form);
            levelFinished = false;
        }
    }

    /// <summary>Scales for the screen's size (at start-up and after a resize): the registry's own canvas, then the forms' canvas at 80 %.</summary>
    private void Rescale()
    {
        if (GetComponent<CanvasScaler>() is { } own) own.ScaleFactor = GetScaleFactor();
        if (formsScaler is not null && Component.IsAlive(formsScaler)) formsScaler.ScaleFactor = 0.8f * GetScaleFactor();
    }

    /// <summary>A finishing form is up: the back key opens no pause over it.</summary>
    private bool LevelEnded => levelFinishedForm?.Visible == true || gameFinishedForm?.Visible == true;

    /// <summary>Showing a finishing form (however it was asked for) wins the level for good.</summary>
    protected override void ShowForm(BaseForm form)
    {
        if (form is not null && (ReferenceEquals(form, levelFinishedForm) || ReferenceEquals(form, gameFinishedForm))) GameManager.Instance?.MarkWon();
        base.ShowForm(form!);
    }

    public void Pause() => ShowForm(pauseForm!);

    /// <summary>Shows the game-over form once: again only after another form was shown since.</summary>
    public void GameOver()
    {
        if (ReferenceEquals(shownForm, gameOverForm)) return;
        AudioService.Instance?.PlaySound("game_over", false);
        ShowForm(gameOverForm!);
    }

    public void LevelFinished() => ShowForm(levelFinishedForm!);

    public void GameFinished() => ShowForm(gameFinishedForm!);

    public void Settings() => ShowForm(settingsForm!);
}
