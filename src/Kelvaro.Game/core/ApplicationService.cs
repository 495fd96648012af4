using Kelvaro.Engine.Runtime;
using Kelvaro.Platform;

/// <summary>
/// The one app-wide object: how many levels there are and how they are named, level loading, pause
/// and resume, and the player's progress. Made on first use; lives for the whole run.
/// </summary>
public sealed class ApplicationService
{
    public static string LevelCoreName = "Scene";

    private bool gamePaused;

    public ReleaseInfo ReleaseInfo;

    public GameProgress GameProgress;

    public DebugSettings DebugSettings;

    public int NumberOfLevels;

    public bool MainMenuUsed;

    public bool PlayGamesPlatformActivated;

    private ApplicationService()
    {
        ReleaseInfo = new ReleaseInfo();
        GameProgress = new GameProgress();
        DebugSettings = new DebugSettings();
        NumberOfLevels = 9;
        ReleaseInfo.ShopName = ReleaseInfo.Shop.Google;
        if (GameProgress.LastLevel > NumberOfLevels) GameProgress.LastLevel = NumberOfLevels;
    }

    public static ApplicationService Instance => ProcessState.Of(() => new ApplicationService());

    public bool GamePaused
    {
        get => gamePaused;
        set => gamePaused = value;
    }

    /// <summary>Starts a level; <paramref name="next"/> and <paramref name="reload"/> are not used.</summary>
    public void LoadLevel(int level, bool next = false, bool reload = false)
    {
        _ = next;
        _ = reload;
        SceneManager.LoadScene(LevelCoreName + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SaveLevelData(level);
        GameProgress.lives = GameProgress.DefaultLives;
        GameProgress.StartingLevelLives = GameProgress.DefaultLives;
        Time.TimeScale = 1;
        GamePaused = false;
        AdvertisingController.Instance?.HideBanner();
    }

    public void ContinueGame()
    {
        if (GameProgress.LastLevel > NumberOfLevels) GameProgress.LastLevel = NumberOfLevels;
        LoadLevel(GameProgress.LastLevel);
    }

    public void ReloadLevel(string caller)
    {
        _ = caller;
        LoadLevel(GameProgress.CurrentLevel);
        Time.TimeScale = 1;
        GamePaused = false;
    }

    public void LoadNextLevel() => LoadLevel(GameProgress.CurrentLevel + 1);

    public void SaveLevelData(int level)
    {
        GameProgress.CurrentLevel = level;
        GameProgress.SaveLastLevel(level);
    }

    public void Pause()
    {
        Time.TimeScale = 0;
        GamePaused = true;
    }

    public void Resume()
    {
        Time.TimeScale = 1;
        GamePaused = false;
    }

    public void ShowMainMenu() => SceneManager.LoadScene("MainMenu");

    public static void SaveLanguage(string lang) => Prefs.SetString("Language", lang);

    public static string LoadLanguage() => Prefs.GetString("Language", "");

    /// <summary>The level number of the running level scene ("Scene12" gives 12).</summary>
    public int GetLevelNumberFromName() =>
        int.Parse(SceneManager.ActiveSceneName.Replace(LevelCoreName, "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The device's Android API level, or -1 (logged) where there is no Android runtime.</summary>
    public int GetSDKLevel()
    {
        try
        {
            var bridge = GamePlatform.Android;
            var cls = bridge.FindClass("android.os.Build$VERSION");
            var field = bridge.GetStaticFieldID(cls, "SDK_INT", "I");
            return bridge.GetStaticIntField(cls, field);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return -1;
        }
    }
}
