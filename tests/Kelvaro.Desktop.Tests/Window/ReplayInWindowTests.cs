using System.Text.Json;
using Kelvaro.Desktop.Tests.Support;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Replays;

namespace Kelvaro.Desktop.Tests.Window;

/// <summary>
/// A played session records itself: the real window on the first level, driven by xdotool (a drag over the snow, the
/// focus taken away and given back, Escape to pause), closed as Ctrl+C closes it; then <c>kelvaro replay</c> plays the
/// file it left beside the preferences, twice, to the same dump. Nothing in a replay's dump is wall-clock by nature:
/// its wall clock is the one the session recorded.
/// </summary>
public sealed class ReplayInWindowTests : IClassFixture<WindowEnvironment>, IDisposable
{
    private readonly WindowEnvironment display;
    private readonly TempFolder user = new("kelvaro-replay-window-");

    public ReplayInWindowTests(WindowEnvironment display) => this.display = display;

    public void Dispose() => user.Dispose();

    [Fact]
    public void A_played_session_is_recorded_beside_the_preferences_and_replays_twice_to_the_same_dump()
    {
        string prefs = user.PathOf("prefs.json");
        string log;
        using (var w = WindowDriver.Start(display, ["--scene", "Scene1", "--prefs", prefs, "--mute", "--size", "800x600"]))
        {
            w.MoveTo(400, 300); // the pointer in the window gives it the keys (no window manager)
            Thread.Sleep(1500);
            w.Xdo("mousedown", "1");
            for (int i = 1; i <= 6; i++)
            {
                w.MoveTo(400 - i * 30, 320);
                Thread.Sleep(60);
            }
            w.Xdo("mouseup", "1");
            Thread.Sleep(300);
            w.Xdo("windowfocus", w.Root);
            Thread.Sleep(600);
            w.Xdo("windowfocus", w.Window);
            w.MoveTo(400, 300);
            Thread.Sleep(600);
            w.Xdo("key", "Escape");
            Thread.Sleep(1000);
            log = w.Log;
        }

        var files = ReplayFolder.Replays(user.Root).Files();
        Assert.True(files.Count == 1, $"replays: {string.Join(", ", files)}\n{log}");
        var replay = ReplayReader.ReadFile(files[0]);
        Assert.Equal(("play", "Scene1", 800, 600), (replay.Header.Source, replay.Header.Scene, replay.Header.Width, replay.Header.Height));
        Assert.NotEqual(0, replay.Header.Seed); // drawn by the window, kept by the replay
        Assert.False(replay.CutShort);
        Assert.Contains(replay.Frames, f => f.Pointers.Count == 1 && f.Pointers[0].Position.X < 300);
        Assert.Contains(replay.Frames, f => f.PressedKeys.Contains(Key.Escape) || f.HeldKeys.Contains(Key.Escape));
        Assert.Contains(replay.Frames, f => f.Focus.Contains(false));

        var first = Replay(files[0], "first.json");
        var second = Replay(files[0], "second.json");

        Assert.Equal(first, second);
        using var dump = JsonDocument.Parse(first);
        var root = dump.RootElement;
        Assert.Equal("Scene1", root.GetProperty("scene").GetString());
        Assert.Equal(replay.Frames.Count, root.GetProperty("frame").GetInt32());
        Assert.True(root.GetProperty("gamePaused").GetBoolean(), "the session ended paused, the replay did not:\n" + log);
    }

    private string Replay(string file, string dump)
    {
        string path = user.PathOf(dump);
        var r = KelvaroProcess.Run(["replay", file, "--dump", path]);
        Assert.True(r.ExitCode == 0, r.ToString());
        return File.ReadAllText(path);
    }
}
