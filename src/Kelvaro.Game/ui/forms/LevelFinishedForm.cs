using System.Globalization;
using Common.GUI;
using Commons;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.UI;
using Kelvaro.Engine.Content;

namespace Orvane.GUI;

/// <summary>
/// Opens when every snowman is complete: at its first showing it records the best time, the
/// achievement and the progress, shows the time spent and the kills with bursts of stars, then leads on.
/// </summary>
public sealed class LevelFinishedForm : PauseBaseForm, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.Descendant("bestTime"),
        ContentNeed.Child("ParticleStars", typeof(ParticleSystem)),
        ContentNeed.Child("TimeSpendValue", typeof(Text)),
        ContentNeed.Child("KilledEnemiesValue", typeof(Text)),
        ContentNeed.Child("particlesPlaceHolder/PS1"),
        ContentNeed.Child("particlesPlaceHolder/PS2"),
        ContentNeed.Child("particlesPlaceHolder/centerPS1"),
        ContentNeed.Child("particlesPlaceHolder/centerPS2"),
    ];

    private static readonly Dictionary<int, Func<string>> achievments = new()
    {
        [1] = () => GPSCon.achievement_snowman_maker,
        [2] = () => GPSCon.achievement_bunny_hunter,
        [3] = () => GPSCon.achievement_snowman_master,
        [4] = () => GPSCon.achievement_great_defender,
    };

    private ParticleSystem? stars;

    private TimeTracker trLasting = null!;

    protected override void Awake()
    {
        appearMode = AppearMode.Alpha;
        trLasting = new TimeTracker();
    }

    protected override void Start()
    {
        showFullScreenAds = true;
        var progress = App.GameProgress;
        if (GameManager.Instance?.ShowBestTime() != true) SceneObject.GetChildByName("bestTime")?.SetActive(false);
        // the level just played is the current one; the stored last level may be another (a level started by --scene
        // or by a script's scene action)
        int played = progress.CurrentLevel;
        if (achievments.TryGetValue(played, out var id)) GamePlayService.ReportProgress(id());
        if (progress.MaxEverPlayedLevel < played + 1) progress.SaveMaxEverPlayedLevel(played + 1);
        progress.SaveLastLevel(played + 1);
        stars = Child("ParticleStars").SceneObject.GetComponent<ParticleSystem>() ?? throw Missing("ParticleStars", "a particle system");
        RequireText("TimeSpendValue").Content = FormatSeconds(GameManager.Instance?.Statistics?.TimeSpend ?? 0);
        RequireText("KilledEnemiesValue").Content = progress.KilledEnemies.ToString(CultureInfo.InvariantCulture);
        for (int i = 1; i <= 2; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            Child("particlesPlaceHolder/PS" + n).Position = Child("particlesPlaceHolder/centerPS" + n).Position;
        }
        HightlightResult("KilledEnemiesValue");
        Invoke(nameof(HightlightScore), 1);
        SetTitle("LevelFinished");
        ResetLevelScore();
    }

    /// <summary>Up to two decimals, no trailing zeros, no leading zero, the locale's separator; 0 gives an empty text.</summary>
    public static string FormatSeconds(float seconds) => seconds.ToString("#.##", CultureInfo.CurrentCulture);

    protected override void Update() => OnUpdate();

    public void PlayNextLevel()
    {
        if (trLasting.TotalSeconds <= 0.5) return;
        Resume();
        HideBase();
        if (App.GameProgress.CurrentLevel < App.NumberOfLevels) App.LoadNextLevel();
        else Kelvaro.GUI.Forms.Instance?.GameFinished();
    }

    public void HightlightScore() => HightlightResult("TimeSpendValue");

    public void HightlightResult(string txtName)
    {
        EmitParticles(GetText(txtName));
        AudioService.Instance?.PlaySound("bowl_show", false);
    }

    public void EmitParticles(Text? text)
    {
        if (stars is null || text is null) return;
        if (text.Transform.Find("center") is { } center) stars.Transform.Position = center.Position;
        stars.Emit(10);
    }

    public Text? GetText(string txtName) => Transform.Find(txtName)?.SceneObject.GetComponent<Text>();

    // The first showing stops at a child the scene lacks, with a line that names it (kelvaro check lists them all).
    private Transform Child(string path) => Transform.Find(path) ?? throw Missing(path, "an object");

    private Text RequireText(string name) => GetText(name) ?? throw Missing(name, "a text");

    private InvalidOperationException Missing(string child, string what) =>
        new($"the level-finished form '{SceneObject.Path}' needs {what} '{child}' below it, and the scene has none");

    public static void ResetLevelScore() => ApplicationService.Instance.GameProgress.ResetLevelScore();
}
