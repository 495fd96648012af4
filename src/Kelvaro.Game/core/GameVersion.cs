using System.Reflection;

/// <summary>The game's version as the build gives it (<c>Version</c> in Directory.Build.props), for the main menu and bug reports.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "";
}
