using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Kelvaro.Desktop.Platform;
using Kelvaro.Desktop.Rendering;
using Kelvaro.Desktop.Text;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Replays;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Kelvaro.Desktop.Window;

/// <summary>
/// The MonoGame window around one engine. How the engine is stepped and where the frames go is the pacer's: a player's
/// window (<see cref="PlayPacer"/>) or a screenshot (<see cref="ShotPacer"/>). The window holds no game rules: it draws
/// what the engine holds, with the developer overlay over it under --dev, and ends the run with an exit code.
/// </summary>
public sealed class KelvaroWindow : Game
{
    private readonly Setup setup;
    private readonly GraphicsDeviceManager graphics;
    private readonly WindowKeyTaps keys;
    private readonly IPacer pacer;
    private readonly List<PosixSignalRegistration> signals = new();
    private readonly Task<(EngineRuntime Rt, DesktopPlatform Platform)>? starting;
    private EngineRuntime? rt;
    private DesktopPlatform? platform;
    private WorldRenderer? world;
    private UiRenderer? ui;
    private SpriteBatch? batch;
    private TextRenderer? text;
    private DevOverlay? overlay;
    private bool finished;
    private bool shutDown;
    private long framesShown;
    private Stopwatch? sinceFirstFrame;
    private volatile bool closeRequested;

    /// <summary>Everything the window needs from the command line and start-up.</summary>
    /// <param name="Recorder">Records a played session for <c>kelvaro replay</c> (none for a screenshot).</param>
    /// <param name="Seed">The run's seed when the host chose one (a played window without --seed draws one).</param>
    public sealed record Setup(
        LaunchOptions Options,
        IGameModule Game,
        Task<ContentStore> ContentOpening,
        Logger Log,
        PreferenceStore Prefs,
        Task<IAudioBackend> AudioOpening,
        IReadOnlyList<ScriptAction> Script,
        string? WindowFile,
        string? FilesFolder,
        int Width,
        int Height,
        bool Fullscreen,
        ReplayRecorder? Recorder = null,
        int? Seed = null)
    {
        /// <summary>The content, once it is open (it is opened while the window opens).</summary>
        public ContentStore Content => ContentOpening.GetAwaiter().GetResult();

        /// <summary>The sound output, once it is open (it is opened while the window opens).</summary>
        public IAudioBackend Audio => AudioOpening.GetAwaiter().GetResult();

        /// <summary>The text font, loading while the window opens; without it the window loads it itself.</summary>
        public TextOpening? Text { get; init; }

        /// <summary>The window's icon, read while the window opens (see <see cref="WindowIcon.Read"/>); without it the window reads it itself.</summary>
        public Task<(byte[]? Pixels, string? Problem)>? Icon { get; init; }

        /// <summary>The first scene's reading ahead (see <see cref="ContentStore.PrepareScene"/>); the store is not used before it ends.</summary>
        public Task? ScenePrepared { get; init; }
    }

    public KelvaroWindow(Setup setup)
    {
        this.setup = setup ?? throw new ArgumentNullException(nameof(setup));
        graphics = new GraphicsDeviceManager(this) { HardwareModeSwitch = false };
        keys = new WindowKeyTaps(Window, Keys.F11, Keys.Enter, Keys.F12);
        pacer = setup.Options.Command == LaunchCommand.Shot
            ? new ShotPacer(this, graphics, setup, Finish)
            : new PlayPacer(this, graphics, setup, keys, Finish);
        // Tiled and scrolled sprites repeat their texture, which the reduced profile allows only for power-of-two sizes.
        if (GraphicsAdapter.DefaultAdapter.IsProfileSupported(GraphicsProfile.HiDef)) graphics.GraphicsProfile = GraphicsProfile.HiDef;
        IsMouseVisible = true;
        // Ctrl+C or a polite kill closes the window the normal way, so preferences and the window size are written.
        foreach (var sig in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            signals.Add(PosixSignalRegistration.Create(sig, ctx =>
            {
                ctx.Cancel = true;
                closeRequested = true;
            }));
        }
        Window.Title = "Kelvaro";
        Window.AllowUserResizing = true;
        if (pacer.SizeBeforeDevice is { } size)
        {
            // The engine and its first scene need neither the graphics device nor the window's thread: they start on a
            // worker while the device is made, which takes as long, and the window takes them over in Initialize.
            var input = pacer.Open();
            starting = Task.Run(() => StartEngine(input, size));
        }
    }

