/*
 * Checks which addresses App.OpenUrl passes on to the platform and which it refuses. Each case
 * runs in a fresh world whose platform records opened addresses, so the return value, the recorded
 * list and the log can be compared together.
 */
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Game.Tests.platform;

public sealed class WebAddressTests
{
    /// <summary>
    /// Scheme and host decide. Capitals in the scheme, a space in the path and shell characters in
    /// the query are accepted, while a missing host, a space inside the host or port 99999, above
    /// the limit of 65535, is refused.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/store/apps/details?id=com.example.kelvaro", true)]
    [InlineData("http://apps.example.org/application/kelvaro", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=com.example.kelvaro", false)]
    [InlineData("store.example.com/no-scheme", false)]
    [InlineData("", false)]
    [InlineData("HTTPS://Store.Example.com/store/apps/details?id=com.example.kelvaro", true)]
    [InlineData("https://store.example.com/search?q=$(reboot)`id`;|&", true)]
    [InlineData("https://store.example.com/a b", true)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\\\server\\share", false)]
    [InlineData("file://server/share", false)]
    [InlineData("data:text/html,<b>hi</b>", false)]
    [InlineData("ftp://store.example.com/x", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("https://", false)]
    [InlineData("https:///no-host", false)]
    [InlineData("http:store.example.com", false)]
    [InlineData("https:\\\\store.example.com", true)] // read as https://store.example.com/
    [InlineData("https://store.example.com:99999/", false)]
    [InlineData("https://exa mple.com/", false)]
    [InlineData("-https://store.example.com/", false)]
    public void Only_http_and_https_addresses_reach_the_desktop(string url, bool opened)
    {
        using var w = GameWorld.Create();
        var platform = (RecordingPlatform)w.Runtime.Platform;
        Assert.Equal(opened, App.OpenUrl(url));
        if (opened)
        {
            // OriginalString is the text as given, so this also shows that capitals and spaces
            // arrive unchanged.
            Assert.Equal(url, Assert.Single(platform.OpenedUrls).OriginalString);
            Assert.Empty(w.Log.Entries);
        }
        else
        {
            // A refusal returns false without throwing, and leaves exactly one log entry quoting
            // the address, even an empty one.
            Assert.Empty(platform.OpenedUrls);
            Assert.Equal($"Refused to open '{url}': only http and https addresses are opened.", Assert.Single(w.Log.Entries).Text);
        }
    }
}
