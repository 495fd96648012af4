using Kelvaro.Engine.Audio;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Runtime;

/// <summary>Puts an engine together from the command line, for a window or for a headless run.</summary>
public static class Boot
{
    public const string ContentEnvironmentVariable = "KELVARO_CONTENT";

    /// <summary>--content, else $KELVARO_CONTENT, else a "content" folder beside the program or above it.</summary>
    public static string FindContentDirectory(string? explicitDir)
    {
        if (!string.IsNullOrEmpty(explicitDir)) return Path.GetFullPath(explicitDir);
        string? env = Environment.GetEnvironmentVariable(ContentEnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "project.json"))) return candidate;
        }
        return Path.GetFullPath("content");
    }

    /// <summary>The content store with the engine's and the game's types; a content error if the folder is wrong.</summary>
    public static ContentStore OpenContent(string dir, IGameModule game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        game.RegisterComponents(registry);
        var content = ContentStore.Open(dir, registry);
        EngineComponents.RegisterAssets(content);
        return content;
    }

    /// <summary>
    /// A logger writing warnings and errors to standard error and, when a folder is given, every line to kelvaro.log
    /// there; every line is also kept in memory (a run's dump has them all).
    /// </summary>
    public static Logger CreateLogger(string? logFolder, TextWriter? console = null)
    {
        var log = new Logger();
        log.AddSink(new StreamLogSink(console ?? Console.Error, LogLevel.Warning));
        if (logFolder is not null) log.AddSink(new FileLogSink(Path.Combine(logFolder, "kelvaro.log")));
        return log;
    }

    public sealed record Services(
        IClock Clock,
        IInputSource? Input = null,
        IPlatformServices? Platform = null,
        IAudioBackend? Audio = null,
        bool Headless = true,
        bool StopOnError = false,
        int? Seed = null);

    public static EngineRuntime CreateRuntime(LaunchOptions options, ContentStore content, Logger log, PreferenceStore prefs, IGameModule game, Services services)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(services);
        return CreateRuntime(new EngineOptions
        {
            Content = content,
            Log = log,
            Prefs = prefs,
            Clock = services.Clock,
            Input = services.Input,
            Platform = services.Platform,
            Audio = services.Audio,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Headless = services.Headless,
            StopOnError = services.StopOnError,
            Seed = services.Seed ?? options.Seed,
            DeveloperKeys = DeveloperKeysFor(options),
            DeveloperOverlays = options.Dev,
            CheckContentNeeds = true,
        }, game);
    }

    /// <summary>An engine from its options, made current, with the game attached.</summary>
    public static EngineRuntime CreateRuntime(EngineOptions options, IGameModule game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var rt = new EngineRuntime(options);
        rt.MakeCurrent();
        game.Attach(rt);
        return rt;
    }

    /// <summary>Headless runs and screenshots are developer tools; a played window has the developer keys only with --dev.</summary>
    public static bool DeveloperKeysFor(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Command != LaunchCommand.Play || options.Dev;
    }

    /// <summary>The first scene: --scene, else the first of the build list.</summary>
    public static string FirstScene(LaunchOptions options, ContentStore content) =>
        options.Scene ?? content.Project.Scenes[0];
}
