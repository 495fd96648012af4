/*
 * Checks what a pointer press, or a scripted click, does to buttons and toggles, from the raw
 * input down to the component method named in the content. ButtonWorld and ToggleRow build the
 * scenes; Click drives the pointer by hand, and Play goes through the script reader and player.
 * Button calls land in the static list Receiver.Calls, which has to be cleared before each world
 * that uses it. The expected positions assume the default 1280×720 screen, with widgets placed
 * from its centre.
 */
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Maths;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class ClickTests
{
    /// <summary>Notes each call as "operation(argument) selected=name".</summary>
    public sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Static because the engine creates the receiver from content, and the test needs the
        /// calls without holding the instance. It outlives a world, hence the Clear in the scene
        /// builders.
        /// </summary>
        public static readonly List<string> Calls = new();

        /// <summary>
        /// Reads the selection at the moment of the call, so the recorded text also shows whether
        /// the button was selected before its handler ran.
        /// </summary>
        private static void Note(string what) => Calls.Add($"{what} selected={EventSystem.CurrentSelected?.Name}");

        public void Plain() => Note("Plain()");

        /// <summary>
        /// Private on purpose: content naming it must be refused.
        /// </summary>
        private void Secret() => Note("Secret()");

        public void WithText(string s) => Note($"WithText({s})");

        public void WithInt(int n) => Note($"WithInt({n})");

        /// <summary>
        /// Invariant formatting keeps 2.5 from becoming "2,5" on a machine whose culture uses a
        /// decimal comma.
        /// </summary>
        public void WithFloat(float f) => Note(string.Create(CultureInfo.InvariantCulture, $"WithFloat({f})"));

        public void WithBool(bool b) => Note($"WithBool({b})");
    }

    /// <summary>
    /// Puts the receiver, the button "play" at the screen centre and a plain image "other" 300 to
    /// its right into one scene. The argument is written as a JSON string even for numbers and
    /// booleans, so the engine has to convert "7" to the parameter's type; null leaves the field
    /// out. Extra fields must bring their own leading comma.
    /// </summary>
    private static TestWorld ButtonWorld(string method, string? argument, string extraButtonFields = "")
    {
        Receiver.Calls.Clear();
        string arg = argument is null ? "" : $", \"Argument\": \"{argument}\"";
        string button = $$"""{ "type": "Button", "OnClick": [ { "Target": { "ref": "receiver" }, "Method": "{{method}}" {{arg}} } ] {{extraButtonFields}} }""";
        return UiScene.World(
            """{ "name": "receiver", "components": [ { "type": "Receiver" } ] },""" +
            UiScene.Canvas("ui",
                UiScene.Widget("play", UiScene.Box(0, 0, 100), UiScene.Image + "," + button) + "," +
                UiScene.Widget("other", UiScene.Box(300, 0, 100), UiScene.Image)),
            r => r.Register<Receiver>());
    }

    /// <summary>
    /// Press, move and release each get a frame of their own, so the UI sees them as separate
    /// events. Without a release point the pointer goes up where it went down.
    /// </summary>
    private static void Click(TestWorld w, Vector2 press, Vector2? release = null)
    {
        w.Input.PointerDown(0, press);
        w.Step();
        if (release is { } r)
        {
            w.Input.PointerMove(0, r);
            w.Step();
        }
        w.Input.PointerUp(0);
        w.Step();
    }

    /// <summary>
    /// Middle of the 1280×720 test screen. The 100-unit button around it covers x 590 to 690 and y
    /// 310 to 410.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Theory]
    [InlineData("Plain", null, "Plain()")]
    [InlineData("WithText", "hello", "WithText(hello)")]
    [InlineData("WithInt", "7", "WithInt(7)")]
    [InlineData("WithFloat", "2.5", "WithFloat(2.5)")]
    [InlineData("WithBool", "true", "WithBool(True)")]
    public void A_click_selects_the_button_then_calls_the_named_operation_on_the_target(string method, string? argument, string expected)
    {
        using var w = ButtonWorld(method, argument);
        Click(w, Centre);
        Assert.Equal([expected + " selected=play"], Receiver.Calls);
        Assert.Equal("play", EventSystem.CurrentSelected?.Name);
    }

    [Fact]
    public void Code_handlers_run_after_the_content_calls()
    {
        using var w = ButtonWorld("Plain", null);
        w.Object("play").GetComponent<Button>()!.Clicked += () => Receiver.Calls.Add("code");
        // (685, 315) lies 5 pixels inside the button's lower-right corner, so the whole rectangle
        // takes the press, not just its middle.
        Click(w, Centre + new Vector2(45, -45));
        Assert.Equal(["Plain() selected=play", "code"], Receiver.Calls);
    }

    [Theory]
    [InlineData(340f, 0f)]   // released over another widget
    [InlineData(0f, 300f)]   // released over nothing
    public void A_press_released_elsewhere_is_no_click(float dx, float dy)
    {
        using var w = ButtonWorld("Plain", null);
        // The first offset ends at (980, 360), inside "other", which spans x 890 to 990; the
        // second ends at (640, 660), where there is no widget.
        Click(w, Centre, Centre + new Vector2(dx, dy));
        Assert.Empty(Receiver.Calls);
        // Selection comes with the completed click, not with the press, so an abandoned press
        // leaves nothing selected.
        Assert.Null(EventSystem.CurrentSelected);
    }

    /// <summary>
    /// Locks the button in two ways: by its own field, and by a CanvasGroup on the canvas above it.
    /// </summary>
    [Theory]
    [InlineData(""", "Interactable": false""", "")]
    [InlineData("", """{ "type": "CanvasGroup", "Interactable": false }""")]
    public void A_locked_button_does_not_react(string buttonFields, string canvasComponent)
    {
        Receiver.Calls.Clear();
        string button = $$"""{ "type": "Button", "OnClick": [ { "Target": { "ref": "receiver" }, "Method": "Plain" } ] {{buttonFields}} }""";
        using var w = UiScene.World(
            """{ "name": "receiver", "components": [ { "type": "Receiver" } ] },""" +
            UiScene.Canvas("ui", UiScene.Widget("play", UiScene.Box(0, 0, 100), UiScene.Image + "," + button), extraComponents: canvasComponent),
            r => r.Register<Receiver>());
        Click(w, Centre);
        Assert.Empty(Receiver.Calls);
    }

    /// <summary>
    /// Content reaches only the public operations of the game's components: not a private one, not the engine's own
    /// members of Behaviour and Component (which would disable, detach or "destroy" the receiver behind the engine's back).
    /// </summary>
    [Theory]
    [InlineData("Secret", null)]
    [InlineData("SetEnabledSilently", "false")]
    [InlineData("CallOnDestroy", null)]
    [InlineData("CallOnDisable", null)]
    [InlineData("Attach", null)]
    [InlineData("CancelInvoke", null)]
    [InlineData("ToString", null)]
    [InlineData("GetHashCode", null)]
    public void A_call_reaches_no_private_or_engine_member(string method, string? argument)
    {
        using var w = ButtonWorld(method, argument);
        // Fetched before the click, so the checks below look at the same instance even if the call
        // had detached it from its object.
        var receiver = w.Object("receiver").GetComponent<Receiver>()!;
        Click(w, Centre);
        Assert.Empty(Receiver.Calls);
        // An empty call list would not reveal an engine member that ran, as those do not write to
        // it. The enabled flag and the owning object would show SetEnabledSilently or Attach
        // having taken effect, and the log line shows that the call was refused.
        Assert.True(receiver.Enabled);
        Assert.Same(w.Object("receiver"), receiver.SceneObject);
        Assert.Contains(w.LogLines, l => l.Contains($"no component of 'receiver' has a public operation '{method}'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_call_to_a_missing_operation_is_a_warning_naming_it()
    {
        using var w = ButtonWorld("Vanish", null);
        Click(w, Centre);
        Assert.Contains(w.LogLines, l => l.Contains("'Vanish'", StringComparison.Ordinal) && l.Contains("'receiver'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_tints_its_image_while_pressed_and_while_the_mouse_is_over_it()
    {
        using var w = ButtonWorld("Plain", null, """, "PressedColor": [0.5, 0.5, 0.5, 1], "HighlightedColor": [0.8, 0.9, 1, 1]""");
        // Collects a fresh draw list each time, because the tint is read from the drawn item and
        // not from the image component.
        Color ImageColor() => w.Runtime.UI.CollectDrawList().OfType<UiImageItem>().First(i => i.Image.Name == "play").Color;
        Assert.Equal(Color.White, ImageColor());
        w.Input.PointerDown(0, Centre);
        w.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), ImageColor());
        w.Input.PointerUp(0);
        w.Step();
        Assert.Equal(new Color(0.8f, 0.9f, 1f, 1f), ImageColor()); // the mouse stays over it
        // Moves the mouse off the button without any press, so only the hover can account for the
        // colour going back to white.
        w.Input.MousePosition = new Vector2(5, 5);
        w.Step();
        Assert.Equal(Color.White, ImageColor());
    }

    [Fact]
    public void A_script_click_on_a_button_by_name_lands_on_its_rectangle()
    {
        using var w = ButtonWorld("Plain", null);
        var actions = ScriptReader.Parse("""{ "actions": [ { "click": "play" } ] }""", "test.json");
        // The player calls back for each frame it needs; passing Step means that an error in game
        // code stops the script with an exception.
        new ScriptPlayer(actions, w.Runtime, w.Input).Run(() => w.Step());
        Assert.Equal(["Plain() selected=play"], Receiver.Calls);
    }

    /// <summary>
    /// A settings row: a 300-wide toggle whose box sits at its left end and whose label (which lets presses through)
    /// fills the rest, over its centre. <paramref name="boxFields"/> go to the box's image; <paramref name="more"/> is a
    /// sibling drawn after the toggle.
    /// </summary>
    private static TestWorld ToggleRow(string boxFields = "", string more = "") =>
        UiScene.World(UiScene.Canvas("ui",
            UiScene.Widget("sound", "\"AnchoredPosition\": [0, 0], \"SizeDelta\": [300, 60]",
                """{ "type": "Toggle", "IsOn": false, "Graphic": { "ref": "ui/sound/box/check" } }""",
                UiScene.Widget("box", UiScene.Box(-125, 0, 40), $$"""{ "type": "Image" {{boxFields}} }""",
                    UiScene.Widget("check", UiScene.Box(0, 0, 24), UiScene.Image)) + "," +
                UiScene.Widget("label", "\"AnchoredPosition\": [25, 0], \"SizeDelta\": [240, 60]", """{ "type": "Text", "Content": "Sound" }""")) +
            (more.Length > 0 ? "," + more : "")));

    /// <summary>
    /// Runs the script to its end before returning, stepping the world as it goes, so a test can
    /// assert straight afterwards.
    /// </summary>
    private static void Play(TestWorld w, string script) =>
        new ScriptPlayer(ScriptReader.Parse(script, "test.json"), w.Runtime, w.Input).Run(() => w.Step());

    [Theory]
    [InlineData("sound")]
    [InlineData("label")] // a part of the toggle clicks the toggle
    public void A_script_click_on_a_toggle_presses_where_the_toggle_catches_the_press_not_on_its_label(string target)
    {
        using var w = ToggleRow();
        var toggle = w.Object("sound").GetComponent<Toggle>()!;

        // The toggle's centre, x 640, lies under the label, which spans 545 to 785 and catches
        // nothing. The press has to land on the box, at 495 to 535, for the toggle to change.
        Play(w, $$"""{ "actions": [ { "click": "{{target}}" } ] }""");

        Assert.True(toggle.IsOn);
        Assert.Equal("sound", EventSystem.CurrentSelected?.Name);
        // A second click turns it off again, which shows that the point is still found once the
        // check mark is on.
        Play(w, """{ "actions": [ { "click": "sound" } ] }""");
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_script_click_finds_the_uncovered_part_of_a_partly_covered_widget()
    {
        // A panel over all of the box but its left quarter: only that strip still takes presses.
        using var w = ToggleRow(more: UiScene.Widget("cover", "\"AnchoredPosition\": [0, 0], \"SizeDelta\": [270, 100]", UiScene.Image));

        // The box spans x 495 to 535 and the cover 505 to 775, so a press must fall between 495
        // and 505; the box's centre, 515, would hit the cover.
        Play(w, """{ "actions": [ { "click": "sound" } ] }""");

        Assert.True(w.Object("sound").GetComponent<Toggle>()!.IsOn);
    }

    [Theory]
    [InlineData(", \"RaycastTarget\": false", false)] // nothing in the toggle catches presses
    [InlineData("", true)]                           // a panel lies over the whole toggle
    public void A_script_click_on_a_widget_no_press_can_reach_stops_the_script_with_a_clear_error(string boxFields, bool covered)
    {
        // The 400-unit cover spans x 440 to 840 and y 160 to 560, beyond the toggle's 490 to 790
        // and 330 to 390 on every side.
        using var w = ToggleRow(boxFields, covered ? UiScene.Widget("cover", UiScene.Box(0, 0, 400), UiScene.Image) : "");

        // The wait comes first so that the failing click is the second action: the message counts
        // actions from one.
        var e = Assert.Throws<ScriptException>(() => Play(w, """{ "actions": [ { "wait": 0.05 }, { "click": "sound" } ] }"""));

        Assert.Equal("action 2 (click 'sound'): no point of 'sound' reaches its Toggle: it is covered, or nothing in it catches presses", e.Message);
        Assert.False(w.Object("sound").GetComponent<Toggle>()!.IsOn);
    }
}
