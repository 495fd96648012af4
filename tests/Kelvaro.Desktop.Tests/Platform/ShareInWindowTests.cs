/*
 * Runs the shot command on a small scene and judges the result from the pixels of the saved PNG.
 * With click, the script presses an invisible button whose OnClick calls DoShare; without it, the
 * script only waits as long, as a control that nothing bright appears by itself. A display is
 * required, and the child process gets its environment from the shared fixture.
 */
using Kelvaro.Desktop.Tests.Support;

namespace Kelvaro.Desktop.Tests.Platform;

/// <summary>The share button in a real window: the text goes to the clipboard and a notice shows near the bottom.</summary>
public sealed class ShareInWindowTests : IClassFixture<WindowEnvironment>
{
    private readonly WindowEnvironment display;

    public ShareInWindowTests(WindowEnvironment display) => this.display = display;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sharing_shows_a_notice_near_the_bottom_of_the_window(bool click)
    {
        display.RequireDisplay();
        using var content = new ProbeContent(new Dictionary<string, string>
        {
            ["scenes/Probe.json"] = """
                { "objects": [
                  { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
                    "components": [ { "type": "Camera", "OrthographicSize": 5, "BackgroundColor": "#204060" } ] },
                  { "name": "ui", "components": [ { "type": "Canvas" }, { "type": "RectTransform" } ], "children": [
                    { "name": "share", "components": [ { "type": "RectTransform", "SizeDelta": [200, 200] }, { "type": "Image", "Color": [0, 0, 0, 0] },
                      { "type": "Share" }, { "type": "Button", "OnClick": [ { "Target": { "ref": "ui/share" }, "Method": "DoShare" } ] } ] } ] } ] }
                """,
            ["scripts/share.json"] = click
                ? """{ "actions": [ { "wait": 0.2 }, { "click": "share" }, { "wait": 0.5 } ] }"""
                : """{ "actions": [ { "wait": 0.7 } ] }""",
        });
        string png = content.PathOf("out/share.png");

        var r = KelvaroProcess.Run(["shot", "--content", content.Root, "--scene", "Probe", "--script", content.PathOf("scripts/share.json"),
            "--out", png, "--size", "640x360"], display.Env());

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("clipboard", r.StdErr, StringComparison.Ordinal); // no warning: the clipboard took the text
        var img = PngPixels.Read(png);
        // Counts nearly white pixels in rows y0 up to but not including y1. The camera's
        // background #204060 is (32, 64, 96) and the button's image has alpha 0, so neither
        // reaches 200 and only notice text can count.
        int Bright(int y0, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = 0; x < img.Width; x++)
                    if (img.At(x, y) is { R: > 200, G: > 200, B: > 200 }) n++;
            return n;
        }
        // In a picture 360 pixels high these are rows 0 to 269, which must stay dark whether
        // clicked or not.
        Assert.Equal(0, Bright(0, img.Height * 3 / 4));
        if (click) Assert.True(Bright(img.Height * 3 / 4, img.Height) > 100, "no notice text near the bottom");
        else Assert.Equal(0, Bright(img.Height * 3 / 4, img.Height));
    }
}
