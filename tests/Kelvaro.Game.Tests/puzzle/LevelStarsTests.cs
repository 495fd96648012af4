namespace Kelvaro.Game.Tests.puzzle;

public sealed class LevelStarsTests
{
    [Theory]
    // level 1 gives 90 s on Normal and 180 s on Easy; level 9 gives 150 s on Normal
    [InlineData(1, 45f, GameSettings.Difficulty.Normal, 3)]
    [InlineData(1, 45.1f, GameSettings.Difficulty.Normal, 2)]
    [InlineData(1, 67.5f, GameSettings.Difficulty.Normal, 2)]
    [InlineData(1, 67.6f, GameSettings.Difficulty.Normal, 1)]
    [InlineData(1, 89f, GameSettings.Difficulty.Normal, 1)]
    [InlineData(1, 90f, GameSettings.Difficulty.Easy, 3)]
    [InlineData(1, 135f, GameSettings.Difficulty.Easy, 2)]
    [InlineData(9, 75f, GameSettings.Difficulty.Normal, 3)]
    [InlineData(9, 76f, GameSettings.Difficulty.Normal, 2)]
    // no best time, or none a player could have made
    [InlineData(1, 0f, GameSettings.Difficulty.Normal, 0)]
    [InlineData(1, -3f, GameSettings.Difficulty.Normal, 0)]
    [InlineData(1, float.NaN, GameSettings.Difficulty.Normal, 0)]
    [InlineData(1, float.PositiveInfinity, GameSettings.Difficulty.Normal, 0)]
    [InlineData(0, 10f, GameSettings.Difficulty.Normal, 0)]
    // a damaged store's difficulty counts as Easy
    [InlineData(1, 135f, (GameSettings.Difficulty)7, 2)]
    public void Stars_come_from_the_best_time_against_the_level_s_limit(int level, float best, GameSettings.Difficulty difficulty, int stars)
    {
        Assert.Equal(stars, LevelStars.For(level, best, difficulty));
        if (stars > 0 && Enum.IsDefined(difficulty))
        {
            float limit = LevelTimings.GetTime(difficulty, level);
            Assert.Equal(stars == 3, best <= LevelStars.ThreeStarShare * limit);
        }
    }
}
