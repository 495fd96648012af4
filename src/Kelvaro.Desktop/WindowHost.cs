using Kelvaro.Desktop.Audio;
using Kelvaro.Desktop.Rendering;
using Kelvaro.Desktop.Text;
using Kelvaro.Desktop.Window;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Replays;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Storage;

namespace Kelvaro.Desktop;

/// <summary>Plays the game, or takes a screenshot, in a real window.</summary>
public static class WindowHost
{
    /// <summary>
    /// Exit codes as <see cref="Program.Main"/> gives them. A content error (at start or at a later scene load) ends the
    /// run with its one line. A played session is recorded to the replays folder beside the preferences (the last five are
    /// kept); anything unexpected ends it with a crash report beside the preferences (the error with its stack, the log's
    /// last lines and the replay) and one friendly line saying where the report is.
    /// </summary>
    public static int Run(LaunchOptions options, IGameModule game)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(game);
        bool shot = options.Command == LaunchCommand.Shot;
        // The content opens on a worker while the host reads its files and the window opens; the window waits for it
        // before it starts, and a content error ends the run as it would have at once.
        string contentDir = Boot.FindContentDirectory(options.ContentDir);
        var contentOpening = Task.Run(() => Boot.OpenContent(contentDir, game));

        IReadOnlyList<ScriptAction> script = [];
        if (options.ScriptFile is { } sf)
        {
            contentOpening.GetAwaiter().GetResult(); // a content error is told before a script's
            if (!shot)
            {
                Console.Error.WriteLine("kelvaro: --script is for run and shot; play takes its input from you");
                return ExitCodes.Usage;
            }
            try
            {
                script = ScriptReader.ReadFile(sf);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine("kelvaro: " + e.Message);
                return ExitCodes.Usage;
            }
        }

