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
        NumberOfLevels = 9;
        ReleaseInfo = new ReleaseInfo();
        GameProgress = new GameProgress(NumberOfLevels);
        DebugSettings = new DebugSettings();
        ReleaseInfo.ShopName = ReleaseInfo.Shop.Google;
        GameProgress.LastLevel = ContinueLevel;
    }

    public static ApplicationService Instance => ProcessState.Of(() => new ApplicationService());

    public bool GamePaused
    {
        get => gamePaused;
        set => gamePaused = value;
    }

    /// <summary>
    /// Starts a level; <paramref name="next"/> and <paramref name="reload"/> are not used. False when its scene cannot be
    /// loaded: the log has the error line, nothing is stored and nothing else changes, so the caller can tell the player.
    /// </summary>
    public bool LoadLevel(int level, bool next = false, bool reload = false)
    {
        _ = next;
        _ = reload;
        if (!SceneManager.LoadScene(LevelCoreName + level.ToString(System.Globalization.CultureInfo.InvariantCulture))) return false;
        SaveLevelData(level);
        GameProgress.lives = GameProgress.DefaultLives;
        GameProgress.StartingLevelLives = GameProgress.DefaultLives;
        Time.TimeScale = 1;
        GamePaused = false;
        AdvertisingController.Instance?.HideBanner();
        return true;
    }

    /// <summary>The level to continue with, within the game's levels (the store holds 10 once all are done).</summary>
    public int ContinueLevel => Math.Clamp(GameProgress.LastLevel, 1, NumberOfLevels);

    public bool ContinueGame()
    {
        GameProgress.LastLevel = ContinueLevel;
        return LoadLevel(GameProgress.LastLevel);
    }

    public bool ReloadLevel(string caller)
    {
        _ = caller;
        if (!LoadLevel(GameProgress.CurrentLevel)) return false;
        Time.TimeScale = 1;
        GamePaused = false;
        return true;
    }

    public bool LoadNextLevel() => LoadLevel(GameProgress.CurrentLevel + 1);

    /// <summary>The level now played; only a level of the game (1 to <see cref="NumberOfLevels"/>) is stored as the one to continue with.</summary>
    public void SaveLevelData(int level)
    {
        GameProgress.CurrentLevel = level;
        if (IsGameLevel(level)) GameProgress.SaveLastLevel(level);
    }

    private bool IsGameLevel(int level) => level >= 1 && level <= NumberOfLevels;

    /// <summary>
    /// A scene finished loading: when it is a level scene, that level is the current one, whatever loaded it (a menu
    /// button, the next-level button, <c>--scene</c>, a script), so its results are recorded under it.
    /// </summary>
    public void FollowLoadedScene(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (!sceneName.StartsWith(LevelCoreName, StringComparison.Ordinal)) return;
        if (int.TryParse(sceneName.AsSpan(LevelCoreName.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level)
            && IsGameLevel(level))
        {
            GameProgress.CurrentLevel = level;
        }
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
