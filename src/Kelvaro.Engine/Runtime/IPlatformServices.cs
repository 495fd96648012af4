namespace Kelvaro.Engine.Runtime;

/// <summary>What the game needs from the desktop beyond drawing and sound.</summary>
public interface IPlatformServices
{
    /// <summary>Opens a web address (already checked to be http or https) with the desktop's default handler.</summary>
    void OpenUrl(Uri url);

    void SetClipboard(string text);

    /// <summary>A short message shown over the game for a few seconds.</summary>
    void ShowNotice(string text);

    /// <summary>Whether the game fills the screen, or will once the last request is carried out.</summary>
    bool IsFullscreen { get; }

    /// <summary>Asks for fullscreen or a window; the host switches between frames (a platform without windows only remembers it).</summary>
    void RequestFullscreen(bool fullscreen);
}
