/*
 * Pins the limits that LevelTimings.GetTime returns for sampled levels, with Easy at twice Normal,
 * and the exception that a bad level or difficulty brings.
 */
using Kelvaro;

namespace Kelvaro.Game.Tests.puzzle;

public sealed class LevelTimingsTests
{
    [Theory]
    [InlineData(0, 90)]
    [InlineData(1, 90)]
    [InlineData(2, 90)]
    [InlineData(3, 100)]
    [InlineData(4, 110)]
    [InlineData(5, 120)]
    [InlineData(6, 130)]
    [InlineData(7, 120)] // less than level 6
    [InlineData(8, 150)]
    [InlineData(9, 150)]
    [InlineData(10, 90)]
    [InlineData(50, 90)]
    [InlineData(99, 90)]
    public void Each_level_has_its_time_and_easy_gives_twice_as_long(int level, float normal)
    {
        Assert.Equal(normal, LevelTimings.GetTime(GameSettings.Difficulty.Normal, level));
        Assert.Equal(2 * normal, LevelTimings.GetTime(GameSettings.Difficulty.Easy, level));
    }

    /// <summary>
    /// Together with the rows for 0 and 99 above, -1 and 100 fix both ends of the valid range.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.Difficulty.Normal, 100)]
    [InlineData(GameSettings.Difficulty.Normal, -1)]
    [InlineData(GameSettings.Difficulty.Easy, 100)]
    [InlineData(GameSettings.Difficulty.Easy, -1)]
    public void An_index_outside_the_table_fails(GameSettings.Difficulty d, int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelTimings.GetTime(d, level));

    /// <summary>
    /// Level 1 is valid, so only the undefined difficulty can fail here, and it fails as a missing
    /// key, not as a range error.
    /// </summary>
    [Fact]
    public void A_difficulty_without_a_table_fails() =>
        Assert.Throws<KeyNotFoundException>(() => LevelTimings.GetTime((GameSettings.Difficulty)5, 1));
}
