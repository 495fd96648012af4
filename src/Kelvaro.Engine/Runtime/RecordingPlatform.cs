namespace Kelvaro.Engine.Runtime;

/// <summary>The platform of headless runs and tests: remembers what was asked of it.</summary>
public sealed class RecordingPlatform : IPlatformServices
{
    public List<Uri> OpenedUrls { get; } = new();

    public List<string> Notices { get; } = new();

    /// <summary>Every fullscreen request, in order.</summary>
    public List<bool> FullscreenRequests { get; } = new();

    public string? Clipboard { get; private set; }

    public bool IsFullscreen { get; set; }

    public void OpenUrl(Uri url) => OpenedUrls.Add(url);

    public void SetClipboard(string text) => Clipboard = text;

    public void ShowNotice(string text) => Notices.Add(text);

    public void RequestFullscreen(bool fullscreen)
    {
        FullscreenRequests.Add(fullscreen);
        IsFullscreen = fullscreen;
    }
}
