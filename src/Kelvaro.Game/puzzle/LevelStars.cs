using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The stars a finished level earns, from its best time against the level's time limit at a difficulty: one for
/// finishing it at all, two within three quarters of the limit, three within half of it, none without a best time.
/// The level chooser shows them; the level-finished form can show the same.
/// </summary>
public static class LevelStars
{
    public const int Most = 3;

    /// <summary>The share of the time limit a best time must stay within for three stars, and for two.</summary>
    public const float ThreeStarShare = 0.5f;

    public const float TwoStarShare = 0.75f;

    public static int For(int level, float bestTime, GameSettings.Difficulty difficulty)
    {
        if (level < 1 || !(bestTime > 0) || !float.IsFinite(bestTime)) return 0;
        // a damaged store's difficulty counts as the default one
        var known = Enum.IsDefined(difficulty) ? difficulty : GameSettings.Difficulty.Easy;
        float limit = LevelTimings.GetTime(known, level);
        if (bestTime <= ThreeStarShare * limit) return 3;
        return bestTime <= TwoStarShare * limit ? 2 : 1;
    }

    /// <summary>The preference key of a level's best time (seconds; 0 or missing: none yet).</summary>
    public static string BestTimeKey(int level) => "BestTime" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored best time of a level, 0 when there is none (or the stored value is no time at all).</summary>
    public static float BestTime(int level)
    {
        float t = Prefs.GetFloat(BestTimeKey(level), 0);
        return t > 0 && float.IsFinite(t) ? t : 0;
    }

    /// <summary>The stars of a level from its stored best time at the chosen difficulty.</summary>
    public static int Stored(int level) => For(level, BestTime(level), GameSettings.Instance.DifficultyLevel);
}
