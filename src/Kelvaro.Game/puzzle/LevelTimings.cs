namespace Kelvaro;

/// <summary>The time limit of every level for each difficulty; Easy gives twice the Normal time.</summary>
public sealed class LevelTimings
{
    private static readonly Dictionary<GameSettings.Difficulty, List<float>> timings;
    private static readonly float easyMult;

    static LevelTimings()
    {
        timings = new Dictionary<GameSettings.Difficulty, List<float>>();
        easyMult = 2;
        timings[GameSettings.Difficulty.Easy] = new List<float>();
        timings[GameSettings.Difficulty.Normal] = new List<float>();
        var normal = timings[GameSettings.Difficulty.Normal];
        for (int i = 0; i < 100; i++) normal.Add(90);
        float[] levels = [90, 100, 110, 120, 130, 120, 150, 150];
        for (int i = 0; i < levels.Length; i++) normal[i + 2] = levels[i];
        var easy = timings[GameSettings.Difficulty.Easy];
        for (int i = 0; i < 100; i++) easy.Add(easyMult * normal[i]);
    }

    /// <summary>The seconds for the level at <paramref name="levelIndex"/>; a difficulty or index outside the tables fails.</summary>
    public static float GetTime(GameSettings.Difficulty diff, int levelIndex) => timings[diff][levelIndex];
}
