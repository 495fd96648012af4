using System.Text.Json.Nodes;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests;

/// <summary>
/// The monkey on the real content, in this process: a seed plays to the same dump every time, and the replay it records
/// plays to that dump too (all of it but the monkey's own summary), so a failing seed's command, or its recording, shows
/// the failure again.
/// </summary>
public sealed class MonkeyReplayTests : IDisposable
{
    private readonly TempFolder work = new("kelvaro-monkey-replay-");

    public void Dispose() => work.Dispose();

    private (int Code, string Dump, string Console) Monkey(string scene, int seed, string name, string? record = null)
    {
        string dump = work.PathOf(name + ".json");
        var args = new List<string> { "monkey", "--scene", scene, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--events", "800", "--dump", dump, "--content", ContentWorld.ContentDir };
        if (record is not null) args.AddRange(["--record", record]);
        var console = new StringWriter();
        int code = MonkeyRunner.Run(LaunchOptions.Parse(args), new KelvaroModule(), console, new StringWriter());
        return (code, File.ReadAllText(dump), console.ToString());
    }

    [Theory]
    [InlineData("Scene1", 5)]
    [InlineData("Scene4", 2)]
    [InlineData("MainMenu", 8)]
    public void A_seed_plays_to_the_same_dump_again_and_its_recording_replays_to_it(string scene, int seed)
    {
        string record = work.PathOf("monkey.jsonl");

        var first = Monkey(scene, seed, "first", record);
        var second = Monkey(scene, seed, "second");
        var console = new StringWriter();
        string replayed = work.PathOf("replayed.json");
        int code = ReplayRunner.Run(LaunchOptions.Parse(["replay", record, "--dump", replayed, "--content", ContentWorld.ContentDir]), new KelvaroModule(), console);

        Assert.True(first.Code == 0, first.Console);
        Assert.Equal(first.Dump, second.Dump);
        Assert.True(code == 0, console.ToString());
        var monkey = JsonNode.Parse(first.Dump)!.AsObject();
        var summary = monkey["monkey"]!;
        monkey.Remove("monkey");
        Assert.Equal(monkey.ToJsonString(), JsonNode.Parse(File.ReadAllText(replayed))!.ToJsonString());
        Assert.Equal(800, (int)summary["events"]!);
        Assert.True((long)summary["frames"]! > 3000, summary.ToJsonString());
        Assert.True((long)summary["framesByScene"]![scene]! > 1000, summary.ToJsonString()); // it played the scene it was given
    }
}
