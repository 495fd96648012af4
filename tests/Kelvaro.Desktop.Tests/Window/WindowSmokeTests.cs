/*
 * Starts the program as a child process, in shot mode to render a scene to a PNG or in play mode
 * to run the window, and judges it by exit code, stderr, log file and pixels. The constructor
 * writes a content folder of small scenes, one-colour sprites and scripts. Shot tests turn world
 * or canvas positions into pixels and compare colours there. Tests that expect a working window go
 * through Play, which waits on the log, ends the process and returns its output. Files beside the
 * preferences carry state between runs, so tests use separate preference folders.
 */
using System.Diagnostics;
using System.Text;
using Kelvaro.Desktop.Tests.Support;

namespace Kelvaro.Desktop.Tests.Window;

/// <summary>The real executable in a real window (Xvfb): screenshots, errors and the remembered window size.</summary>
public sealed class WindowSmokeTests : IClassFixture<WindowEnvironment>, IDisposable
{
    /// <summary>
    /// The camera's #204060 in the drawable scenes. The other colours are the sprites' own fills,
    /// so a sprite's expected colour must change together with its SVG.
    /// </summary>
    private static readonly (int R, int G, int B) Background = (0x20, 0x40, 0x60);
    private static readonly (int R, int G, int B) Red = (255, 0, 0);
    private static readonly (int R, int G, int B) Blue = (0, 0, 255);
    private static readonly (int R, int G, int B) Yellow = (255, 204, 0);

    /// <summary>
    /// Each object tests one thing: red the position, diamond a turn with a scale, bar the
    /// direction of a turn, glass blending through its alpha of 0x80. CheckProbe relies on these
    /// exact numbers.
    /// </summary>
    private const string ProbeScene = """
        {
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
              "components": [ { "type": "Camera", "OrthographicSize": 5, "BackgroundColor": "#204060" } ] },
            { "name": "red", "position": [-4, 2, 0],
              "components": [ { "type": "SpriteRenderer", "Sprite": "sprites/red.svg" } ] },
            { "name": "diamond", "position": [3, -2, 0], "rotation": 45, "scale": [2, 2, 1],
              "components": [ { "type": "SpriteRenderer", "Sprite": "sprites/blue.svg" } ] },
            { "name": "bar", "position": [-3, -2.5, 0], "rotation": 30, "scale": [3, 0.5, 1],
              "components": [ { "type": "SpriteRenderer", "Sprite": "sprites/yellow.svg" } ] },
            { "name": "glass", "position": [0, 2, 0],
              "components": [ { "type": "SpriteRenderer", "Sprite": "sprites/white.svg", "Color": "#00ff0080" } ] }
          ]
        }
        """;

    /// <summary>
    /// The world with a particle system between two sprites, a canvas scaled with the screen width (images, a group at
    /// half alpha, a text, a particle system of its own, a share button), and the overlay's frame-time label.
    /// </summary>
    private const string UiScene = """
        {
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
              "components": [ { "type": "Camera", "OrthographicSize": 5, "BackgroundColor": "#204060" }, { "type": "FPSDisplay" } ] },
            { "name": "plate", "scale": [3, 3, 1],
              "components": [ { "type": "SpriteRenderer", "Sprite": "sprites/blue.svg" } ] },
            { "name": "dot",
              "components": [ { "type": "ParticleSystem", "SortingOrder": 1, "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 1 } ],
                "StartLifetime": 100, "StartSpeed": 0, "StartSize": 1, "StartColor": "#ff0000", "MaxParticles": 1 } ] },
            { "name": "cover", "position": [0.8, 0, 0],
              "components": [ { "type": "SpriteRenderer", "Sprite": "sprites/yellow.svg", "SortingOrder": 2 } ] },
            { "name": "Canvas", "layer": "UI",
              "components": [
                { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                { "type": "Canvas" }, { "type": "CanvasScaler", "ScaleMode": "ScaleWithScreenWidth", "ReferenceWidth": 1280 } ],
              "children": [
                { "name": "panel", "layer": "UI", "components": [
                  { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "AnchoredPosition": [20, 20], "SizeDelta": [100, 60] },
                  { "type": "Image", "Color": "#00ff00" } ] },
                { "name": "ghost", "layer": "UI", "components": [
                  { "type": "RectTransform", "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "AnchoredPosition": [-20, -20], "SizeDelta": [100, 100] },
                  { "type": "CanvasGroup", "Alpha": 0.5 }, { "type": "Image", "Sprite": "sprites/red.svg" } ] },
                { "name": "label", "layer": "UI", "components": [
                  { "type": "RectTransform", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "AnchoredPosition": [0, -200], "SizeDelta": [400, 100] },
                  { "type": "Text", "Content": "HHHH", "FontSize": 60, "Color": "#ffffff", "Alignment": "MiddleCenter" } ] },
                { "name": "spark", "layer": "UI", "position": [-400, 150, 0], "components": [
                  { "type": "ParticleSystem", "SimulationSpace": "Local", "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 1 } ],
                    "StartLifetime": 100, "StartSpeed": 0, "StartSize": 40, "StartColor": "#ff00ff", "MaxParticles": 1 } ] },
                { "name": "shareButton", "layer": "UI", "components": [
                  { "type": "RectTransform", "AnchorMin": [0, 0.5], "AnchorMax": [0, 0.5], "AnchoredPosition": [100, 0], "SizeDelta": [120, 50] },
                  { "type": "Image", "Color": "#808080" }, { "type": "Share" },
                  { "type": "Button", "OnClick": [ { "Target": { "ref": "Canvas/shareButton" }, "Method": "DoShare" } ] } ] }
              ] }
          ]
        }
        """;

