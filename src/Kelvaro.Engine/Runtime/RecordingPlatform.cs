namespace Kelvaro.Engine.Runtime;

/// <summary>The platform of headless runs and tests: remembers what was asked of it.</summary>
public sealed class RecordingPlatform : IPlatformServices
{
    public List<Uri> OpenedUrls { get; } = new();

    public List<string> Notices { get; } = new();

    public string? Clipboard { get; private set; }

    public void OpenUrl(Uri url) => OpenedUrls.Add(url);

    public void SetClipboard(string text) => Clipboard = text;

    public void ShowNotice(string text) => Notices.Add(text);
}
