using Common;
using Commons;
using Kelvaro.Engine.UI;
using Kelvaro.Engine.Content;

namespace Kelvaro.GUI;

/// <summary>The level's heads-up display: the level number, the time left, the progress bar and the pause button.</summary>
public sealed class HUD : Behaviour, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.Child("levelNameLbl", typeof(Text)),
        ContentNeed.Child("timeLbl", typeof(Text)),
        ContentNeed.Descendant("doneBarFill", typeof(HealthBar)),
    ];

    /// <summary>The level number's colour on Normal: a warm red that reads on the frosted HUD plate.</summary>
    public static readonly Color NormalLevelColor = new(0.80f, 0.22f, 0.20f);

    /// <summary>The level number's colour on Easy: the buttons' blue.</summary>
    public static readonly Color EasyLevelColor = new(0.16f, 0.40f, 0.80f);

    private Text? levelName;
    private Text? timeLeftLbl;
    private HealthBar? progress;

    protected override void Start() => Init();

    private void Init()
    {
        levelName = Transform.Find("levelNameLbl")?.SceneObject.GetComponent<Text>();
        timeLeftLbl = Transform.Find("timeLbl")?.SceneObject.GetComponent<Text>();
        progress = SceneObject.GetChildByName("doneBarFill")?.GetComponent<HealthBar>();
        progress?.SetMaxHealth(100);
        progress?.SetCurrentHealth(0);
        _ = ApplicationService.LoadLanguage();
        if (levelName is not null)
            LanguageManager.SetText(levelName, ApplicationService.Instance.GetLevelNumberFromName().ToString(System.Globalization.CultureInfo.InvariantCulture), "");
    }

    protected override void Update()
    {
        var stats = GameManager.Instance?.Statistics;
        if (stats is not null)
        {
            progress?.SetCurrentHealth(stats.PercentJobDone);
            if (timeLeftLbl is not null) ShowTimeLeft(timeLeftLbl, stats.TimeLeft);
        }
        if (levelName is not null)
            levelName.Color = GameSettings.Instance.difficultyLevel != GameSettings.Difficulty.Easy ? NormalLevelColor : EasyLevelColor;
    }

    /// <summary>"Time Left: " and the time as <see cref="FormatTime"/> writes it, then " s", made without a string per frame.</summary>
    private static void ShowTimeLeft(Text label, float seconds)
    {
        const string Head = "Time Left: ", Tail = " s";
        Span<char> line = stackalloc char[64];
        Head.CopyTo(line);
        int n = Head.Length;
        if (!seconds.TryFormat(line[n..^Tail.Length], out int w, "#.##", System.Globalization.CultureInfo.CurrentCulture))
        {
            label.Content = Head + FormatTime(seconds) + Tail;
            return;
        }
        if (w == 0) w = "0.00".AsSpan().TryCopyTo(line[n..]) ? 4 : 0;
        n += w;
        Tail.CopyTo(line[n..]);
        label.SetContent(line[..(n + Tail.Length)]);
    }

    /// <summary>"#.##" in the current locale; a time of 0 reads "0.00".</summary>
    public static string FormatTime(float seconds)
    {
        string s = seconds.ToString("#.##", System.Globalization.CultureInfo.CurrentCulture);
        return s.Length == 0 ? "0.00" : s;
    }

    /// <summary>The pause button's handler.</summary>
    public void OnPause() => Forms.Instance?.Pause();

    public void ButtonPressed() => Log.Info("selectedBtn = " + EventSystem.CurrentSelected?.Name);
}