        // A screenshot, like a headless run, leaves the player's files alone unless --prefs names some.
        string? prefsPath = shot ? options.PrefsPath : options.PrefsPath ?? UserPaths.DefaultPreferencesPath();
        string? folder = prefsPath is null ? null : Path.GetDirectoryName(Path.GetFullPath(prefsPath));
        var log = Boot.CreateLogger(folder);
        KelvaroWindow? window = null;
        ReplayRecorder? recorder = shot || folder is null ? null : NewRecorder(folder, log);
        var crash = new CrashLine(folder, log, recorder);
        AppDomain.CurrentDomain.UnhandledException += crash.OnUnhandled;
        try
        {
            var prefs = prefsPath is null ? new PreferenceStore() : PreferenceStore.Open(prefsPath, log);
            string? windowFile = shot || prefsPath is null ? null : WindowSettings.PathBeside(prefsPath);
            bool windowWritable = false;
            var saved = windowFile is null ? null : WindowSettings.Load(windowFile, log, out windowWritable);
            if (!windowWritable) windowFile = null; // a file the game may not write is left as it is
            int width = options.Width ?? saved?.Width ?? contentOpening.GetAwaiter().GetResult().Project.ScreenWidth;
            int height = options.Height ?? saved?.Height ?? contentOpening.GetAwaiter().GetResult().Project.ScreenHeight;
            bool fullscreen = !shot && (options.Fullscreen || (saved?.Fullscreen ?? false));
            // A played session without --seed draws one, and its replay keeps it.
            int? seed = shot || options.Seed != 0 ? null : Random.Shared.Next(1, int.MaxValue);

            // The sound device opens, the font and the icon load and the first scene's file and assets are read while
            // the window opens: none waits for another. The store is left to that reading until the window waits for it.
            var audio = Task.Run(() => DesktopAudio.Create(log, options.Mute));
            var text = new TextOpening(new FontLocator { BundledFolder = Path.Combine(contentDir, "fonts") }, options.FontFile);
            // Content that cannot be opened is the host's to report, not the reading's.
            var scene = contentOpening.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) t.Result.PrepareScene(Boot.FirstScene(options, t.Result));
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            var icon = Task.Run(() => WindowIcon.Read(contentDir, new SpriteDiskCache(SpriteDiskCache.DefaultFolder())));
            window = new KelvaroWindow(new KelvaroWindow.Setup(options, game, contentOpening, log, prefs, audio, script, windowFile, folder, width, height, fullscreen, recorder, seed)
            {
                Text = text,
                ScenePrepared = scene,
                Icon = icon,
            });
            try
            {
                contentOpening.GetAwaiter().GetResult();
            }
            catch (Kelvaro.Engine.Content.ContentException)
            {
                // The window never ran: nothing of it is kept.
                window.Dispose();
                window = null;
                throw;
            }
            window.Run();
            window.ShutDown();
            if (window.ErrorLine is { } line) Console.Error.WriteLine("kelvaro: " + line);
            return window.ExitCode;
        }
        catch (Kelvaro.Engine.Content.ContentException e) when (contentOpening.IsFaulted)
        {
            // The content could not be opened: the window never ran; the log says it too.
            log.Write(LogLevel.Error, e.Message, toldByHost: true);
            Console.Error.WriteLine("kelvaro: " + e.Message);
            return ExitCodes.Content;
        }
        catch (Kelvaro.Engine.Content.ContentException e)
        {
            log.Error(e.Message);
            window?.ShutDown();
            Console.Error.WriteLine("kelvaro: " + e.Message);
            return ExitCodes.Content;
        }
        catch (Exception e)
        {
            return Crashed(crash, e, window, Console.Error);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= crash.OnUnhandled;
            window?.Dispose();
            recorder?.Dispose();
        }
    }

    /// <summary>The session's recorder; the replays folder is made and its oldest files let go only once the recording begins.</summary>
    private static ReplayRecorder NewRecorder(string folder, Logger log)
    {
        var replays = ReplayFolder.Replays(folder);
        return new ReplayRecorder(replays.NextName(DateTime.Now), log.Warning) { BeforeBegin = replays.MakeRoom };
    }

    /// <summary>The end of a session that an unexpected error stopped: the report, one line, exit 1.</summary>
    internal static int Crashed(CrashLine crash, Exception e, KelvaroWindow? window, TextWriter console)
    {
        try
        {
            window?.ShutDown();
        }
        catch (Exception again)
        {
            crash.Log.Write(LogLevel.Error, $"Shutting down after the failure failed too: {again.GetType().Name}: {again.Message}", again.ToString());
        }
        console.WriteLine(crash.Report(e));
        return ExitCodes.Failed;
    }

    /// <summary>
    /// Writes the crash report of the session and gives the one line the player reads: where the report is, never a
    /// stack trace. Also for an error on another thread, after which the process ends.
    /// </summary>
    internal sealed class CrashLine(string? folder, Logger log, ReplayRecorder? recorder)
    {
        private int reported;

        public Logger Log => log;

        /// <summary>Logs the error (its stack to the log file), writes the report and gives the line for the console.</summary>
        public string Report(Exception e)
        {
            ArgumentNullException.ThrowIfNull(e);
            if (Interlocked.Exchange(ref reported, 1) == 1) return "kelvaro: the game stopped on an unexpected error.";
            log.Write(LogLevel.Error, $"The game failed: {e.GetType().Name}: {e.Message}", e.ToString());
            recorder?.Flush();
            if (folder is null) return "kelvaro: sorry, the game stopped on an unexpected error.";
            try
            {
                string path = CrashReport.Write(ReplayFolder.Crashes(folder), e, log.Entries, recorder?.FilePath, DateTime.Now);
                log.Info($"Crash report written to '{path}'.");
                return $"kelvaro: sorry, the game stopped on an unexpected error; what happened is in '{path}'.";
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return $"kelvaro: sorry, the game stopped on an unexpected error; the log '{Path.Combine(folder, "kelvaro.log")}' tells more.";
            }
        }

        public void OnUnhandled(object? sender, UnhandledExceptionEventArgs args)
        {
            if (args.ExceptionObject is Exception e) Console.Error.WriteLine(Report(e));
        }
    }
}