    /// <summary>The process exit code once <see cref="Game.Run()"/> returned.</summary>
    public int ExitCode { get; private set; } = ExitCodes.Ok;

    /// <summary>The one line to print when the run ended badly.</summary>
    public string? ErrorLine { get; private set; }

    public EngineRuntime? Runtime => rt;

    /// <summary>The text service for what is drawn over the world (null until the graphics device exists).</summary>
    public TextRenderer? Text => text;

    protected override void Initialize()
    {
        base.Initialize();
        WindowIcon.Apply(Window.Handle, (setup.Icon ?? Task.FromResult(WindowIcon.Read(setup.Content.Root, null))).GetAwaiter().GetResult(), setup.Log.Warning);
        var (w, h) = pacer.SurfaceSize;
        if (starting is null)
        {
            (rt, platform) = StartEngine(pacer.Open(), (w, h));
        }
        else
        {
            (rt, platform) = starting.GetAwaiter().GetResult();
            if (rt.Screen.Width != w || rt.Screen.Height != h)
            {
                // The device made another size than the window asked for: the canvases follow, as on any resize.
                rt.Screen.Resize(w, h);
                rt.UI.Layout();
            }
        }
        pacer.Attach(rt);
        setup.Log.Info($"Window {w}x{h}{(graphics.IsFullScreen ? " fullscreen" : "")}, scene '{Boot.FirstScene(setup.Options, setup.Content)}'{pacer.StartNote}.");
        if (setup.Options.Dev) overlay = new DevOverlay(rt, GraphicsDevice, batch!, text!, world!, ui!, keys, setup.Log, setup.FilesFolder);
        CheckEnd();
    }

    /// <summary>Makes the engine at <paramref name="size"/> and starts its first scene; on a worker when the size is known before the device.</summary>
    private (EngineRuntime, DesktopPlatform) StartEngine(Engine.InputSystem.IInputSource input, (int W, int H) size)
    {
        WaitForScene();
        var clock = pacer.Clock;
        var desktop = new DesktopPlatform(setup.Log.Warning, () => clock.Now, openUrls: !pacer.Scripted);
        var engine = Boot.CreateRuntime(setup.Options, setup.Content, setup.Log, setup.Prefs, setup.Game,
            new Boot.Services(clock, input, desktop, Audio: setup.Audio, Headless: false, StopOnError: pacer.Scripted, Seed: setup.Seed));
        engine.Screen.Resize(size.W, size.H);
        pacer.Begin(engine);
        engine.Start(Boot.FirstScene(setup.Options, setup.Content));
        return (engine, desktop);
    }

    protected override void LoadContent()
    {
        var disk = new SpriteDiskCache(SpriteDiskCache.DefaultFolder());
        ThreadPool.QueueUserWorkItem(_ => disk.Prune());
        world = new WorldRenderer(GraphicsDevice, setup.Log, disk);
        ui = new UiRenderer(GraphicsDevice, world);
        batch = new SpriteBatch(GraphicsDevice);
        text = (setup.Text ?? new TextOpening(new FontLocator { BundledFolder = Path.Combine(setup.Content.Root, "fonts") }, setup.Options.FontFile)).Take(setup.Log);
    }

    /// <summary>Waits for the first scene's reading ahead: it only spares work, so whatever went wrong there the build meets again and reports.</summary>
    private void WaitForScene()
    {
        try
        {
            setup.ScenePrepared?.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            setup.Log.Write(LogLevel.Info, $"Reading the first scene ahead failed ({e.GetType().Name}: {e.Message}); it is read as it is built.", e.ToString());
        }
    }

