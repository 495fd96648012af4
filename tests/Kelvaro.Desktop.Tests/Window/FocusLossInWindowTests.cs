using Kelvaro.Desktop.Tests.Support;

namespace Kelvaro.Desktop.Tests.Window;

/// <summary>
/// The real window playing, driven by xdotool: a press on a button, the focus taken away while the button is held, the
/// button let go, the focus given back. The button hides a red square when clicked; the developer's screenshot (F12)
/// shows whether it did.
/// </summary>
public sealed class FocusLossInWindowTests : IClassFixture<WindowEnvironment>, IDisposable
{
    private const string Scene = """
        {
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
              "components": [ { "type": "Camera", "OrthographicSize": 5, "BackgroundColor": "#204060" } ] },
            { "name": "Canvas", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ],
              "children": [
                { "name": "flag", "layer": "UI", "components": [
                  { "type": "RectTransform", "AnchorMin": [0, 1], "AnchorMax": [0, 1], "Pivot": [0, 1], "SizeDelta": [200, 200] },
                  { "type": "Image", "Color": "#ff0000", "RaycastTarget": false } ] },
                { "name": "press", "layer": "UI", "components": [
                  { "type": "RectTransform", "SizeDelta": [300, 200] }, { "type": "Image", "Color": "#808080" },
                  { "type": "Button", "OnClick": [ { "Target": { "ref": "Canvas/flag" }, "Method": "SetActive", "Argument": "false" } ] } ] }
              ] }
          ]
        }
        """;

    private readonly WindowEnvironment display;
    private readonly ProbeContent content = new(new Dictionary<string, string> { ["scenes/Focus.json"] = Scene });

    public FocusLossInWindowTests(WindowEnvironment display) => this.display = display;

    public void Dispose() => content.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)] // the same press and release with the focus kept: a click
    public void A_press_held_while_the_window_loses_focus_is_no_click_when_it_comes_back(bool loseFocus, bool clicked)
    {
        string user = content.PathOf("user-" + loseFocus);
        var args = new[] { "--content", content.Root, "--scene", "Focus", "--prefs", Path.Combine(user, "prefs.json"), "--mute", "--dev", "--size", "800x600" };
        string picture;
        string log;
        using (var w = WindowDriver.Start(display, args))
        {
            w.MoveTo(400, 300);
            Thread.Sleep(300);
            w.Xdo("mousedown", "1");
            Thread.Sleep(300);
            if (loseFocus)
            {
                w.Xdo("windowfocus", w.Root);
                Thread.Sleep(300);
            }
            w.Xdo("mouseup", "1");
            Thread.Sleep(300);
            if (loseFocus)
            {
                w.Xdo("windowfocus", "--sync", w.Window);
                Thread.Sleep(500);
            }
            picture = w.Picture();
            log = w.Log;
        }

        var img = PngPixels.Read(picture);
        bool flagShown = img.Near(100, 150, (255, 0, 0));
        Assert.True(flagShown != clicked, $"the button was {(flagShown ? "not " : "")}clicked; {img.Describe(100, 150)}\n{log}");
    }
}
