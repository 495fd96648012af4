/*
 * Tests that the toggles of a ToggleGroup exclude each other, both when clicked and when changed
 * from code. GroupWorld builds three toggles that report to one Listener, Click sends a press and
 * a release through the input, and States packs the result into a short string to compare.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class ToggleTests
{
    public sealed class Listener : Behaviour
    {
        /// <summary>
        /// Static, so the tests can read it without finding the instance the scene made. It
        /// outlives a world, so GroupWorld has to empty it.
        /// </summary>
        public static readonly List<string> Calls = new();

        /// <summary>
        /// The name is that of the selected object at the time of the call, not of the toggle that
        /// changed: when a click on b switches a off, the entry is "b:False".
        /// </summary>
        public void Changed(bool on) => Calls.Add($"{EventSystem.CurrentSelected?.Name}:{on}");
    }

    /// <summary>Three toggles side by side in one group; "a" starts on. Each has a check mark child "mark".</summary>
    private static TestWorld GroupWorld(bool allowSwitchOff)
    {
        // Cleared before the world is built, so a notification raised while the scene loads would
        // still show up in the counts.
        Listener.Calls.Clear();
        string Toggle(string name, float x, bool on) => UiScene.Widget(name, UiScene.Box(x, 0, 80),
            UiScene.Image + "," + $$"""
                { "type": "Toggle", "IsOn": {{(on ? "true" : "false")}}, "Group": { "ref": "ui/choices" }, "Graphic": { "ref": "ui/choices/{{name}}/mark" },
                  "OnValueChanged": [ { "Target": { "ref": "listener" }, "Method": "Changed" } ] }
                """,
            UiScene.Widget("mark", UiScene.Box(0, 0, 20), UiScene.Image));
        return UiScene.World(
            """{ "name": "listener", "components": [ { "type": "Listener" } ] },""" +
            UiScene.Canvas("ui", UiScene.Widget("choices", """ "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] """,
                $$"""{ "type": "ToggleGroup", "AllowSwitchOff": {{(allowSwitchOff ? "true" : "false")}} }""",
                Toggle("a", -200, true) + "," + Toggle("b", 0, false) + "," + Toggle("c", 200, false))),
            r => r.Register<Listener>());
    }

    private static void Click(TestWorld w, float x)
    {
        // The canvas centre is at (640, 360) and x is the offset from it. The boxes are 80 wide,
        // so 0 lands in the middle of b.
        w.Input.PointerDown(0, new Vector2(640 + x, 360));
        w.Step();
        w.Input.PointerUp(0);
        w.Step();
    }

    private static string States(TestWorld w) => string.Concat(new[] { "a", "b", "c" }.Select(n =>
    {
        var t = w.Object(n).GetComponent<Toggle>()!;
        bool mark = w.Object(n).Transform.Find("mark")!.SceneObject.ActiveSelf;
        // Two characters per toggle, in the order a, b, c: "1*0.0." means only a is on and only
        // its mark is active.
        return (t.IsOn ? "1" : "0") + (mark ? "*" : ".");
    }));

    [Theory]
    [InlineData(false, "0.1*0.", "0.1*0.")]
    [InlineData(true, "0.1*0.", "0.0.0.")]
    public void Toggles_of_a_group_are_exclusive_and_the_one_on_may_only_switch_off_when_allowed(bool allowSwitchOff, string afterFirst, string afterSecond)
    {
        using var w = GroupWorld(allowSwitchOff);
        Assert.Equal("1*0.0.", States(w)); // the check marks follow the states from the start
        Click(w, 0);
        Assert.Equal(afterFirst, States(w));
        Assert.Equal(["b:False", "b:True"], Listener.Calls); // a went off (while b was selected), then b on
        Click(w, 0);
        Assert.Equal(afterSecond, States(w));
        // A refused switch-off notifies nobody, so the count stays at 2; an allowed one adds b's
        // own change as the third.
        Assert.Equal(allowSwitchOff ? 3 : 2, Listener.Calls.Count);
    }

    [Fact]
    public void Turning_a_toggle_on_from_code_turns_the_others_of_its_group_off()
    {
        using var w = GroupWorld(false);
        w.Object("c").GetComponent<Toggle>()!.IsOn = true;
        Assert.Equal("0.0.1*", States(w));
        w.Object("b").GetComponent<Toggle>()!.SetIsOnWithoutNotify(true);
        Assert.Equal("0.1*1*", States(w)); // without notification the group is not told either
        // The two calls are a going off and c going on; SetIsOnWithoutNotify added none.
        Assert.Equal(2, Listener.Calls.Count);
    }
}