    protected override void Update(GameTime gameTime)
    {
        ArgumentNullException.ThrowIfNull(gameTime);
        if (rt is null || finished) return;
        if (closeRequested)
        {
            setup.Log.Info("Closing on request.");
            pacer.Close();
            return;
        }
        if (pacer.TakesKeys) overlay?.WatchKeys();
        pacer.Step((float)gameTime.ElapsedGameTime.TotalSeconds);
        CheckEnd();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (rt is null || world is null || ui is null || batch is null || text is null || finished) return;
        var (w, h) = pacer.SurfaceSize;
        if (w <= 0 || h <= 0) return; // minimised: there is nothing to draw into, and no target is made for it
        pacer.BeginDraw();
        if (rt.Screen.Width != w || rt.Screen.Height != h)
        {
            // Resized while the engine is not stepping (no focus): the canvases still follow the window.
            rt.Screen.Resize(w, h);
            rt.UI.Layout();
        }
        ui.Prepare(rt, batch, text, h); // before anything is drawn: it draws into other targets
        world.Draw(rt, w, h);
        ui.Draw(rt, batch, text, platform, w, h); // canvases, overlay and the platform's notices
        overlay?.Draw(w, h, pacer.Paused);
        pacer.EndDraw(batch);
        base.Draw(gameTime);
    }

    /// <summary>
    /// After the frame is presented. A player's window says when its first frame was shown and, at the end, how many
    /// followed: the lines the start-up and frame-rate measurements read.
    /// </summary>
    protected override void EndDraw()
    {
        base.EndDraw();
        if (!pacer.Scripted && !finished) CountShown();
        pacer.Presented();
    }

    private void CountShown()
    {
        framesShown++;
        if (sinceFirstFrame is not null) return;
        sinceFirstFrame = Stopwatch.StartNew();
        using var self = Process.GetCurrentProcess();
        double s = (DateTime.Now - self.StartTime).TotalSeconds;
        setup.Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame shown {s:0.000} s after the start."));
    }

    private void CheckEnd()
    {
        if (rt is null || finished) return;
        if (rt.FatalError is ContentException ce)
        {
            Finish(ExitCodes.Content, ce.Message);
        }
        else if (rt.FatalError is { } e)
        {
            Finish(ExitCodes.Failed, $"the run stopped: {e.GetType().Name}: {e.Message}");
        }
        else if (rt.QuitRequested)
        {
            pacer.Quit();
        }
    }

    private void Finish(int code, string? error)
    {
        if (finished) return;
        finished = true;
        ExitCode = code;
        ErrorLine = error;
        Exit();
    }

    protected override void OnActivated(object sender, System.EventArgs args)
    {
        base.OnActivated(sender, args);
        pacer.FocusChanged(true);
    }

    protected override void OnDeactivated(object sender, System.EventArgs args)
    {
        base.OnDeactivated(sender, args);
        pacer.FocusChanged(false);
    }

    /// <summary>Keeps what the pacer keeps (a player's window settings) and shuts the engine down, which writes the preferences. Runs once.</summary>
    public void ShutDown()
    {
        if (shutDown) return;
        shutDown = true;
        if (sinceFirstFrame is { } since)
        {
            setup.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"{framesShown - 1} frames shown in {since.Elapsed.TotalSeconds:0.000} s after the first."));
        }
        pacer.ShutDown();
        if (rt is null && starting is not null)
        {
            // The window failed before it took the engine over: the engine still ends the normal way.
            try
            {
                rt = starting.GetAwaiter().GetResult().Rt;
            }
            catch (Exception e)
            {
                setup.Log.Write(LogLevel.Info, $"The engine's start did not end either ({e.GetType().Name}: {e.Message}).", e.ToString());
            }
        }
        rt?.Shutdown();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            pacer.Dispose();
            keys.Dispose();
            ui?.Dispose();
            world?.Dispose();
            batch?.Dispose();
            text?.Dispose();
            if (setup.AudioOpening.IsCompletedSuccessfully) (setup.Audio as IDisposable)?.Dispose();
            foreach (var r in signals) r.Dispose();
        }
        base.Dispose(disposing);
    }
}