    /// <summary>
    /// A strip one tile high and twenty wide, whose tile is clear above and red below, like a row of hills: its top edge
    /// falls between pixel rows at 1280×720 (world y 0.8, pixel row 302.4).
    /// </summary>
    private const string StripScene = """
        {
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
              "components": [ { "type": "Camera", "OrthographicSize": 5, "BackgroundColor": "#204060" } ] },
            { "name": "hills", "position": [0, 0.3, 0],
              "components": [ { "type": "SpriteRenderer", "Sprite": "sprites/hill.svg", "DrawMode": "Tiled", "Size": [20, 1] } ] }
          ]
        }
        """;

    private readonly WindowEnvironment display;
    private readonly ProbeContent content;

    public WindowSmokeTests(WindowEnvironment display)
    {
        this.display = display;
        // Two entries are wrong on purpose: the Broken scene names an unknown component type, and
        // the missing script taps an object that no scene has.
        content = new ProbeContent(new Dictionary<string, string>
        {
            ["scenes/Probe.json"] = ProbeScene,
            ["scenes/Ui.json"] = UiScene,
            ["scripts/share.json"] = """{ "actions": [ { "click": "shareButton" }, { "wait": 0.5 } ] }""",
            ["scenes/Broken.json"] = """{ "objects": [ { "name": "x", "components": [ { "type": "NoSuchComponent" } ] } ] }""",
            ["scenes/Strip.json"] = StripScene,
            ["sprites/hill.svg"] = """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100"><rect y="50" width="100" height="50" fill="#ff0000"/></svg>""",
            ["sprites/red.svg"] = ProbeContent.Square("#ff0000"),
            ["sprites/blue.svg"] = ProbeContent.Square("#0000ff"),
            ["sprites/yellow.svg"] = ProbeContent.Square("#ffcc00"),
            ["sprites/white.svg"] = ProbeContent.Square("#ffffff"),
            ["scripts/wait.json"] = """{ "actions": [ { "wait": 0.1 } ] }""",
            ["scripts/missing.json"] = """{ "actions": [ { "tap": "nobody-here" } ] }""",
        });
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The null row passes no --size at all and so pins the default of 1280×720.
    /// </summary>
    [Theory]
    [InlineData(null, 1280, 720)]
    [InlineData("800x600", 800, 600)]
    [InlineData("1920x1080", 1920, 1080)]
    public void Shot_draws_each_sprite_where_the_camera_puts_it(string? size, int w, int h)
    {
        display.RequireDisplay();
        string png = content.PathOf("out/probe.png");
        var args = new List<string> { "shot", "--content", content.Root, "--scene", "Probe", "--out", png };
        if (size is not null) args.AddRange(["--size", size]);

        var r = KelvaroProcess.Run(args, display.Env());

        Assert.True(r.ExitCode == 0, r.ToString());
        var img = PngPixels.Read(png);
        Assert.Equal((w, h), (img.Width, img.Height));
        CheckProbe(img);
    }

    /// <summary>
    /// The two sizes give a canvas scale of 1 and of 1.5, so anything placed in raw pixels instead
    /// of canvas units misses its spot in the second.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Shot_draws_particles_between_sprites_then_the_canvas_the_overlay_and_a_notice_on_top(int w, int h)
    {
        display.RequireDisplay();
        string png = content.PathOf($"out/ui-{w}.png");

        // The script clicks the share button, which calls DoShare, and waits half a second; the
        // notice is still on screen when the picture is taken.
        var r = KelvaroProcess.Run(["shot", "--content", content.Root, "--scene", "Ui", "--script", content.PathOf("scripts/share.json"),
            "--size", $"{w}x{h}", "--out", png], display.Env());

        Assert.True(r.ExitCode == 0, r.ToString());
        var img = PngPixels.Read(png);
        // The orthographic size of 5 is half the view's height, so a world unit is a tenth of the
        // height: 72 pixels at 720. Canvas units follow the width instead, measured against the
        // reference of 1280.
        float ppu = h / 10f, s = w / 1280f;
        void World(double x, double y, (int, int, int) colour, string what) =>
            Expect(img, (int)Math.Round(w / 2.0 + x * ppu), (int)Math.Round(h / 2.0 - y * ppu), colour, what);
        void Canvas(double x, double y, (int, int, int) colour, string what, int tolerance = 6) => // canvas units from the bottom-left
            Expect(img, (int)Math.Round(x * s), (int)Math.Round(h - y * s), colour, what, tolerance);

        // The plate spans 1.5 units either side of the origin and the particle half a unit, with
        // the cover centred on 0.8. So x 0 shows the particle over the plate and x -1.2 the plate
        // alone.
        World(0, 0, Red, "the particle over the plate");
        World(-1.2, 0, Blue, "the plate beside the particle");
        World(0.55, 0, Yellow, "the sprite ordered over the particle");

        // The panel covers 20 to 120 across and 20 to 80 up, so 22 lies just inside its corner and
        // 17 just outside its left edge.
        Canvas(70, 50, (0, 255, 0), "the plain image at the bottom-left");
        Canvas(22, 22, (0, 255, 0), "just inside the image's corner");
        Canvas(17, 50, Background, "left of the image");
        // The image is 100 wide and ends 20 from the top right corner, so its middle is 70 from
        // both edges. Half red and half background is (255 + 32) / 2 = 143.5, then 64 / 2 = 32 and
        // 96 / 2 = 48.
        Canvas(1280 - 70, 720 - 70, (143, 32, 48), "the red image under a group at half alpha", tolerance: 8);
        // The particle system's position counts from the canvas's centre at (640, 360).
        Canvas(640 - 400, 360 + 150, (255, 0, 255), "the canvas's own particle");
        // The box searched is the label's own rectangle: 400×100 around (640, 160), counted from
        // the bottom. One nearly white pixel is enough, because where the strokes of the letters
        // fall depends on the font.
        Assert.True(Any(img, (int)(440 * s), (int)(h - 210 * s), (int)(840 * s), (int)(h - 110 * s), p => p.R > 230 && p.G > 230 && p.B > 230),
            "no white pixel of the canvas text");
        // The search covers the left quarter of the top rows, 16 of them at 720 high. The
        // background (32, 64, 96) fails all three limits, so it cannot be taken for the label.
        Assert.True(Any(img, 0, 0, w / 4, h * 2 / 100 + 2, p => p.R < 24 && p.G < 48 && p.B > 96), "no dark blue pixel of the overlay label");
        // The notice: a dark box near the bottom, centred; its lower padding is below the text.
        float bottom = h - MathF.Round(h * 0.08f);
        // At 720 high the box ends 58 rows above the bottom, at row 662, and the check reads row
        // 659, in the padding under the text.
        Expect(img, w / 2, (int)bottom - 3, (22, 32, 49), "the notice's box", 10);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_tiled_strip_has_no_line_along_its_edge_and_no_seam_between_its_tiles(int w, int h)
    {
        display.RequireDisplay();
        string png = content.PathOf($"out/strip-{w}.png");

        var r = KelvaroProcess.Run(["shot", "--content", content.Root, "--scene", "Strip", "--size", $"{w}x{h}", "--out", png], display.Env());

        Assert.True(r.ExitCode == 0, r.ToString());
        var img = PngPixels.Read(png);
        float ppu = h / 10f;
        int Px(double x) => (int)Math.Round(w / 2.0 + x * ppu);
        // The strip's top edge is at world y 0.8. At 1280×720 that is 360 - 57.6 = 302.4, so row
        // 302; at 1920×1080 it is 453.6, so row 453. Both edges fall inside a pixel row, where a
        // stray line would show.
        int top = (int)Math.Floor(h / 2.0 - 0.8 * ppu);
        // The red starts at world y 0.3, row 338.4 at 720 high. Rounding up and adding one gives
        // row 340, clear of the row where red and background may mix.
        int redTop = (int)Math.Ceiling(h / 2.0 - 0.3 * ppu) + 1;
        foreach (double x in new[] { -6.2, -0.5, 0.5, 0.3, 4.9 }) // on seams between tiles and inside tiles
        {
            // The clear upper half of the strip, from just above its top edge down to near the red: the background only.
            for (int y = top - 1; y < top + 4; y++) Expect(img, Px(x), y, Background, $"the clear top of the strip at x {x}", 3);
            // The red lower half, its rows near the middle and the bottom: red across the seams too.
            Expect(img, Px(x), redTop, Red, $"the red half of the strip at x {x}", 3);
            // World y -0.1, a tenth of a unit above the strip's lower edge at -0.2: row 367 at 720
            // high.
            Expect(img, Px(x), (int)(h / 2.0 + 0.1 * ppu), Red, $"the red half of the strip near its bottom at x {x}", 3);
        }
    }

    /// <summary>
    /// Takes pixel positions. CheckProbe declares a local function of the same name that takes
    /// world units and hides this one there.
    /// </summary>
    private static void Expect(PngPixels img, int x, int y, (int, int, int) colour, string what, int tolerance = 6) =>
        Assert.True(img.Near(x, y, colour, tolerance), $"{what}: expected {colour} at ({x}, {y}), got {img.Describe(x, y)}");

    /// <summary>
    /// The box includes its first row and column but not its last, and is clipped to the image. An
    /// empty box gives false, so the assertion that uses it fails instead of passing unseen.
    /// </summary>
    private static bool Any(PngPixels img, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
                if (test(img.At(x, y))) return true;
        return false;
    }

    [Fact]
    public void Shot_without_a_display_renders_through_the_offscreen_driver()
    {
        string png = content.PathOf("out/offscreen.png");
        // The child gets neither an X nor a Wayland display, and SDL is told to use its offscreen
        // driver.
        var r = KelvaroProcess.Run(["shot", "--content", content.Root, "--scene", "Probe", "--out", png, "--size", "800x600"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = "offscreen" });

        // A machine without offscreen GL skips the test, but only for a failure that mentions the
        // graphics device. With the require variable set to 1, the same failure counts as a failed
        // test.
        if (r.ExitCode != 0 && r.StdErr.Contains("GraphicsDevice", StringComparison.Ordinal)
            && Environment.GetEnvironmentVariable(WindowEnvironment.RequireVariable) != "1")
            Assert.Skip("the offscreen driver found no GL here (needs EGL and Mesa): " + r.StdErr.Trim().Split('\n')[^1]);
        Assert.True(r.ExitCode == 0, r.ToString());
        // The same checks as with a display, so both ways of rendering must put the sprites in the
        // same places.
        CheckProbe(PngPixels.Read(png));
    }

    [Fact]
    public void Shot_plays_the_script_then_the_extra_frames_at_a_fixed_step()
    {
        display.RequireDisplay();
        string png = content.PathOf("out/frames.png");

        // The frame count is read from the log file, so the preferences path is given to place
        // that log in a folder known to the test.
        var log = new LogFile(content.PathOf("shot-user/kelvaro.log"));
        var r = KelvaroProcess.Run(["shot", "--content", content.Root, "--scene", "Probe", "--script", content.PathOf("scripts/wait.json"),
            "--frames", "4", "--out", png, "--prefs", content.PathOf("shot-user/prefs.json")], display.Env());

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("after 10 frames", log.Read(), StringComparison.Ordinal); // 0.1 s of script at 60 per second, then 4
        Assert.True(File.Exists(png));
    }

    [Theory]
    [InlineData("shot")]
    [InlineData("play")] // the engine starts while the window opens: its error still ends the run before a frame
    public void A_content_error_exits_2_with_its_one_line_and_no_stack_trace(string command)
    {
        display.RequireDisplay();
        string png = content.PathOf("out/broken.png");
        string[] args = command == "shot"
            ? ["shot", "--content", content.Root, "--scene", "Broken", "--out", png]
            : ["play", "--content", content.Root, "--scene", "Broken", "--mute", "--prefs", content.PathOf("broken-user/prefs.json")];

        var r = KelvaroProcess.Run(args, display.Env());

        // Exit code 2 stands for content that cannot be used; a script that stops ends with 1 in
        // the test further down.
        Assert.Equal(2, r.ExitCode);
        // Warnings may come before it, so the error is looked for in the last line.
        string last = r.StdErr.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("kelvaro: scenes/Broken.json: object 'x'", last, StringComparison.Ordinal);
        Assert.Contains("NoSuchComponent", last, StringComparison.Ordinal);
        // The text that starts each frame of a .NET stack trace.
        Assert.DoesNotContain("   at ", r.StdErr, StringComparison.Ordinal);
        Assert.False(File.Exists(png));
    }

    [Fact]
    public void Content_that_cannot_be_opened_ends_play_with_its_line_and_keeps_the_replays_of_earlier_sessions()
    {
        display.RequireDisplay();
        string user = content.PathOf("broken-replays-user");
        string empty = content.PathOf("no-project");
        Directory.CreateDirectory(empty);
        string replays = Path.Combine(user, "replays");
        Directory.CreateDirectory(replays);
        // The folder is filled up to the number of replays that are kept, so a session that
        // started recording would push an old one out.
        var old = Enumerable.Range(1, Engine.Replays.ReplayFolder.Keep).Select(i => Path.Combine(replays, $"session-2026010{i}-120000.jsonl")).ToList();
        old.ForEach(f => File.WriteAllText(f, "{}\n"));

        var r = KelvaroProcess.Run(["play", "--content", empty, "--mute", "--prefs", Path.Combine(user, "prefs.json")], display.Env());

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.StartsWith("kelvaro: project.json: no project file in the content folder", r.StdErr.TrimEnd().Split('\n')[^1], StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", r.StdErr, StringComparison.Ordinal);
        // GetFiles promises no order, hence the sort. Equal lists mean that no replay was added
        // and none was removed.
        Assert.Equal(old, Directory.GetFiles(replays).Order(StringComparer.Ordinal));
        Assert.Contains("[error] project.json: no project file", File.ReadAllText(Path.Combine(user, "kelvaro.log")), StringComparison.Ordinal);
        // The error goes to both the log and the console, but the console may show it just once.
        Assert.Single(r.StdErr.Split('\n'), l => l.Contains("no project file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_script_that_names_a_missing_object_fails_the_shot()
    {
        display.RequireDisplay();
        string png = content.PathOf("out/missing.png");

        var r = KelvaroProcess.Run(["shot", "--content", content.Root, "--scene", "Probe", "--script", content.PathOf("scripts/missing.json"),
            "--out", png], display.Env());

        // Exit code 1, not 2: the content itself is fine. The message counts actions from 1 and
        // names the object, and no picture of the half-played scene is written.
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("kelvaro: the script stopped: action 1 (tap 'nobody-here')", r.StdErr, StringComparison.Ordinal);
        Assert.False(File.Exists(png));
    }

    [Fact]
    public void The_window_remembers_its_size_and_ignores_a_damaged_settings_file()
    {
        display.RequireDisplay();
        string prefs = content.PathOf("user/prefs.json");
        string windowFile = content.PathOf("user/window.json");

        // The three runs share one preferences path, so what one leaves in window.json is what the
        // next one opens with. The size is written by the time the process has ended.
        var first = Play(["--size", "900x500"], prefs);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("Window 900x500", first.Log, StringComparison.Ordinal);
        string saved = File.ReadAllText(windowFile);
        Assert.Contains("\"width\": 900", saved, StringComparison.Ordinal);
        Assert.Contains("\"height\": 500", saved, StringComparison.Ordinal);
        Assert.Contains("\"fullscreen\": false", saved, StringComparison.Ordinal);
        Assert.True(File.Exists(content.PathOf("user/kelvaro.log")));

        // No --size this time: 900×500 can only come from the saved file.
        var again = Play([], prefs);
        Assert.Contains("Window 900x500", again.Log, StringComparison.Ordinal);

        // Cut off in the middle of the object. The run must still end with 0, warn once and fall
        // back to 1280×720 rather than use the width that can be read.
        File.WriteAllText(windowFile, "{ \"width\": 900, ");
        var damaged = Play([], prefs);
        Assert.True(damaged.ExitCode == 0, damaged.ToString());
        Assert.Single(damaged.StdErr.Split('\n'), l => l.Contains("Window settings", StringComparison.Ordinal) && l.Contains("ignored", StringComparison.Ordinal));
        Assert.Contains("Window 1280x720", damaged.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fullscreen_window_starts_its_engine_at_the_size_of_the_display()
    {
        display.RequireDisplay();
        string prefs = content.PathOf("fullscreen-user/prefs.json");

        var r = Play(["--fullscreen"], prefs);

        Assert.True(r.ExitCode == 0, r.ToString());
        // The display's size is not known to the test, so any numbers are accepted; what counts is
        // the fullscreen mark and that no error was logged.
        Assert.Matches(@"\[info\] Window \d+x\d+ fullscreen, scene 'Probe'", r.Log);
        Assert.DoesNotContain("[error]", r.Log, StringComparison.Ordinal);
        Assert.Contains("First frame shown", r.Log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row repeats a key in both files. The second holds 1e300, far above the largest
    /// window width and more than a float can hold.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 900, "height": 600, "width": 1000 }""", """{"int":{"LastLevel":2,"LastLevel":3}}""")]
    [InlineData("""{ "width": 1e300, "height": 600 }""", """{"float":{"BestTime1":1e300}}""")]
    public void Damaged_window_and_preferences_files_start_the_game_with_the_defaults_and_one_warning_each(string window, string preferences)
    {
        display.RequireDisplay();
        // A new folder for each row, so the broken copy kept by one run is not counted in the
        // other.
        string user = content.PathOf("damaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(user);
        string prefs = Path.Combine(user, "prefs.json");
        File.WriteAllText(prefs, preferences);
        File.WriteAllText(Path.Combine(user, "window.json"), window);

        var r = Play([], prefs);

        Assert.True(r.ExitCode == 0, r.ToString());
        var lines = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.StartsWith("[warning] Window settings", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith($"[warning] Preferences file '{prefs}' could not be read", StringComparison.Ordinal));
        Assert.Contains("Window 1280x720", r.Log, StringComparison.Ordinal);
        // The damaged preferences are set aside under a new name with their text unchanged, so the
        // player's data is not lost when the defaults take over.
        Assert.Equal(preferences, File.ReadAllText(Assert.Single(Directory.GetFiles(user, "prefs.json.broken-*"))));
    }

    [Fact]
    public void The_console_shows_warnings_and_errors_only_and_no_sound_library_noise()
    {
        display.RequireDisplay();
        string prefs = content.PathOf("quiet-user/prefs.json");

        // Sound stays on here, because a muted run might not touch the sound library whose
        // messages are being checked.
        var r = Play([], prefs, mute: false);

        Assert.True(r.ExitCode == 0, r.ToString());
        var lines = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.All(lines, l => Assert.True(l.StartsWith("[warning] ", StringComparison.Ordinal) || l.StartsWith("[error] ", StringComparison.Ordinal), "not a warning or an error: " + l));
        Assert.DoesNotContain("ALSA", r.StdErr, StringComparison.Ordinal);
        // no sound card (as on the test machines) is one warning; a machine with one says nothing
        Assert.True(lines.Count(l => l.Contains("audio device", StringComparison.Ordinal)) <= 1, r.StdErr);
        // the information lines are in the log file
        Assert.Contains("[info] Window 1280x720, scene 'Probe'", r.Log, StringComparison.Ordinal);
    }

    private sealed record PlayResult(int ExitCode, string StdErr, string Log)
    {
        /// <summary>
        /// Failed assertions print this, so the exit code, the console and the log appear together
        /// in the test report.
        /// </summary>
        public override string ToString() => $"exit {ExitCode}\n--- stderr ---\n{StdErr}\n--- log ---\n{Log}";
    }

    /// <summary>Opens the window in play mode, waits until it shows its first frame (its log file says so), then closes it as Ctrl+C would.</summary>
    private PlayResult Play(IEnumerable<string> extra, string prefs, bool mute = true)
    {
        // No command word comes first: options alone open the window, just as the play command
        // does.
        var args = new List<string> { "--content", content.Root, "--scene", "Probe", "--prefs", prefs };
        if (mute) args.Add("--mute");
        args.AddRange(extra);
        // Worked out from the finished argument list, since the log lies beside the preferences
        // file named there.
        var log = LogFile.Beside(args)!;
        using var p = new Process { StartInfo = KelvaroProcess.StartInfo(args, display.Env()) };
        var err = new StringBuilder();
        // The event comes on another thread, so the builder is locked here and where it is read. A
        // null Data marks the end of the stream, not an empty line.
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (err) err.AppendLine(e.Data);
        };
        // The output is thrown away but must be read: a child that fills a redirected pipe nobody
        // empties would block.
        p.OutputDataReceived += (_, _) => { };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        // An early exit ends the wait too, so a start that fails is reported at once and not after
        // the full timeout.
        bool started = WindowDriver.WaitFor(() => log.Read().Contains("[info] First frame shown", StringComparison.Ordinal) || p.HasExited);
        Thread.Sleep(300); // a few frames
        WindowEnvironment.Terminate(p);
        // A window that ignores the request for 30 seconds is killed with its children, so it
        // cannot hang the test run.
        if (!p.WaitForExit(30000)) p.Kill(entireProcessTree: true);
        // The overload without a timeout also waits until the redirected output has been
        // delivered; the one above does not, and the last lines could be missing.
        p.WaitForExit();
        string text;
        lock (err) text = err.ToString();
        // The wait also succeeds when the process has exited, so the log must show as well that a
        // window was opened.
        Assert.True(started && log.Read().Contains("[info] Window ", StringComparison.Ordinal), "the window never came up:\n" + text + log.Read());
        return new PlayResult(p.ExitCode, text, log.Read());
    }

    /// <summary>The probe scene: ortho size 5, so the screen is 10 units high; y up, camera at the origin.</summary>
    private static void CheckProbe(PngPixels img)
    {
        int w = img.Width, h = img.Height;
        // At 1280×720 a unit is 72 pixels, so the red square's centre (-4, 2) lands on 640 - 288 =
        // 352 and 360 - 144 = 216. At 800×600 a unit is 60 pixels.
        float ppu = h / 10f;
        (int X, int Y) Px(double x, double y) => ((int)Math.Round(w / 2.0 + x * ppu), (int)Math.Round(h / 2.0 - y * ppu));
        void Expect(double x, double y, (int, int, int) colour, string what, int tolerance = 6)
        {
            var (px, py) = Px(x, y);
            Assert.True(img.Near(px, py, colour, tolerance), $"{what}: expected {colour} at world ({x}, {y}), got {img.Describe(px, py)}");
        }

        // A 1-unit red square at (-4, 2): inside near its edge, outside just past it.
        Expect(-4, 2, Red, "red centre");
        // The square reaches 0.5 from its centre, so 0.4 is inside and the 0.65 used below is
        // outside.
        Expect(-4 + 0.4, 2 - 0.4, Red, "red near its corner");
        Expect(-4 + 0.65, 2, Background, "right of the red square");
        Expect(-4, 2 + 0.65, Background, "above the red square");

        // A 2-unit blue square turned 45°: a diamond reaching 1.41 units up, with empty corners of the unturned square.
        Expect(3, -2, Blue, "diamond centre");
        // The unturned square would reach only 1 unit up, so blue at 1.2 proves the turn.
        Expect(3, -2 + 1.2, Blue, "top tip of the diamond");
        // Inside the unturned square, which reaches 1 each way, but outside the diamond: 0.9 + 0.9
        // = 1.8 is more than 1.41.
        Expect(3 + 0.9, -2 + 0.9, Background, "where the unturned square's corner would be");

        // A 3×0.5 bar turned 30° anticlockwise: its right end rises.
        double c = Math.Cos(Math.PI / 6), s = Math.Sin(Math.PI / 6);
        // 1.2 units along a bar that reaches 1.5 from its middle: about (-1.96, -1.9). The
        // mirrored point (-1.96, -3.1) must stay empty.
        Expect(-3 + 1.2 * c, -2.5 + 1.2 * s, Yellow, "rising right end of the bar");
        Expect(-3 + 1.2 * c, -2.5 - 1.2 * s, Background, "where a clockwise bar would be");

        // Half-transparent green over the background: premultiplied blending gives the average.
        Expect(0, 2, (16, 159, 48), "half-transparent green", tolerance: 8);

        // Scaled by the aspect ratio, the point lies nine tenths of the way to the right edge at
        // any size: x = 1216 of 1280, or 760 of 800.
        Expect(4.5 * w / h, -4.5, Background, "bottom-right corner");
    }
}
