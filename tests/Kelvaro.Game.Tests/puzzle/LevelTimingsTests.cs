using Kelvaro;

namespace Kelvaro.Game.Tests.puzzle;

public sealed class LevelTimingsTests
{
    [Theory]
    [InlineData(GameSettings.Difficulty.Normal, 1, 90)]
    [InlineData(GameSettings.Difficulty.Normal, 3, 100)]
    [InlineData(GameSettings.Difficulty.Easy, 6, 260)]
    [InlineData(GameSettings.Difficulty.Normal, 7, 120)]
    [InlineData(GameSettings.Difficulty.Easy, 9, 300)]
    [InlineData(GameSettings.Difficulty.Normal, 0, 90)]
    [InlineData(GameSettings.Difficulty.Normal, 99, 90)]
    [InlineData(GameSettings.Difficulty.Easy, 50, 180)]
    public void Each_level_and_difficulty_has_its_time(GameSettings.Difficulty d, int level, float seconds) =>
        Assert.Equal(seconds, LevelTimings.GetTime(d, level));

    [Theory]
    [InlineData(100)]
    [InlineData(-1)]
    public void An_index_outside_the_table_fails(int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelTimings.GetTime(GameSettings.Difficulty.Normal, level));

    [Fact]
    public void A_difficulty_without_a_table_fails() =>
        Assert.Throws<KeyNotFoundException>(() => LevelTimings.GetTime((GameSettings.Difficulty)5, 1));
}
