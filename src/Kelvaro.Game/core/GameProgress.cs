/// <summary>The player's progress: the level to continue with, the highest level reached, kills and lives.</summary>
public sealed class GameProgress
{
    public const int DefaultLives = 5;
    public const int MaxLives = 5;

    public int Score;

    public int LastLevel = 1;

    public int CurrentLevel = 1;

    public int MaxEverPlayedLevel = 1;

    public int KilledEnemies;

    /// <summary>Creatures killed in all the levels finished so far, over every run; stored under "TotalEnemies".</summary>
    public int TotalEnemies;

    public int lives = DefaultLives;

    public int StartingLevelLives = DefaultLives;

    // stored levels are 1 to the number of levels, and one more once the last level is finished ("all done")
    private readonly int highestStored;

    public GameProgress(int numberOfLevels = 9)
    {
        highestStored = numberOfLevels + 1;
        LastLevel = Stored(Prefs.GetInt("LastLevel", 1));
        MaxEverPlayedLevel = Stored(Prefs.GetInt("MaxEverPlayedLevel", LastLevel));
        TotalEnemies = Math.Max(0, Prefs.GetInt("TotalEnemies", 0));
        lives = DefaultLives;
        StartingLevelLives = DefaultLives;
    }

    /// <summary>A level as it may be stored: a damaged or hand-edited file gives no level 0 and none past "all done".</summary>
    private int Stored(int level) => Math.Clamp(level, 1, highestStored);

    /// <summary>Writes above <see cref="MaxLives"/> are ignored.</summary>
    public int Lives
    {
        get => lives;
        set
        {
            if (value <= MaxLives) lives = value;
        }
    }

    public bool IsAlive => lives >= 0;

    public void SaveLastLevel(int level)
    {
        LastLevel = Stored(level);
        Prefs.SetInt("LastLevel", LastLevel);
        if (LastLevel > MaxEverPlayedLevel) SaveMaxEverPlayedLevel(LastLevel);
    }

    public void SaveMaxEverPlayedLevel(int level)
    {
        MaxEverPlayedLevel = Stored(level);
        Prefs.SetInt("MaxEverPlayedLevel", MaxEverPlayedLevel);
    }

    /// <summary>After a finished level has shown its kills: they go into the stored total, and the count starts again.</summary>
    public void ResetLevelScore()
    {
        if (KilledEnemies > 0)
        {
            TotalEnemies = (int)Math.Min(int.MaxValue, (long)TotalEnemies + KilledEnemies);
            Prefs.SetInt("TotalEnemies", TotalEnemies);
        }
        KilledEnemies = 0;
        Score = 0;
    }

    public void ResetLives()
    {
        lives = DefaultLives;
        StartingLevelLives = DefaultLives;
    }
}
