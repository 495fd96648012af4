using System.Globalization;
using System.Text.Json;
using Kelvaro.Desktop.Tests.Support;

namespace Kelvaro.Desktop.Tests.Window;

/// <summary>
/// The real window under a storm of what a desktop does to it: 1,000 resizes (down to 1×1 and back up), hidings and
/// showings as a minimise does, and focus taken and given back, as fast as xdotool sends them. The game draws on at the
/// size it ends with, closes cleanly and leaves a valid window.json with the player's last size.
/// </summary>
public sealed class WindowStormTests : IClassFixture<WindowEnvironment>, IDisposable
{
    private const string Scene = """
        { "objects": [ { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
            "components": [ { "type": "Camera", "OrthographicSize": 5, "BackgroundColor": "#204060" } ] },
          { "name": "red", "components": [ { "type": "SpriteRenderer", "Sprite": "sprites/red.svg" } ] } ] }
        """;

    private readonly WindowEnvironment display;
    private readonly ProbeContent content = new(new Dictionary<string, string>
    {
        ["scenes/Storm.json"] = Scene,
        ["sprites/red.svg"] = ProbeContent.Square("#ff0000"),
        ["sprites/ui/app_icon.svg"] = File.ReadAllText(Path.Combine(Repository.Root, "content", "sprites", "ui", "app_icon.svg")),
    });

    public WindowStormTests(WindowEnvironment display) => this.display = display;

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_thousand_resizes_minimises_and_focus_changes_leave_a_drawing_window_and_a_valid_window_file()
    {
        string user = content.PathOf("storm-user");
        string prefs = Path.Combine(user, "prefs.json");
        var args = new[] { "--content", content.Root, "--scene", "Storm", "--prefs", prefs, "--mute", "--dev", "--size", "800x600" };
        var random = new Random(7);
        (int W, int H) last = (0, 0);
        string picture, log;
        int exit;
        using (var w = WindowDriver.Start(display, args))
        {
            Assert.Contains("Icon (64 x 64)", Xprop(w, "_NET_WM_ICON"), StringComparison.Ordinal); // the window's own icon
            int events = 0;
            while (events < 1000)
            {
                var chain = new List<string>();
                for (int k = 0; k < 50; k++, events++)
                {
                    switch (random.Next(5))
                    {
                        case 0:
                        case 1:
                            last = random.Next(4) == 0 ? (random.Next(1, 60), random.Next(1, 60)) : (random.Next(200, 2400), random.Next(150, 1500));
                            chain.AddRange(["windowsize", w.Window, Str(last.W), Str(last.H)]);
                            break;
                        case 2: chain.AddRange(["windowunmap", w.Window, "windowmap", w.Window]); break; // what a minimise and a restore do to it
                        default:
                            // the X server may refuse a focus (a window it does not count as shown yet); that is no fault of
                            // the game's, so a focus runs on its own and a refusal does not stop the storm
                            w.Xdo([.. chain, "sleep", "0.004"]);
                            chain.Clear();
                            w.TryXdo("windowfocus", random.Next(2) == 0 ? w.Root : w.Window);
                            continue;
                    }
                    chain.AddRange(["sleep", "0.004"]);
                }
                if (chain.Count > 0) w.Xdo([.. chain]);
            }
            last = (1000, 700);
            w.Xdo("windowmap", "--sync", w.Window, "windowsize", "--sync", w.Window, "1000", "700", "windowfocus", "--sync", w.Window);
            Thread.Sleep(1500);
            picture = w.Picture();
            log = w.Log;
            exit = w.Close();
        }

        Assert.True(exit == 0, $"exit {exit}\n{log}");
        Assert.DoesNotContain("Exception", log, StringComparison.Ordinal);
        var img = PngPixels.Read(picture);
        Assert.True((img.Width, img.Height) == last, $"the last picture is {img.Width}x{img.Height}, the window {last.W}x{last.H}");
        Assert.True(img.Near(last.W / 2, last.H / 2, (255, 0, 0)), "the scene is drawn: " + img.Describe(last.W / 2, last.H / 2));
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(user, "window.json")));
        Assert.Equal(last, (saved.RootElement.GetProperty("width").GetInt32(), saved.RootElement.GetProperty("height").GetInt32()));
        Assert.Empty(Directory.GetFiles(user, "*.tmp"));
    }

    private static string Str(int n) => n.ToString(CultureInfo.InvariantCulture);

    private string Xprop(WindowDriver w, string property)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string a in new[] { "-id", w.Window, property }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}
