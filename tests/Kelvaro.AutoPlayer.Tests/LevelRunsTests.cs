/*
 * LevelRuns plays the whole batch once in its constructor, and xUnit hands that one fixture to
 * both tests, which only read its two lists. The batch is 9 levels times 5 seeds plus one idle run
 * a level, 54 runs in all.
 */
namespace Kelvaro.AutoPlayer.Tests;

/// <summary>Every level played by the autoplayer and by an idle player, each run in its own process, side by side.</summary>
public sealed class LevelRuns
{
    public const int Levels = 9;
    public const int Seeds = 5;

    public LevelRuns()
    {
        var scenes = Enumerable.Range(1, Levels).Select(n => "Scene" + n).ToList();
        var requests = (from scene in scenes from seed in Enumerable.Range(1, Seeds) select new RunRequest(scene, seed))
            .Concat(scenes.Select(scene => new RunRequest(scene, 1, Idle: true)))
            .ToList();
        var results = Runner.PlayAll(requests, Environment.ProcessorCount);
        // The results are split by their own Idle flag, so the lists do not depend on the order in
        // which they come back.
        Played = results.Where(r => !r.Idle).ToList();
        Idle = results.Where(r => r.Idle).ToList();
    }

    internal IReadOnlyList<RunResult> Played { get; }

    internal IReadOnlyList<RunResult> Idle { get; }
}

public sealed class LevelRunsTests(LevelRuns runs) : IClassFixture<LevelRuns>
{
    [Fact]
    public void The_autoplayer_wins_every_level_on_Normal_with_a_quarter_of_the_time_left()
    {
        // The count comes first because a missing run would not appear among the failed ones.
        Assert.Equal(LevelRuns.Levels * LevelRuns.Seeds, runs.Played.Count);
        var failed = runs.Played.Where(r => r.Outcome != Outcome.Won || r.Difficulty != "Normal" || r.TimeLimit <= 0 || r.PercentLeft < 25).ToList();
        Assert.True(failed.Count == 0, "runs not won with 25 % of the time left:\n" + string.Join('\n', failed.Select(r => r.Line()))
            + "\n" + Program.Table(runs.Played));
    }

    [Fact]
    public void An_idle_player_loses_every_level_when_the_time_runs_out()
    {
        Assert.Equal(LevelRuns.Levels, runs.Idle.Count);
        // The limit must be above zero, or a level without a clock would pass as one whose time
        // ran out.
        var failed = runs.Idle.Where(r => r.Outcome != Outcome.Lost || r.TimeLeft > 0 || r.TimeLimit <= 0 || r.Actions != 0).ToList();
        Assert.True(failed.Count == 0, "idle runs that did not run out of time:\n" + string.Join('\n', failed.Select(r => r.Line())));
    }
}
