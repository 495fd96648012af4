using Kelvaro.Engine.Content;
using Kelvaro.Engine.Monkey;
using Kelvaro.Engine.Replays;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.CommandLine;

/// <summary>
/// <c>kelvaro replay FILE</c>: plays a recorded session headless, frame by frame as it was recorded (the frame times, the
/// wall clock, the window's size and focus, the input, the seed and the preferences it began with), checked as the
/// monkey checks, and writes the dump at the end. The same file gives the same dump every time. A file that is not a
/// replay of this game, or is damaged, is one line and exit 64; the first problem the session shows is one line and exit 1.
/// </summary>
public static class ReplayRunner
{
    public static int Run(LaunchOptions options, IGameModule game, TextWriter console)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(console);
        string file = options.ReplayFile!;
        Replay replay;
        try
        {
            replay = ReplayReader.ReadFile(file);
        }
        catch (ReplayException e)
        {
            console.WriteLine("kelvaro: " + e.Message);
            return ExitCodes.Usage;
        }
        var content = Boot.OpenContent(Boot.FindContentDirectory(options.ContentDir), game);
        if (!content.SceneExists(replay.Header.Scene))
        {
            console.WriteLine("kelvaro: " + new ContentException(ContentStore.SceneFile(replay.Header.Scene), null, null,
                $"there is no scene '{replay.Header.Scene}' (the replay '{file}' starts there)").Message);
            return ExitCodes.Content;
        }
        var log = Boot.CreateLogger(null, console);
        var session = new HeadlessSession(content, game, log, replay.Header,
            before => HeadlessSession.PrefsOf(before is null ? replay.Header.Prefs : before.Snapshot()));
        var checker = new RunChecker(session);
        session.Begin();
        if (replay.CutShort) log.Warning($"The replay '{file}' ends in the middle of a line (its session did not close it); it plays up to the line before.");
        foreach (var frame in replay.Frames) checker.Step(frame);
        int code = options.DumpFile is { } dump && !RunDump.TryWrite(session.Runtime, dump, checker.Problem, console) ? ExitCodes.Failed : ExitCodes.Ok;
        session.End();
        if (checker.Problem is { } problem)
        {
            console.WriteLine($"kelvaro: the replay shows a problem in frame {checker.ProblemFrame}: {problem}");
            return ExitCodes.Failed;
        }
        return code;
    }
}
