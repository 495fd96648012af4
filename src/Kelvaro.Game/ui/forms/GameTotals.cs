using System.Globalization;

namespace Kelvaro.GUI;

/// <summary>What a whole game adds up to, from the stored progress: the levels finished, their best times and the creatures.</summary>
public readonly record struct GameTotals(int LevelsFinished, int Levels, float BestTimes, int Creatures)
{
    public static GameTotals Stored()
    {
        var app = ApplicationService.Instance;
        int finished = 0;
        float times = 0;
        for (int level = 1; level <= app.NumberOfLevels; level++)
        {
            float best = LevelStars.BestTime(level);
            if (best <= 0) continue;
            finished++;
            times += best;
        }
        return new GameTotals(finished, app.NumberOfLevels, times, app.GameProgress.TotalEnemies);
    }

    /// <summary>Minutes and seconds ("12:07"), with hours in front from an hour on ("1:02:07"); whole seconds, rounded.</summary>
    public static string Duration(float seconds)
    {
        long s = float.IsFinite(seconds) && seconds > 0 ? (long)Math.Round(seconds) : 0;
        var t = TimeSpan.FromSeconds(s);
        return s >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{(long)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
    }
}
