namespace Kelvaro.Platform;

/// <summary>The phone platform's games service: achievement progress and its achievements screen.</summary>
public interface IGamesService
{
    /// <summary>Reports progress (per cent) for an achievement; the callback gets whether it succeeded.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> completed);

    void ShowAchievementsUI();
}
