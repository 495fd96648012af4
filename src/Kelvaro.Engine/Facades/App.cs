using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Facades;

/// <summary>The application: quitting, web addresses, fullscreen, configuration values.</summary>
public static class App
{
    public static bool IsHeadless => EngineRuntime.Current.Headless;

    /// <summary>The window was opened for developers (--dev): game code may draw its developer panels.</summary>
    public static bool DeveloperOverlays => EngineRuntime.Current.DeveloperOverlays;

    public static void Quit() => EngineRuntime.Current.RequestQuit();

    /// <summary>Opens an http or https address; anything else is refused with a warning.</summary>
    public static bool OpenUrl(string url)
    {
        var rt = EngineRuntime.Current;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            rt.Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        rt.Platform.OpenUrl(uri);
        return true;
    }

    /// <summary>A configuration value from project.json, or the fallback.</summary>
    public static string Config(string key, string fallback = "") => EngineRuntime.Current.Content.Project.ConfigValue(key, fallback);

    public static void SetClipboard(string text) => EngineRuntime.Current.Platform.SetClipboard(text);

    public static void ShowNotice(string text) => EngineRuntime.Current.Platform.ShowNotice(text);

    /// <summary>Whether the game fills the screen (or is about to).</summary>
    public static bool IsFullscreen => EngineRuntime.Current.Platform.IsFullscreen;

    /// <summary>Asks the host for fullscreen or a window; it switches before the next frame.</summary>
    public static void SetFullscreen(bool fullscreen) => EngineRuntime.Current.Platform.RequestFullscreen(fullscreen);
}
