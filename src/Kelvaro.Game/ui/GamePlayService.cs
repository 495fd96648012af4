using Kelvaro.Platform;

/// <summary>Achievement reports to the platform's games service, only while the application has marked it active.</summary>
public sealed class GamePlayService : Behaviour
{
    /// <summary>No effect beyond making sure the application service exists.</summary>
    public static void Init() => _ = ApplicationService.Instance;

    public static void ReportProgress(string achievementID)
    {
        if (!ApplicationService.Instance.PlayGamesPlatformActivated)
        {
            Log.Info("Can not ReportProgress,  PlayGamesPlatformActivated = false");
            return;
        }
        GamePlatform.Games.ReportProgress(achievementID, 100.0,
            success => Log.Info("ReportProgress " + achievementID + ", res: " + (success ? "True" : "False")));
    }

    public static void ShowAchievementsUI() => GamePlatform.Games.ShowAchievementsUI();
}
