namespace Kelvaro.Engine.Runtime;

/// <summary>What the game needs from the desktop beyond drawing and sound.</summary>
public interface IPlatformServices
{
    /// <summary>Opens a web address (already checked to be http or https) with the desktop's default handler.</summary>
    void OpenUrl(Uri url);

    void SetClipboard(string text);

    /// <summary>A short message shown over the game for a few seconds.</summary>
    void ShowNotice(string text);
}
