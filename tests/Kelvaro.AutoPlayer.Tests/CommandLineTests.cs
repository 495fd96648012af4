/*
 * Calls Program directly: wrong arguments must return 64 with the usage text on the error stream,
 * and the result table is built from hand-made results.
 */
namespace Kelvaro.AutoPlayer.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("")]
    [InlineData("--seed 1")]
    [InlineData("--scene")]
    [InlineData("--scene Scene1 --seed one")]
    [InlineData("--scene Scene1 --seeds 5-2")]
    [InlineData("--scene Scene1 --seeds 0")]
    [InlineData("--scene Scene1 --difficulty Hard")]
    [InlineData("--scene Scene1 --seconds -3")]
    [InlineData("--scene Scene1 --seconds NaN")]
    [InlineData("--all --dump x.json")]
    [InlineData("--scene Scene1 --fast")]
    public void A_wrong_command_line_is_refused_before_anything_is_played(string commandLine)
    {
        var error = new StringWriter();
        // Console.Error belongs to the whole process, so the finally puts it back even when the
        // assertion fails.
        var saved = Console.Error;
        Console.SetError(error);
        try
        {
            // Removing empty entries turns the first case into no arguments at all, not one empty
            // argument.
            Assert.Equal(64, Program.Main(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.Contains("usage:", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_table_has_a_row_a_level_and_a_column_a_seed()
    {
        RunResult Won(string scene, int seed, float left) => new(scene, seed, "Normal", false, Outcome.Won, left, 120, 30, 1, null);
        var table = Program.Table([Won("Scene2", 1, 60), Won("Scene2", 2, 30), new RunResult("Scene3", 1, "Normal", false, Outcome.Lost, 0, 100, 80, 0, "time out")]);
        var rows = table.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("| level | limit | seed 1 | seed 2 |", rows[0]);
        // The share is time left over the limit: 60 of 120 s is 50 %, 30 of 120 s is 25 %.
        Assert.Equal("| Scene2 | 120 s | 60.0 s (50 %) | 30.0 s (25 %) |", rows[2]);
        // Scene3 has no run with seed 2, so that cell stays empty.
        Assert.Equal("| Scene3 | 100 s | lost | |", rows[3]);
    }
}
