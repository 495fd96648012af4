/*
 * Checks the table that turns window keys into engine keys from both sides: every engine key
 * except None is reachable, and no window key is listed twice. Several window keys may share an
 * engine key, as the number pad's 7 gives D7.
 */
using Kelvaro.Desktop.Input;
using Kelvaro.Engine.InputSystem;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Kelvaro.Desktop.Tests.Input;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_a_window_key()
    {
        var mapped = KeyMap.Pairs.Select(p => p.To).ToHashSet();
        // Collecting the gaps in a list makes a failure name the keys; adding a value to Key
        // without a pair fails here.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Each_window_key_maps_to_one_engine_key()
    {
        var twice = KeyMap.Pairs.GroupBy(p => p.From).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(twice);
        // None is what ToEngine answers for unmapped keys such as CapsLock, so it must not stand
        // in the table.
        Assert.DoesNotContain(KeyMap.Pairs, p => p.To == Key.None);
    }

    [Theory]
    [InlineData(Keys.A, Key.A)]
    [InlineData(Keys.Z, Key.Z)]
    [InlineData(Keys.D0, Key.D0)]
    [InlineData(Keys.NumPad7, Key.D7)]
    [InlineData(Keys.F12, Key.F12)]
    [InlineData(Keys.Back, Key.Backspace)]
    [InlineData(Keys.Escape, Key.Escape)]
    [InlineData(Keys.OemMinus, Key.Minus)]
    [InlineData(Keys.Add, Key.Plus)]
    [InlineData(Keys.OemPeriod, Key.Period)]
    [InlineData(Keys.RightAlt, Key.RightAlt)]
    [InlineData(Keys.CapsLock, Key.None)]
    [InlineData(Keys.F13, Key.None)]
    public void Maps_keys(Keys from, Key to) => Assert.Equal(to, KeyMap.ToEngine(from));
}
