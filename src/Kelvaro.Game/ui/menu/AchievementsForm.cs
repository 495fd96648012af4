using System.Globalization;
using Common.GUI;
using Kelvaro.Engine.UI;
using Kelvaro.Platform;

namespace Kelvaro.GUI;

/// <summary>
/// The achievements screen of the desktop, in the style of the menu's other dialogs: every achievement with what it
/// asks for, marked reached or not yet. One counts as reached when the games service recorded it or when the stored
/// progress shows it was earned (a finished level), since on the desktop no games service is signed in to report to.
/// </summary>
public sealed class AchievementsForm : BaseForm
{
    /// <summary>One achievement: its identifier's constant, its name, its task, and the level whose finishing earns it.</summary>
    public sealed record Entry(Func<string> Id, string Title, string Task, int Level);

    public static IReadOnlyList<Entry> All { get; } =
    [
        new(() => GPSCon.achievement_ball_maker, "Ball maker", "Roll a snow ball to its full size.", 1),
        new(() => GPSCon.achievement_snowman_maker, "Snowman maker", "Finish level 1.", 1),
        new(() => GPSCon.achievement_bunny_hunter, "Bunny hunter", "Finish level 2.", 2),
        new(() => GPSCon.achievement_snowman_master, "Snowman master", "Finish level 3.", 3),
        new(() => GPSCon.achievement_great_defender, "Great defender", "Finish level 4.", 4),
    ];

    /// <summary>The tint of the trophy of a reached achievement, and of one not reached yet.</summary>
    public static readonly Color ReachedTint = new(1f, 0.82f, 0.24f, 1f);

    public static readonly Color NotYetTint = new(0.68f, 0.73f, 0.82f, 0.8f);

    /// <summary>The running scene's achievements screen; the menu names it when it starts (the form itself starts hidden).</summary>
    public static AchievementsForm? Instance
    {
        get => InstanceSlot<AchievementsForm>.Get();
        internal set => InstanceSlot<AchievementsForm>.Set(value);
    }

    public override bool ClosesOnBack => true;

    protected override void Awake() => appearMode = AppearMode.Alpha;

    protected override void Update()
    {
        if (!OpenedThisFrame && BackKey.TakeFor(this)) Hide();
        OnUpdate();
    }

    /// <summary>Shows the running scene's achievements screen; false when the scene has none.</summary>
    public static bool Open(IReadOnlyDictionary<string, double> recorded)
    {
        if (Instance is not { } form || !Component.IsAlive(form)) return false;
        form.Show(recorded);
        return true;
    }

    public static bool Reached(Entry entry, IReadOnlyDictionary<string, double> recorded)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(recorded);
        if (recorded.TryGetValue(entry.Id(), out double percent) && percent >= 100) return true;
        return LevelStars.BestTime(entry.Level) > 0 || ApplicationService.Instance.GameProgress.MaxEverPlayedLevel > entry.Level;
    }

    public void Show(IReadOnlyDictionary<string, double> recorded)
    {
        Show();
        int reached = 0;
        for (int i = 0; i < All.Count; i++)
        {
            var entry = All[i];
            bool done = Reached(entry, recorded);
            if (done) reached++;
            if (Transform.Find("list/a" + (i + 1).ToString(CultureInfo.InvariantCulture)) is not { } row) continue;
            SetText(row, "title", entry.Title);
            SetText(row, "task", entry.Task);
            if (row.Find("icon")?.SceneObject.GetComponent<Image>() is { } icon) icon.Color = done ? ReachedTint : NotYetTint;
            row.Find("reached")?.SceneObject.SetActive(done);
            row.Find("notYet")?.SceneObject.SetActive(!done);
        }
        SetText(Transform, "count", string.Create(CultureInfo.InvariantCulture, $"{reached} of {All.Count} reached"));
    }

    private static void SetText(Transform parent, string child, string value)
    {
        if (parent.Find(child)?.SceneObject.GetComponent<Text>() is { } text) text.Content = value;
    }
}
