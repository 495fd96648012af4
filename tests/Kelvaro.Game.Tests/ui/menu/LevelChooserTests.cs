/*
 * Checks how the level chooser presents stored progress and how a locked tile reacts to a tap. The
 * tests build their world through one helper, which writes the preferences before the menu scene
 * starts and then opens the chooser, so the tiles are read as the game drew them from storage. One
 * test compares lock, stars, best time, glow and tint with a table of saves. The other two follow
 * a tile's anchored position through its shake, once to the end and once cut short by closing the
 * chooser.
 */
using Common.GUI;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Tests.ui.menu;

public sealed class LevelChooserTests
{
    private const string Levels = "Canvas/LevelChooser/levels/";

    /// <summary>
    /// The 0.6 s are 36 frames, enough to pass the first half second after opening, in which the
    /// chooser ignores a press.
    /// </summary>
    private static ContentWorld Chooser(int maxEver, params (int Level, float Best)[] best)
    {
        var w = ContentWorld.Start("MainMenu", p =>
        {
            p.SetInt("MaxEverPlayedLevel", maxEver);
            p.SetInt("DifficultyLevel", (int)GameSettings.Difficulty.Normal);
            foreach (var (level, time) in best) p.SetFloat(LevelStars.BestTimeKey(level), time);
        });
        w.Step();
        w.Get<Kelvaro.GUI.MainMenu>("Canvas").OnChooseLevel();
        w.StepSeconds(0.6f);
        return w;
    }

    /// <summary>
    /// Gives -1 when the whole star row is hidden, which keeps a locked level apart from an open
    /// one with 0 stars.
    /// </summary>
    private static int StarsShown(ContentWorld w, int level) =>
        !w.Object($"{Levels}l{level}/stars").ActiveSelf ? -1
        : Enumerable.Range(1, 3).Count(k => w.Object($"{Levels}l{level}/stars/star{k}/on").ActiveSelf);

    /// <summary>
    /// Level 1 counts as unlocked without looking up a lock object for it.
    /// </summary>
    private static bool Locked(ContentWorld w, int level) => level > 1 && w.Object($"{Levels}l{level}/lock").ActiveSelf;

    public static TheoryData<int, (int, float)[], int[], int> Progress => new()
    {
        // reached level 4: three levels done at three, two and one star, the fourth not yet
        { 4, [(1, 40f), (2, 60f), (3, 95f)], [3, 2, 1, 0], 4 },
        // every open level done: nothing glows
        { 2, [(1, 80f), (2, 44f)], [1, 3], 0 },
        // a new game
        { 1, [], [0], 1 },
        // level 2 done but level 1's time was lost: the first open level without a time is the one to play
        { 3, [(2, 44f)], [0, 3, 0], 1 },
    };

    /// <summary>
    /// The stars array needs entries only up to maxEver, as locked levels expect -1 instead. A
    /// glowing value of 0 matches no level, so no tile may glow.
    /// </summary>
    [Theory]
    [MemberData(nameof(Progress))]
    public void The_tiles_show_the_stored_progress(int maxEver, (int, float)[] best, int[] stars, int glowing)
    {
        using var w = Chooser(maxEver, best);
        var times = best.ToDictionary(b => b.Item1, b => b.Item2);
        for (int level = 1; level <= 9; level++)
        {
            bool open = level <= maxEver;
            Assert.Equal(!open, Locked(w, level));
            Assert.Equal(open ? stars[level - 1] : -1, StarsShown(w, level));
            string time = w.Get<Text>($"{Levels}l{level}/best").Content ?? "";
            Assert.Equal(open && times.TryGetValue(level, out float t) ? $"{t:0} s" : "", time);
            Assert.Equal(level == glowing, w.Object($"{Levels}l{level}/glow").ActiveSelf);
            var face = w.Get<Image>($"{Levels}l{level}").Color;
            Assert.Equal(open ? Color.White : LevelChooser.LockedTint, face);
        }
    }

    [Fact]
    public void A_tap_on_a_locked_tile_shakes_it_with_a_sound_and_leaves_the_chooser_open()
    {
        using var w = Chooser(2, (1, 40f));
        var tile = w.Get<RectTransform>(Levels + "l5");
        var home = tile.AnchoredPosition;
        w.Click(Levels + "l5");
        Assert.Equal(1, w.Count(GameSounds.Locked));
        Assert.Contains("LevelChooser selectedBtn locked!", w.LogLines);

        float widest = 0;
        bool left = false, right = false;
        // The offset is read before each frame runs, so the first sample is the position right
        // after the tap.
        for (int i = 0; i < LevelChooser.ShakeSeconds * 60; i++)
        {
            float dx = tile.AnchoredPosition.X - home.X;
            Assert.Equal(home.Y, tile.AnchoredPosition.Y);
            widest = Math.Max(widest, Math.Abs(dx));
            left |= dx < -1;
            right |= dx > 1;
            w.Step();
        }
        Assert.True(left && right, "it swings both ways");
        // Sampling once a frame can miss the exact peak, hence a range from half to the full
        // distance.
        Assert.InRange(widest, LevelChooser.ShakeDistance / 2, LevelChooser.ShakeDistance);
        w.Step(2);
        Assert.Equal(home, tile.AnchoredPosition);
        Assert.True(w.Get<BaseForm>("Canvas/LevelChooser").Visible);
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
        Assert.Equal(1, w.Count(GameSounds.Locked));
    }

    [Fact]
    public void A_tile_closed_mid_shake_is_back_in_its_place()
    {
        using var w = Chooser(1);
        var tile = w.Get<RectTransform>(Levels + "l9");
        var home = tile.AnchoredPosition;
        w.Click(Levels + "l9");
        w.Step(4);
        // Proves the shake was under way; otherwise the last check would pass on a tile that never
        // moved.
        Assert.NotEqual(home, tile.AnchoredPosition);
        w.Get<LevelChooser>("Canvas/LevelChooser").GotoMainMenu();
        // No frame runs after closing, so GotoMainMenu itself has to put the tile back.
        Assert.Equal(home, tile.AnchoredPosition);
    }
}
