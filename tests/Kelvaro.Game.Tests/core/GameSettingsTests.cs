/*
 * Checks how GameSettings reads its values from the integer preference store and writes them back.
 * Each test first creates a world whose store is empty or holds one chosen key, and only then goes
 * through GameSettings.Instance.
 */
using Kelvaro.Engine.Facades;

namespace Kelvaro.Game.Tests.core;

public sealed class GameSettingsTests
{
    [Fact]
    public void An_empty_store_gives_easy_backgrounds_on_and_the_shown_flag_true()
    {
        using var w = GameWorld.Create();
        var s = GameSettings.Instance;
        Assert.Equal((GameSettings.Difficulty.Easy, true, true), (s.DifficultyLevel, s.UseDynamicBackgrounds, s.EverShownToUser));
    }

    [Fact]
    public void Changing_one_setting_stores_all_three()
    {
        using var w = GameWorld.Create(prefs: p => p.SetInt("DifficultyLevel", 1));
        GameSettings.Instance.UseDynamicBackgrounds = false;
        // The fallback of -1 cannot be mistaken for a written value. EverShownToUser was not
        // stored beforehand, so its 1 shows that the default of true was written out along with
        // the change.
        Assert.Equal((0, 1, 1), (Prefs.GetInt("UseDynamicBackgrounds", -1), Prefs.GetInt("DifficultyLevel", -1), Prefs.GetInt("EverShownToUser", -1)));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_stored_boolean_is_true_only_for_one(int stored, bool expected)
    {
        using var w = GameWorld.Create(prefs: p => p.SetInt("UseDynamicBackgrounds", stored));
        Assert.Equal(expected, GameSettings.Instance.UseDynamicBackgrounds);
    }

    [Fact]
    public void A_stored_difficulty_outside_the_enumeration_is_kept_as_it_is()
    {
        using var w = GameWorld.Create(prefs: p => p.SetInt("DifficultyLevel", 7));
        Assert.Equal(7, (int)GameSettings.Instance.difficultyLevel);
    }
}
