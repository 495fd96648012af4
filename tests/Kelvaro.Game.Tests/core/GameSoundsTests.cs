/*
 * Runs the checks on the game's named sounds, first over a temporary content directory in which
 * one sound is spoiled, then over the real content.
 */
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Game.Tests.core;

public sealed class GameSoundsTests
{
    [Theory]
    [InlineData("", 0.5f, null)]
    [InlineData("missing", 0.5f, "sounds/fairy.wav: missing; the game plays the sound \"fairy\"")]
    [InlineData("broken", 0.5f, "sounds/fairy.wav: ")]
    [InlineData("", 4.5f, "sounds/fairy.wav: 4.5 s long; the game's sounds last 0.05 to 4 s")]
    [InlineData("", 0.02f, "sounds/fairy.wav: 0.02 s long; the game's sounds last 0.05 to 4 s")]
    public void Kelvaro_check_reports_a_named_sound_without_a_usable_file(string fault, float fairySeconds, string? expected)
    {
        using var content = new TestContent();
        // Each name gets a valid file of 0.5 s, so that only fairy departs from the rules.
        foreach (string name in GameSounds.Names)
            TestWav.Write(content.Root, $"sounds/{name}.wav", name == GameSounds.Fairy ? fairySeconds : 0.5f);
        string fairy = content.PathOf("sounds/fairy.wav");
        if (fault == "missing") File.Delete(fairy);
        // Thirty bytes end inside the 44-byte header that TestWav writes, so the file exists but
        // cannot be read as a sound.
        if (fault == "broken") File.WriteAllBytes(fairy, File.ReadAllBytes(fairy)[..30]);

        var problems = ContentChecker.Check(content.Root, new KelvaroModule(), out _);

        // Only the start is compared, because the broken case fixes the file name but not the
        // reason that follows it.
        if (expected is null) Assert.Empty(problems);
        else Assert.StartsWith(expected, Assert.Single(problems), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_named_sound_of_the_game_has_its_file()
    {
        var content = Boot.OpenContent(Boot.FindContentDirectory(null), new KelvaroModule());
        Assert.Equal(15, GameSounds.Names.Distinct().Count());
        Assert.Empty(GameSounds.Check(content));
    }
}
