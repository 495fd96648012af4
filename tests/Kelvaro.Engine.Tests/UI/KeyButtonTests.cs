using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

/// <summary>A button's key clicks the front-most shown button that answers it, and game code then does not see the key.</summary>
public sealed class KeyButtonTests
{
    /// <summary>Notes the clicks it gets and whether game code saw Escape go down.</summary>
    public sealed class Receiver : Behaviour
    {
        public static readonly List<string> Calls = new();

        public void Pressed(string which) => Calls.Add(which);

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) Calls.Add("game saw Escape");
        }
    }

    private static string KeyButton(string name, float x, string key = "Escape", bool active = true, string extra = "") =>
        UiScene.Widget(name, UiScene.Box(x, 0, 80), UiScene.Image + "," +
            $$"""{ "type": "Button", "Key": "{{key}}", "OnClick": [ { "Target": { "ref": "receiver" }, "Method": "Pressed", "Argument": "{{name}}" } ] {{extra}} }""",
            active: active);

    private static TestWorld World(string backChildren, string frontChildren)
    {
        Receiver.Calls.Clear();
        return UiScene.World(
            """{ "name": "receiver", "components": [ { "type": "Receiver" } ] },""" +
            UiScene.Canvas("back", backChildren, order: 0) + "," + UiScene.Canvas("front", frontChildren, order: 5),
            r => r.Register<Receiver>());
    }

    private static List<string> Tap(TestWorld w, Key key)
    {
        Receiver.Calls.Clear();
        w.Input.TapKey(key);
        w.Step();
        return [.. Receiver.Calls];
    }

    [Theory]
    // the higher canvas wins, whatever the order of the objects
    [InlineData("low", "high", "high")]
    // within one canvas the later sibling, drawn on top, wins
    [InlineData("first,second", "", "second")]
    // a hidden, a non-interactable and a disabled button do not answer; the next one does
    [InlineData("low", "high:hidden", "low")]
    [InlineData("low", "high:locked", "low")]
    [InlineData("low", "high:off", "low")]
    // another key's button does not answer
    [InlineData("low:enter", "", "game saw Escape")]
    [InlineData("low:locked", "high:hidden", "game saw Escape")]
    public void Escape_clicks_the_front_most_answering_button_and_game_code_does_not_see_it(string back, string front, string expected)
    {
        using var w = World(Buttons(back, 0), Buttons(front, 200));
        Assert.Equal([expected], Tap(w, Key.Escape));
    }

    [Fact]
    public void The_button_answers_every_press_of_its_key_and_still_clicks_with_the_pointer()
    {
        using var w = World(Buttons("close", 0), "");
        Assert.Equal(["close"], Tap(w, Key.Escape));
        Assert.Equal(["close"], Tap(w, Key.Escape));
        Receiver.Calls.Clear();
        w.Step();
        Assert.Empty(Receiver.Calls);
        w.Input.PointerDown(0, new Vector2(640, 360));
        w.Step();
        w.Input.PointerUp(0);
        w.Step();
        Assert.Equal(["close"], Receiver.Calls);
    }

    /// <summary>"a,b:hidden,c:locked,d:off,e:enter": buttons side by side from <paramref name="x"/>.</summary>
    private static string Buttons(string layout, float x)
    {
        if (layout.Length == 0) return "";
        var parts = layout.Split(',');
        return string.Join(",", parts.Select((p, i) =>
        {
            var bits = p.Split(':');
            string how = bits.Length > 1 ? bits[1] : "";
            return KeyButton(bits[0], x + i * 100, key: how == "enter" ? "Enter" : "Escape", active: how != "hidden",
                extra: how switch { "locked" => ", \"Interactable\": false", "off" => ", \"enabled\": false", _ => "" });
        }));
    }
}
