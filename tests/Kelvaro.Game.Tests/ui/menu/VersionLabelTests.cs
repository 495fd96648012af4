/*
 * Reads the version from Directory.Build.props and checks that the main menu's label shows it
 * after a "v".
 */
using System.Text.RegularExpressions;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Tests.ui.menu;

public sealed class VersionLabelTests
{
    [Fact]
    public void The_main_menu_shows_the_version_the_build_gives()
    {
        string props = File.ReadAllText(Path.Combine(Repository.Root, "Directory.Build.props"));
        string version = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        // A failed match yields an empty group, so it stops here.
        Assert.NotEmpty(version);

        using var w = ContentWorld.Start("MainMenu");
        w.Step();

        Assert.Equal("v" + version, w.Get<Text>("Canvas/versionLbl").Content);
    }
}
