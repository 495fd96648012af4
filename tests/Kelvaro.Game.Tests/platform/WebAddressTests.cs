using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Game.Tests.platform;

public sealed class WebAddressTests
{
    [Theory]
    [InlineData("https://store.example.com/store/apps/details?id=com.example.kelvaro", true)]
    [InlineData("http://apps.example.org/application/kelvaro", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=com.example.kelvaro", false)]
    [InlineData("store.example.com/no-scheme", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_reach_the_desktop(string url, bool opened)
    {
        using var w = GameWorld.Create();
        var platform = (RecordingPlatform)w.Runtime.Platform;
        Assert.Equal(opened, App.OpenUrl(url));
        if (opened)
        {
            Assert.Equal(url, Assert.Single(platform.OpenedUrls).OriginalString);
            Assert.Empty(w.Log.Entries);
        }
        else
        {
            Assert.Empty(platform.OpenedUrls);
            Assert.Equal($"Refused to open '{url}': only http and https addresses are opened.", Assert.Single(w.Log.Entries).Text);
        }
    }
}
