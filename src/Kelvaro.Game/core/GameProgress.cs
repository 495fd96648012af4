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

    public int TotalEnemies;

    public int lives = DefaultLives;

    public int StartingLevelLives = DefaultLives;

    public GameProgress()
    {
        LastLevel = Prefs.GetInt("LastLevel", 1);
        MaxEverPlayedLevel = Prefs.GetInt("MaxEverPlayedLevel", LastLevel);
        lives = DefaultLives;
        StartingLevelLives = DefaultLives;
    }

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
        LastLevel = level;
        Prefs.SetInt("LastLevel", level);
        if (LastLevel > MaxEverPlayedLevel) SaveMaxEverPlayedLevel(LastLevel);
    }

    public void SaveMaxEverPlayedLevel(int level)
    {
        MaxEverPlayedLevel = level;
        Prefs.SetInt("MaxEverPlayedLevel", level);
    }

    public void ResetLevelScore()
    {
        KilledEnemies = 0;
        Score = 0;
    }

    public void ResetLives()
    {
        lives = DefaultLives;
        StartingLevelLives = DefaultLives;
    }
}
