using Kelvaro.Desktop.Audio;
using Kelvaro.Desktop.Rendering;
using Kelvaro.Desktop.Text;
using Kelvaro.Desktop.Window;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Storage;

namespace Kelvaro.Desktop;

/// <summary>Plays the game, or takes a screenshot, in a real window.</summary>
public static class WindowHost
{
    /// <summary>
    /// Exit codes as <see cref="Program.Main"/> gives them. A content error (at start or at a later scene load) ends the
    /// run with its one line; anything unexpected is logged with its stack trace (to the log file) and ends with one line.
    /// </summary>
    public static int Run(LaunchOptions options, IGameModule game)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(game);
        bool shot = options.Command == LaunchCommand.Shot;
        var content = Boot.OpenContent(Boot.FindContentDirectory(options.ContentDir), game);

        IReadOnlyList<ScriptAction> script = [];
        if (options.ScriptFile is { } sf)
        {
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
        try
        {
            var prefs = prefsPath is null ? new PreferenceStore() : PreferenceStore.Open(prefsPath, log);
            string? windowFile = shot || prefsPath is null ? null : WindowSettings.PathBeside(prefsPath);
            bool windowWritable = false;
            var saved = windowFile is null ? null : WindowSettings.Load(windowFile, log, out windowWritable);
            if (!windowWritable) windowFile = null; // a file the game may not write is left as it is
            int width = options.Width ?? saved?.Width ?? content.Project.ScreenWidth;
            int height = options.Height ?? saved?.Height ?? content.Project.ScreenHeight;
            bool fullscreen = !shot && (options.Fullscreen || (saved?.Fullscreen ?? false));

            // The sound device opens, the font and the icon load and the first scene's file and assets are read while
            // the window opens: none waits for another. The store is left to that reading until the window waits for it.
            var audio = Task.Run(() => DesktopAudio.Create(log, options.Mute));
            var text = new TextOpening(new FontLocator { BundledFolder = Path.Combine(content.Root, "fonts") }, options.FontFile);
            var scene = Task.Run(() => content.PrepareScene(Boot.FirstScene(options, content)));
            var icon = Task.Run(() => WindowIcon.Read(content.Root, new SpriteDiskCache(SpriteDiskCache.DefaultFolder())));
            window = new KelvaroWindow(new KelvaroWindow.Setup(options, game, content, log, prefs, audio, script, windowFile, folder, width, height, fullscreen)
            {
                Text = text,
                ScenePrepared = scene,
                Icon = icon,
            });
            window.Run();
            window.ShutDown();
            if (window.ErrorLine is { } line) Console.Error.WriteLine("kelvaro: " + line);
            return window.ExitCode;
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
            return Crashed(log, e, window);
        }
        finally
        {
            window?.Dispose();
        }
    }

    private static int Crashed(Logger log, Exception e, KelvaroWindow? window)
    {
        log.Write(LogLevel.Error, $"The game failed: {e.GetType().Name}: {e.Message}", e.ToString());
        try
        {
            window?.ShutDown();
        }
        catch (Exception again)
        {
            log.Write(LogLevel.Error, $"Shutting down after the failure failed too: {again.GetType().Name}: {again.Message}", again.ToString());
        }
        Console.Error.WriteLine($"kelvaro: the game failed: {e.GetType().Name}: {e.Message}");
        return ExitCodes.Failed;
    }
}
