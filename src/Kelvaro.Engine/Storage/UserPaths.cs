namespace Kelvaro.Engine.Storage;

/// <summary>Where the game keeps its files for the current user.</summary>
public static class UserPaths
{
    public const string AppFolder = "kelvaro";

    /// <summary>$XDG_DATA_HOME/kelvaro (or ~/.local/share/kelvaro) on Linux, the local application data folder elsewhere.</summary>
    public static string DataDirectory()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile,
                Environment.SpecialFolderOption.DoNotVerify);
            root = string.IsNullOrEmpty(home) ? Path.GetTempPath() : Path.Combine(home, ".local", "share");
        }
        return Path.Combine(root, AppFolder);
    }

    public static string DefaultPreferencesPath() => Path.Combine(DataDirectory(), "prefs.json");

    /// <summary>
    /// Where what can be made again is kept: $XDG_CACHE_HOME/kelvaro (an absolute one; else ~/.cache/kelvaro) on Linux
    /// and macOS, a cache folder in the local application data folder elsewhere.
    /// </summary>
    public static string CacheDirectory()
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(DataDirectory(), "cache");
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(home) ? Path.Combine(Path.GetTempPath(), AppFolder + "-cache") : Path.Combine(home, ".cache", AppFolder);
    }
}
