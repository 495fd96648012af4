using System.Globalization;
using Kelvaro.Desktop.Tests.Support;

namespace Kelvaro.Desktop.Tests.Window;

/// <summary>
/// A drag in the real window, driven by xdotool: the button pressed on a red body, the mouse moved in steps with the
/// button held, the button let go. The developer's body dragger pulls the body after the mouse, so the screenshot (F12)
/// shows whether the game saw the mouse move while the button was down.
/// </summary>
public sealed class DragInWindowTests : IClassFixture<WindowEnvironment>, IDisposable
{
    // 800x600 with an orthographic size of 5: 60 pixels a unit, the body's centre at (160, 300).
    private const string Scene = """
        {
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
              "components": [ { "type": "Camera", "OrthographicSize": 5, "BackgroundColor": "#204060" }, { "type": "BodyDragger" } ] },
            { "name": "box", "position": [-4, 0, 0],
              "components": [ { "type": "SpriteRenderer", "Sprite": "sprites/red.svg" },
                { "type": "Rigidbody2D", "GravityScale": 0, "LinearDrag": 10 }, { "type": "BoxCollider2D", "Size": [1, 1] } ] }
          ]
        }
        """;

    private readonly WindowEnvironment display;
    private readonly ProbeContent content = new(new Dictionary<string, string>
    {
        ["scenes/Drag.json"] = Scene,
        ["sprites/red.svg"] = ProbeContent.Square("#ff0000"),
    });

    public DragInWindowTests(WindowEnvironment display) => this.display = display;

    public void Dispose() => content.Dispose();

    [Theory]
    [InlineData(580, 580)] // inside the window
    [InlineData(1000, 770)] // past the right edge: the drag goes on at the edge, the body ends half a unit inside it
    public void A_drag_with_the_button_held_moves_what_it_holds(int toX, int expectX)
    {
        string user = content.PathOf("user-" + toX.ToString(CultureInfo.InvariantCulture));
        var args = new[] { "--content", content.Root, "--scene", "Drag", "--prefs", Path.Combine(user, "prefs.json"), "--mute", "--dev", "--size", "800x600" };
        string log;
        PngPixels img;
        using (var w = WindowDriver.Start(display, args))
        {
            w.MoveTo(160, 300); // the pointer in the window gives it the keys (no window manager)
            // The window is drawing once its picture shows the body where it starts; a loaded machine may take a while.
            Assert.True(WindowDriver.WaitFor(() => w.TryPicture(1000) is { } p && PngPixels.Read(p).Near(160, 300, (255, 0, 0), 40)), "the body never showed:\n" + w.Log);
            w.Xdo("mousedown", "1");
            Thread.Sleep(200);
            const int Steps = 8;
            for (int i = 1; i <= Steps; i++)
            {
                w.MoveTo(160 + (toX - 160) * i / Steps, 300);
                Thread.Sleep(60);
            }
            // The body catches up with the held mouse within about a second at full speed; give a slow machine longer.
            img = PngPixels.Read(w.Picture());
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!Followed(img) && clock.ElapsedMilliseconds < 10000)
            {
                Thread.Sleep(250);
                img = PngPixels.Read(w.Picture());
            }
            w.Xdo("mouseup", "1");
            log = w.Log;
        }

        Assert.True(Followed(img), $"the body did not follow the drag: {img.Describe(160, 300)}, {img.Describe(expectX, 300)}\n{log}");

        bool Followed(PngPixels p) => p.Near(expectX, 300, (255, 0, 0), 40) && !p.Near(160, 300, (255, 0, 0), 40);
    }
}
