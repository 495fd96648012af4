using Kelvaro.Engine.InputSystem;
using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests.puzzle;

/// <summary>
/// The check that a checked run makes of the level clock: it holds through play, pauses and their ends, whatever frame
/// they fall in, and it catches a clock that strays from the limit less the time the level ran by more than its float
/// steps can round.
/// </summary>
public sealed class LevelClockCheckTests
{
    [Theory]
    [InlineData(0f, null)]
    [InlineData(0.01f, "the level clock of 'Scene1' shows ")]
    [InlineData(-0.01f, "the level clock of 'Scene1' shows ")]
    public void The_clock_counts_exactly_the_unpaused_time_and_a_stray_is_caught(float stray, string? problem)
    {
        using var w = ContentWorld.Start("Scene1");
        var check = new LevelClockCheck();
        string? Frame()
        {
            w.Step();
            return check.AfterFrame(w.Runtime);
        }
        for (int i = 0; i < 600; i++)
        {
            if (i % 97 == 50) w.Input.TapKey(Key.Escape); // the pause form opens and closes on the back key
            Assert.Null(Frame());
        }
        var stats = GameManager.Instance!.Statistics!;
        Assert.InRange(stats.TimeLeft, stats.OrginalTimeLeft - 10f, stats.OrginalTimeLeft - 2f); // it ran, and not all the time

        stats.TimeLeft += stray;
        string? found = Frame();

        if (problem is null) Assert.Null(found);
        else Assert.StartsWith(problem, found, StringComparison.Ordinal);
    }
}
