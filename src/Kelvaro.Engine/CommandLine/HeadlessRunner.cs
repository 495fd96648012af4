/*
 * Plays a scene on a virtual clock with injected input and turns the outcome into an exit code.
 * Run reads the script, sets up log and preferences, starts the runtime, and then drives it
 * through the script and the extra frames. A script error, a fatal error or a failed scene load
 * ends up as one message, which goes to the dump and the console. Preferences are flushed and the
 * dump is written before the runtime shuts down.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.CommandLine;

/// <summary>
/// <c>kelvaro run</c>: plays a scene without a window at 60 frames per virtual second, with a script
/// and then the extra seconds or frames, and writes the dump at the end (also after a failure).
/// </summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(LaunchOptions options, IGameModule game, TextWriter console)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(game);
        var content = Boot.OpenContent(Boot.FindContentDirectory(options.ContentDir), game);
        List<ScriptAction> script = [];
        if (options.ScriptFile is { } sf)
        {
            try
            {
                // The script is read before the runtime is created, so an unreadable one ends the
                // run before a frame is played.
                script = ScriptReader.ReadFile(sf);
            }
            catch (ScriptException e)
            {
                console.WriteLine("kelvaro: " + e.Message);
                return ExitCodes.Usage;
            }
        }
        var log = Boot.CreateLogger(options.PrefsPath is null ? null : Path.GetDirectoryName(Path.GetFullPath(options.PrefsPath)), console);
        var prefs = options.PrefsPath is null ? new PreferenceStore() : PreferenceStore.Open(options.PrefsPath, log);
        var input = new InjectedInput();
        var rt = Boot.CreateRuntime(options, content, log, prefs, game, new Boot.Services(new VirtualClock(), input, StopOnError: true));
        string? error = null;
        try
        {
            rt.Start(Boot.FirstScene(options, content));
            if (rt.FatalError is null)
            {
                new ScriptPlayer(script, rt, input).Run(() => rt.Frame(FrameSeconds));
                // Stops early on a fatal error or when the game asks to quit. With --seconds 2 the
                // count is 120.
                for (int i = 0, n = options.ExtraFrames; i < n && rt.FatalError is null && !rt.QuitRequested; i++) rt.Frame(FrameSeconds);
            }
        }
        catch (ScriptException e)
        {
            error = e.Message;
            log.Error("Script stopped: " + e.Message);
        }
        // A script error caught above keeps its place as the message; the fatal error only fills
        // an empty one.
        if (rt.FatalError is { } fatal)
            error ??= fatal is ContentException ? fatal.Message : $"{fatal.GetType().Name}: {fatal.Message}";
        // a load that could not be done is a failed run, although the game went on without it
        bool contentError = rt.FatalError is ContentException;
        bool wentOn = false;
        if (error is null && rt.Scenes.FailedLoad is { } failedLoad)
        {
            error = failedLoad.Message;
            contentError = failedLoad.IsContentError;
            wentOn = true;
        }
        rt.Prefs.Flush();
        // The dump reads the runtime, so it has to be written before Shutdown.
        bool dumpFailed = options.DumpFile is { } dump && !RunDump.TryWrite(rt, dump, error, console);
        rt.Shutdown();
        // A dump that was asked for and not written decides the exit code ahead of the run's own
        // error.
        if (dumpFailed) return ExitCodes.Failed;
        if (error is not null)
        {
            console.WriteLine((wentOn ? "kelvaro: the run failed: " : "kelvaro: the run stopped: ") + error);
            return contentError ? ExitCodes.Content : ExitCodes.Failed;
        }
        return ExitCodes.Ok;
    }
}
