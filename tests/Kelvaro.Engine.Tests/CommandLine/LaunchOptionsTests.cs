using Kelvaro.Engine.CommandLine;

namespace Kelvaro.Engine.Tests.CommandLine;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void A_run_takes_its_scene_script_duration_and_files()
    {
        var o = LaunchOptions.Parse(["run", "--scene", "Scene3", "--script", "s.json", "--seconds", "2.5", "--dump", "d.json", "--seed", "7", "--prefs", "p.json", "--content", "c"]);
        Assert.Equal(LaunchCommand.Run, o.Command);
        Assert.Equal("Scene3", o.Scene);
        Assert.Equal("s.json", o.ScriptFile);
        Assert.Equal(150, o.ExtraFrames);
        Assert.Equal(("d.json", 7, "p.json", "c"), (o.DumpFile, o.Seed, o.PrefsPath, o.ContentDir));
        Assert.Equal(LaunchCommand.Play, LaunchOptions.Parse([]).Command);
        Assert.Equal((1920, 1080), (LaunchOptions.Parse(["--size", "1920x1080"]).Width, LaunchOptions.Parse(["--size", "1920x1080"]).Height));
    }

    [Theory]
    [InlineData("run --frames 10", "run needs --scene NAME")]
    [InlineData("run --scene A", "run needs --seconds S, --frames N or --script FILE")]
    [InlineData("run --scene A --frames 1 --seconds 1", "give --seconds or --frames, not both")]
    [InlineData("run --scene A --frames -3", "--frames needs a whole number (0 or more)")]
    [InlineData("shot --scene A", "shot needs --out FILE.png")]
    [InlineData("play --size huge", "--size needs WIDTHxHEIGHT, for example 1280x720")]
    [InlineData("fly", "unknown command 'fly'")]
    [InlineData("play --wings", "unknown option '--wings'")]
    [InlineData("run --scene", "--scene needs a value")]
    public void Bad_command_lines_say_what_is_wrong(string line, string message)
    {
        var e = Assert.Throws<UsageException>(() => LaunchOptions.Parse(line.Split(' ')));
        Assert.Equal(message, e.Message);
    }
}
