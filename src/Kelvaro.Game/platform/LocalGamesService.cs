namespace Kelvaro.Platform;

/// <summary>
/// The desktop's games service: progress is recorded for the run; its achievements screen is the menu's own
/// (<see cref="GUI.AchievementsForm"/>), or a short notice in a scene without one.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    private readonly Dictionary<string, double> progress = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, double> Progress => progress;

    public int ScreensShown { get; private set; }

    public void ReportProgress(string achievementId, double percent, Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (string.IsNullOrEmpty(achievementId))
        {
            completed(false);
            return;
        }
        progress[achievementId] = Math.Max(percent, progress.GetValueOrDefault(achievementId));
        completed(true);
    }

    public void ShowAchievementsUI()
    {
        ScreensShown++;
        if (GUI.AchievementsForm.Open(progress)) return;
        int done = progress.Values.Count(p => p >= 100);
        App.ShowNotice(done == 0 ? "Achievements: none unlocked yet" : $"Achievements: {done} unlocked");
    }
}
