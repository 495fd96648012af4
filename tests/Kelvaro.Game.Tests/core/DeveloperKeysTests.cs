/*
 * Checks which launch commands turn the developer shortcuts on, and that with them off the keys
 * leave forms, carrot locks and camera alone in a shipped scene.
 */
using Common.GUI;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests.core;

/// <summary>The developer shortcuts (F, O, G, L, Space) are for developers: a player's window has them only with --dev.</summary>
public sealed class DeveloperKeysTests
{
    /// <summary>
    /// The last word of each row is the expected answer. Dropping empty entries matters for the
    /// empty line, which would otherwise be parsed as one empty argument instead of none.
    /// </summary>
    [Theory]
    [InlineData("play", false)]
    [InlineData("play --dev", true)]
    [InlineData("", false)]
    [InlineData("run --scene Scene1 --frames 1", true)]
    [InlineData("shot --out x.png", true)]
    public void Developer_keys_are_on_for_the_tools_and_for_play_only_with_dev(string line, bool on) =>
        Assert.Equal(on, Boot.DeveloperKeysFor(LaunchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries))));

    [Fact]
    public void Without_developer_keys_the_shortcuts_change_nothing()
    {
        using var w = ContentWorld.Start("Scene1");
        w.Runtime.DeveloperKeys = false;
        var camera = w.Object("Main Camera").Transform.Position;
        var carrots = SceneObject.FindAllWithTag("carrot");

        foreach (var key in new[] { Key.F, Key.O, Key.G, Key.L, Key.Space }) w.Key(key);
        w.StepSeconds(1);

        Assert.All(new[] { "levelFinishedForm", "gameOverForm", "gameFinishedForm" }, f => Assert.False(w.Get<BaseForm>("Forms/" + f).Visible));
        Assert.All(carrots, c => Assert.True(GameManager.HasActiveLock(c)));
        Assert.Equal(camera, w.Object("Main Camera").Transform.Position);

        // The counter-check: the same key in the same scene now opens at least one lock, so the
        // quiet first half was due to the setting and not to keys that never arrived.
        w.Runtime.DeveloperKeys = true;
        w.Key(Key.L);
        Assert.Contains(carrots, c => !GameManager.HasActiveLock(c));
    }
}
