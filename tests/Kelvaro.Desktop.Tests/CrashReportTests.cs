/*
 * Drives the crash handling of WindowHost inside the test process, without opening a window. The
 * first test logs a line, records five frames of injected input, hands over an exception and then
 * reads the report back twice: as plain JSON for the error and the log, and through ReplayReader
 * for the replay. The second gives neither a folder nor a recorder and expects the same exit code
 * with a shorter message. Console output goes to a StringWriter, so the whole text can be
 * compared.
 */
using System.Text.Json;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Replays;

namespace Kelvaro.Desktop.Tests;

/// <summary>
/// An error nobody caught ends a played session: the player reads one line saying where the report is, never a stack
/// trace, the run ends with 1, and the report beside the preferences holds the error with its stack, the log's last
/// lines and the session's replay up to the frame it stopped in.
/// </summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly TempFolder folder = new("kelvaro-crash-");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Throws and catches the exception because .NET fills in a stack trace only on throwing; a
    /// merely constructed one would have none, and the report's stack is searched for this method's
    /// name.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("the renderer lost its device");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void An_unexpected_error_gives_one_friendly_line_exit_1_and_a_report_whose_replay_plays()
    {
        var log = new Logger();
        log.Info("Window 800x600, scene 'Scene1'.");
        using var recorder = new ReplayRecorder(ReplayFolder.Replays(folder.Root).NewFile(DateTime.Now), log.Warning);
        var host = new InjectedInput();
        recorder.Wrap(host);
        recorder.Begin(new ReplayHeader(ReplayHeader.PlaySource, "Scene1", 77, 800, 600, DateTime.Now, false, false, new Dictionary<string, object> { ["LastLevel"] = 2 }));
        // Each turn moves the pointer, opens a frame and polls once, so five turns must give five
        // recorded frames, the pointer going from x 100 to 104.
        for (int i = 0; i < 5; i++)
        {
            host.PointerDown(0, new Vector2(100 + i, 200));
            recorder.BeginFrame(1f / 60, 1f / 60, 800, 600);
            recorder.Poll(new RawInput());
        }
        var crash = new WindowHost.CrashLine(folder.Root, log, recorder);
        var console = new StringWriter();

        int code = WindowHost.Crashed(crash, Thrown(), null, console);
        // This is a second exception object with the same type and message. It must neither add a
        // second report nor repeat the report's path.
        string again = crash.Report(Thrown()); // the same error seen again on its way out of the process

        Assert.Equal(ExitCodes.Failed, code);
        var reports = ReplayFolder.Crashes(folder.Root).Files();
        Assert.Single(reports);
        // Comparing the whole output, line end included, also rules out a stack trace after the
        // message.
        Assert.Equal($"kelvaro: sorry, the game stopped on an unexpected error; what happened is in '{reports[0]}'.{Environment.NewLine}", console.ToString());
        Assert.DoesNotContain(reports[0], again, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(File.ReadAllText(reports[0]));
        var error = json.RootElement.GetProperty("error");
        Assert.Equal("the renderer lost its device", error.GetProperty("message").GetString());
        Assert.Contains(nameof(Thrown), error.GetProperty("stack").GetString(), StringComparison.Ordinal);
        var lines = json.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Equal("Window 800x600, scene 'Scene1'.", lines[0]);
        // The test never logs this line itself, so the crash handling has to log the failure
        // before it writes the report.
        Assert.Contains("The game failed: InvalidOperationException: the renderer lost its device", lines);
        // The crash report is itself readable as a replay file.
        var replay = ReplayReader.ReadFile(reports[0]);
        Assert.Equal((77, 5), (replay.Header.Seed, replay.Frames.Count));
        Assert.Equal(new Vector2(104, 200), replay.Frames[^1].Pointers[0].Position);
        Assert.Equal(2, replay.Header.Prefs["LastLevel"]);
    }

    [Fact]
    public void Without_a_folder_for_the_report_the_line_still_says_what_happened()
    {
        var crash = new WindowHost.CrashLine(null, new Logger(), null);
        var console = new StringWriter();

        int code = WindowHost.Crashed(crash, Thrown(), null, console);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Equal("kelvaro: sorry, the game stopped on an unexpected error." + Environment.NewLine, console.ToString());
    }
}
