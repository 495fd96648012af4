using System.Diagnostics;
using System.Text;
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
    private readonly TestContent content = new(new Dictionary<string, string> { ["scenes/Focus.json"] = Scene });

    public FocusLossInWindowTests(WindowEnvironment display) => this.display = display;

    public void Dispose() => content.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)] // the same press and release with the focus kept: a click
    public void A_press_held_while_the_window_loses_focus_is_no_click_when_it_comes_back(bool loseFocus, bool clicked)
    {
        display.RequireDisplay();
        if (!display.OwnServer) Assert.Skip("this test moves the mouse and the focus: it runs only on an Xvfb of its own (unset DISPLAY)");
        if (FindXdotool() is not { } xdotool)
        {
            const string why = "xdotool is not installed";
            if (Environment.GetEnvironmentVariable(WindowEnvironment.RequireVariable) == "1") Assert.Fail(why + $" ({WindowEnvironment.RequireVariable}=1)");
            Assert.Skip(why);
            return;
        }
        string user = content.PathOf("user-" + loseFocus);
        var args = new[] { "--content", content.Root, "--scene", "Focus", "--prefs", Path.Combine(user, "prefs.json"), "--mute", "--dev", "--size", "800x600" };
        using var p = new Process { StartInfo = KelvaroProcess.StartInfo(args, display.Env()) };
        var err = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (err) err.AppendLine(e.Data); };
        p.OutputDataReceived += (_, _) => { };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        string Log() { lock (err) return err.ToString(); }
        string? picture = null;
        try
        {
            Assert.True(WaitFor(() => Log().Contains("[info] Window ", StringComparison.Ordinal)), "the window never came up:\n" + Log());
            string Xdo(params string[] a) => RunXdotool(xdotool, a);
            string window = Xdo("search", "--sync", "--pid", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            string root = Xdo("search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();

            Xdo("mousemove", "--window", window, "400", "300");
            Thread.Sleep(300);
            Xdo("mousedown", "1");
            Thread.Sleep(300);
            if (loseFocus)
            {
                Xdo("windowfocus", root);
                Thread.Sleep(300);
            }
            Xdo("mouseup", "1");
            Thread.Sleep(300);
            if (loseFocus)
            {
                Xdo("windowfocus", "--sync", window);
                Thread.Sleep(500);
            }
            Xdo("key", "F12");
            Assert.True(WaitFor(() => Log().Contains("Window picture", StringComparison.Ordinal)), "no window picture was saved:\n" + Log());
            string line = Log().Split('\n').First(l => l.Contains("Window picture", StringComparison.Ordinal));
            picture = line[(line.IndexOf('\'', StringComparison.Ordinal) + 1)..line.LastIndexOf('\'')];
        }
        finally
        {
            WindowEnvironment.Terminate(p);
            if (!p.WaitForExit(30000)) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        var img = PngPixels.Read(picture);
        bool flagShown = img.Near(100, 150, (255, 0, 0));
        Assert.True(flagShown != clicked, $"the button was {(flagShown ? "not " : "")}clicked; {img.Describe(100, 150)}\n{Log()}");
    }

    private static bool WaitFor(Func<bool> condition, int ms = 30000)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > ms) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    private string RunXdotool(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        using var x = Process.Start(psi)!;
        var output = x.StandardOutput.ReadToEndAsync();
        var error = x.StandardError.ReadToEndAsync();
        if (!x.WaitForExit(15000))
        {
            x.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        Assert.True(x.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({x.ExitCode}): {error.Result}");
        return output.Result;
    }

    private static string? FindXdotool()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, "xdotool");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
