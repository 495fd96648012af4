/*
 * Builds a table of key pairs on first use and derives from it the dictionary behind ToEngine.
 * DesktopInput looks keys up there both on key-down events and while polling. A key outside the
 * table gives Key.None, which DesktopInput drops.
 */
using Kelvaro.Engine.InputSystem;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Kelvaro.Desktop.Input;

/// <summary>MonoGame keys to the engine's keys. Every engine key has at least one MonoGame key; the keypad doubles the digits.</summary>
public static class KeyMap
{
    /// <summary>
    /// Must stay above lookup: static fields initialise in textual order, and lookup reads this
    /// array.
    /// </summary>
    private static readonly (Keys From, Key To)[] pairs = Build();
    /// <summary>
    /// ToDictionary throws on a repeated From key, so a MonoGame key may be listed only once;
    /// engine keys may repeat.
    /// </summary>
    private static readonly Dictionary<Keys, Key> lookup = pairs.ToDictionary(p => p.From, p => p.To);

    public static IReadOnlyList<(Keys From, Key To)> Pairs => pairs;

    /// <summary>The engine key for a MonoGame key, or <see cref="Key.None"/> when the engine has no such key.</summary>
    public static Key ToEngine(Keys key) => lookup.TryGetValue(key, out var k) ? k : Key.None;

    private static (Keys, Key)[] Build()
    {
        var list = new List<(Keys, Key)>();
        // Adding i relies on both enums numbering A to Z consecutively: i = 2 pairs Keys.C with
        // Key.C. The digit and F1 to F12 loops need the same of their runs.
        for (int i = 0; i < 26; i++) list.Add((Keys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((Keys.D0 + i, Key.D0 + i));
            list.Add((Keys.NumPad0 + i, Key.D0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((Keys.F1 + i, Key.F1 + i));
        list.AddRange(
        [
            (Keys.Escape, Key.Escape), (Keys.Space, Key.Space), (Keys.Enter, Key.Enter), (Keys.Tab, Key.Tab),
            (Keys.Back, Key.Backspace), (Keys.Delete, Key.Delete), (Keys.Insert, Key.Insert),
            (Keys.Home, Key.Home), (Keys.End, Key.End), (Keys.PageUp, Key.PageUp), (Keys.PageDown, Key.PageDown),
            (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
            (Keys.LeftShift, Key.LeftShift), (Keys.RightShift, Key.RightShift),
            (Keys.LeftControl, Key.LeftControl), (Keys.RightControl, Key.RightControl),
            (Keys.LeftAlt, Key.LeftAlt), (Keys.RightAlt, Key.RightAlt),
            (Keys.OemMinus, Key.Minus), (Keys.Subtract, Key.Minus),
            (Keys.OemPlus, Key.Plus), (Keys.Add, Key.Plus),
            (Keys.OemComma, Key.Comma), (Keys.OemPeriod, Key.Period), (Keys.Decimal, Key.Period),
        ]);
        return [.. list];
    }
}
