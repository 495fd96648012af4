/*
 * Reads the preference store into fields when the run's single instance is first requested, and
 * answers later reads from those fields. Each property setter updates its field and then calls
 * Save, which writes the three values together. Assigning a public field directly skips that
 * write, so the change is stored only at the next Save, and a Load before then overwrites it.
 */
using Kelvaro.Engine.Runtime;

/// <summary>
/// The player's settings (difficulty, animated backgrounds, a shown-to-user flag), kept in the
/// preference store; every change stores all of them at once.
/// </summary>
public sealed class GameSettings
{
    public enum Difficulty
    {
        Easy = 0,
        Normal = 1,
    }

    public Difficulty difficultyLevel = Difficulty.Easy;

    public bool useDynamicBackgrounds = true;

    public bool everShownToUser;

    private GameSettings()
    {
        useDynamicBackgrounds = true;
        Load();
    }

    public static GameSettings Instance => ProcessState.Of(() => new GameSettings());

    public Difficulty DifficultyLevel
    {
        get => difficultyLevel;
        set
        {
            difficultyLevel = value;
            Save();
        }
    }

    public bool UseDynamicBackgrounds
    {
        get => useDynamicBackgrounds;
        set
        {
            useDynamicBackgrounds = value;
            Save();
        }
    }

    public bool EverShownToUser
    {
        get => everShownToUser;
        set
        {
            everShownToUser = value;
            Save();
        }
    }

    public void Load()
    {
        difficultyLevel = (Difficulty)Prefs.GetInt("DifficultyLevel", 0);
        // Only a stored 1 reads as true: a missing key defaults to 1, while 0 or 2 gives false.
        useDynamicBackgrounds = Prefs.GetInt("UseDynamicBackgrounds", 1) == 1;
        everShownToUser = Prefs.GetInt("EverShownToUser", 1) == 1;
    }

    public void Save()
    {
        Prefs.SetInt("DifficultyLevel", (int)difficultyLevel);
        Prefs.SetInt("UseDynamicBackgrounds", useDynamicBackgrounds ? 1 : 0);
        Prefs.SetInt("EverShownToUser", everShownToUser ? 1 : 0);
    }
}
