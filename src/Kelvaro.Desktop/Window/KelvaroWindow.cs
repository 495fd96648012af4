using System.Diagnostics;
using System.Drawing;
using System.Globalization;
using EngineColor = Kelvaro.Engine.Maths.Color;
using Kelvaro.Desktop.Input;
using Kelvaro.Desktop.Rendering;
using Kelvaro.Desktop.Text;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;
using XColor = Microsoft.Xna.Framework.Color;

namespace Kelvaro.Desktop.Window;

/// <summary>
/// The MonoGame window around one engine. In play mode it steps the engine with the real frame time while it has focus;
/// in shot mode it steps a fixed 1/60 s per frame, as fast as it renders, through the script and the extra frames, and
/// saves the last frame as PNG. The window holds no game rules: it feeds input, draws what the engine holds and plays
/// the engine's sounds.
/// </summary>
public sealed class KelvaroWindow : Game
{
    public const float ShotFrameSeconds = 1f / 60f;

    /// <summary>The first frame after focus returns is held to one 60th of a second, so nothing jumps.</summary>
    public const float ResumeFrameCap = 1f / 60f;

    private readonly Setup setup;
    private readonly GraphicsDeviceManager graphics;
    private readonly bool shot;
    private readonly WindowSize windowSize;
    private Stopwatch? sinceShown; // from the first frame: the window is shown once start-up (content loading) is over
    private EngineRuntime? rt;
    private Platform.DesktopPlatform? platform;
    private DesktopInput? deviceInput;
    private InjectedInput? injected;
    private IEnumerator<int>? shotFrames;
    private bool shotDone;
    private WorldRenderer? world;
    private UiRenderer? ui;
    private SpriteBatch? batch;
    private TextRenderer? text;
    private RenderTarget2D? shotTarget;
    private bool focused = true;
    private bool clampNextFrame = true; // the first frame too: start-up time is not game time
    private bool finished;
    private bool toggleHeld;
    private bool shutDown;
    private volatile bool closeRequested;
    private bool devShotHeld;
    private bool devShotPending;
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> signals = new();
    private readonly Stopwatch fpsClock = Stopwatch.StartNew();
    private int fpsFrames;
    private float fps;

    /// <summary>Everything the window needs from the command line and start-up.</summary>
    public sealed record Setup(
        LaunchOptions Options,
        IGameModule Game,
        ContentStore Content,
        Logger Log,
        PreferenceStore Prefs,
        IAudioBackend Audio,
        IReadOnlyList<ScriptAction> Script,
        string? WindowFile,
        string? FilesFolder,
        int Width,
        int Height,
        bool Fullscreen);

    public KelvaroWindow(Setup setup)
    {
        this.setup = setup ?? throw new ArgumentNullException(nameof(setup));
        shot = setup.Options.Command == LaunchCommand.Shot;
        // A shot renders off screen at the asked size; a played window fits the display.
        windowSize = new WindowSize((setup.Width, setup.Height), shot ? null : DisplaySize());
        var (openW, openH) = windowSize.Opened;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = openW,
            PreferredBackBufferHeight = openH,
            // Screenshots render as fast as they can; play waits for the display.
            SynchronizeWithVerticalRetrace = !shot,
            HardwareModeSwitch = false,
            IsFullScreen = setup.Fullscreen && !shot,
        };
        // Tiled and scrolled sprites repeat their texture, which the reduced profile allows only for power-of-two sizes.
        if (GraphicsAdapter.DefaultAdapter.IsProfileSupported(GraphicsProfile.HiDef)) graphics.GraphicsProfile = GraphicsProfile.HiDef;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        // Ctrl+C or a polite kill closes the window the normal way, so preferences and the window size are written.
        foreach (var sig in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM })
        {
            signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, ctx =>
            {
                ctx.Cancel = true;
                closeRequested = true;
            }));
        }
        Window.Title = "Kelvaro";
        Window.AllowUserResizing = true;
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
        Window.ClientSizeChanged += OnClientSizeChanged;
        IInputSource input;
        if (shot)
        {
            injected = new InjectedInput();
            input = injected;
        }
        else
        {
            deviceInput = new DesktopInput(this, setup.Log.Warning);
            input = deviceInput;
        }
        IClock clock = shot ? new VirtualClock() : new SystemClock();
        platform = new Platform.DesktopPlatform(setup.Log.Warning, () => clock.Now, openUrls: !shot);
        rt = Boot.CreateRuntime(setup.Options, setup.Content, setup.Log, setup.Prefs, setup.Game,
            new Boot.Services(clock, input, platform, Audio: setup.Audio, Headless: false, StopOnError: shot));
        ResizeScreen();
        focused = shot || IsActive;
        if (!focused) WindowFocus.Apply(rt, setup.Audio, false);
        string scene = Boot.FirstScene(setup.Options, setup.Content);
        var (w, h) = SurfaceSize();
        setup.Log.Info($"Window {w}x{h}{(graphics.IsFullScreen ? " fullscreen" : "")}, scene '{scene}'{(shot ? ", taking a screenshot" : "")}.");
        rt.Start(scene);
        if (shot)
        {
            shotFrames = ShotFrames(rt, injected!).GetEnumerator();
        }
        CheckEnd();
    }

    protected override void LoadContent()
    {
        world = new WorldRenderer(GraphicsDevice, setup.Log);
        ui = new UiRenderer(GraphicsDevice, world);
        batch = new SpriteBatch(GraphicsDevice);
        var fonts = new FontLocator().Find(setup.Options.FontFile, setup.Log.Warning);
        text = TextRenderer.Create(fonts, setup.Log);
        // A shot renders off screen at the asked size: the window's own surface may not have its final size yet on the
        // first frames (it starts at the platform default and is resized asynchronously), and may be covered.
        if (shot)
            shotTarget = new RenderTarget2D(GraphicsDevice, setup.Width, setup.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    protected override void Update(GameTime gameTime)
    {
        ArgumentNullException.ThrowIfNull(gameTime);
        sinceShown ??= Stopwatch.StartNew();
        if (rt is null || finished) return;
        if (closeRequested)
        {
            setup.Log.Info("Closing on request.");
            if (shot) Finish(ExitCodes.Failed, "the screenshot was interrupted before it was taken");
            else Finish(ExitCodes.Ok, null);
            return;
        }
        if (shot) StepShot();
        else StepPlay((float)gameTime.ElapsedGameTime.TotalSeconds);
        CheckEnd();
        base.Update(gameTime);
    }

    private void StepPlay(float delta)
    {
        WatchWindowKeys();
        if (!focused) return;
        if (clampNextFrame)
        {
            delta = Math.Min(delta, ResumeFrameCap);
            clampNextFrame = false;
        }
        ResizeScreen();
        rt!.Frame(delta);
    }

    private void StepShot()
    {
        if (shotDone) return;
        bool more;
        try
        {
            more = shotFrames!.MoveNext();
        }
        catch (ScriptException e)
        {
            setup.Log.Error("Script stopped: " + e.Message);
            Finish(ExitCodes.Failed, "the script stopped: " + e.Message);
            return;
        }
        if (!more)
        {
            shotDone = true;
            return;
        }
        ResizeScreen();
        rt!.Frame(ShotFrameSeconds);
    }

    /// <summary>The script's frames, then the extra frames (the rules of a headless run); each item is one frame with its input set.</summary>
    private IEnumerable<int> ShotFrames(EngineRuntime runtime, InjectedInput input)
    {
        foreach (var _ in new ScriptPlayer(setup.Script, runtime, input).Frames())
        {
            yield return 0;
            if (runtime.FatalError is not null || runtime.QuitRequested) yield break;
        }
        for (int i = 0, n = setup.Options.ExtraFrames; i < n; i++) yield return 0;
    }

    protected override void Draw(GameTime gameTime)
    {
        if (rt is null || world is null || ui is null || batch is null || text is null || finished) return;
        var (w, h) = SurfaceSize();
        if (shotTarget is not null) GraphicsDevice.SetRenderTarget(shotTarget);
        if (rt.Screen.Width != w || rt.Screen.Height != h)
        {
            // Resized while the engine is not stepping (no focus): the canvases still follow the window.
            rt.Screen.Resize(w, h);
            rt.UI.Layout();
        }
        world.Draw(rt, w, h);
        ui.Draw(rt, batch, text, platform, w, h); // canvases, overlay and the platform's notices
        CountFps();
        if (setup.Options.Dev) DrawDevLine(w, h);
        if (devShotPending)
        {
            devShotPending = false;
            SaveWindowPicture(w, h);
        }
        if (shotTarget is not null)
        {
            if (shotDone) SaveShot(shotTarget);
            GraphicsDevice.SetRenderTarget(null);
            ShowShotInWindow(shotTarget);
        }
        base.Draw(gameTime);
    }

    /// <summary>The developer's status line (with --dev) over everything, in pixels with the origin at the top-left.</summary>
    private void DrawDevLine(int w, int h)
    {
        batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var mouse = rt!.Input.MousePosition;
        var fingers = string.Join(" ", rt.Input.Pointers.Select(p => string.Create(CultureInfo.InvariantCulture, $"#{p.Id}@{p.Position.X:0},{p.Position.Y:0}")));
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{(focused ? "" : "paused (no focus)  ")}{fps:0} fps  {w}x{h}  {rt.Scenes.ActiveScene?.Name ?? "no scene"}  frame {rt.Time.FrameCount}  sprites {world!.SpritesDrawn}  particles {world.ParticlesDrawn}  ui {ui!.ItemsDrawn}  textures {world.TextureCount} ({world.TextureBytes / 1048576.0:0.0} MB)  mouse {mouse.X:0},{mouse.Y:0} {fingers}");
        text!.Draw(batch, line, new RectangleF(8, 6, w - 16, 40), 18, EngineColor.White, TextAlign.TopLeft,
            outline: new EngineColor(0.1f, 0.14f, 0.25f, 0.85f), outlineWidth: 1.5f);
        batch.End();
    }

    private void ShowShotInWindow(RenderTarget2D target)
    {
        var pp = GraphicsDevice.PresentationParameters;
        GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        GraphicsDevice.Clear(XColor.Black);
        batch!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(target, new Microsoft.Xna.Framework.Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight), XColor.White);
        batch.End();
    }

    private (int W, int H) SurfaceSize()
    {
        if (shot) return (setup.Width, setup.Height);
        var pp = GraphicsDevice.PresentationParameters;
        return (pp.BackBufferWidth, pp.BackBufferHeight);
    }

    /// <summary>The developer's screenshot: the back buffer as drawn, into the folder of the log.</summary>
    private void SaveWindowPicture(int w, int h)
    {
        var pixels = new XColor[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        var bytes = new byte[w * h * 4];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()).CopyTo(bytes);
        string file = Path.Combine(setup.FilesFolder ?? Environment.CurrentDirectory,
            "kelvaro-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
        try
        {
            PngFile.Write(file, bytes, w, h);
            setup.Log.Info($"Window picture {w}x{h} saved to '{file}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            setup.Log.Warning($"The window picture could not be saved to '{file}': {e.Message}");
        }
    }

    private void CountFps()
    {
        fpsFrames++;
        double s = fpsClock.Elapsed.TotalSeconds;
        if (s < 0.5) return;
        fps = (float)(fpsFrames / s);
        fpsFrames = 0;
        fpsClock.Restart();
    }

    private void SaveShot(RenderTarget2D target)
    {
        int w = target.Width, h = target.Height;
        var bytes = new byte[w * h * 4];
        target.GetData(bytes);
        string file = setup.Options.OutFile!;
        try
        {
            PngFile.Write(file, bytes, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish(ExitCodes.Failed, $"the screenshot '{file}' cannot be written: {e.Message}");
            return;
        }
        setup.Log.Info($"Screenshot {w}x{h} saved to '{file}' after {rt!.Time.FrameCount} frames.");
        Finish(ExitCodes.Ok, null);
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
            if (shot) shotDone = true; // the shot still shows the last frame
            else Finish(ExitCodes.Ok, null);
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

    private void ResizeScreen()
    {
        var (w, h) = SurfaceSize();
        rt!.Screen.Resize(w, h);
    }

    /// <summary>F11 and Alt+Enter toggle fullscreen; with --dev, F12 saves what the window shows.</summary>
    private void WatchWindowKeys()
    {
        if (!focused) return;
        var k = Keyboard.GetState();
        bool f12 = setup.Options.Dev && k.IsKeyDown(Keys.F12);
        if (f12 && !devShotHeld) devShotPending = true;
        devShotHeld = f12;
        bool alt = k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
        bool f11 = k.IsKeyDown(Keys.F11), altEnter = alt && k.IsKeyDown(Keys.Enter);
        bool combo = f11 || altEnter;
        if (combo && !toggleHeld)
        {
            deviceInput?.Swallow(f11 ? Keys.F11 : Keys.Enter);
            ToggleFullscreen();
        }
        toggleHeld = combo;
    }

    public void ToggleFullscreen()
    {
        graphics.HardwareModeSwitch = false;
        if (!graphics.IsFullScreen)
        {
            // Leaving fullscreen later restores the preferred size: keep it at the user's window.
            graphics.PreferredBackBufferWidth = windowSize.Current.W;
            graphics.PreferredBackBufferHeight = windowSize.Current.H;
        }
        graphics.ToggleFullScreen();
        setup.Log.Info(graphics.IsFullScreen ? "Fullscreen." : "Windowed.");
    }

    private void OnClientSizeChanged(object? sender, System.EventArgs e)
    {
        var b = Window.ClientBounds;
        if (graphics.IsFullScreen || b.Width < WindowSettings.MinWidth || b.Height < WindowSettings.MinHeight) return;
        windowSize.Resized(b.Width, b.Height, sinceShown is null || sinceShown.Elapsed.TotalSeconds < WindowSize.SettleSeconds);
        graphics.PreferredBackBufferWidth = b.Width;
        graphics.PreferredBackBufferHeight = b.Height;
    }

    /// <summary>The size of the display the window opens on, when the platform tells it.</summary>
    private static (int W, int H)? DisplaySize()
    {
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return mode.Width > 0 && mode.Height > 0 ? (mode.Width, mode.Height) : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    protected override void OnActivated(object sender, System.EventArgs args)
    {
        base.OnActivated(sender, args);
        SetFocus(true);
    }

    protected override void OnDeactivated(object sender, System.EventArgs args)
    {
        base.OnDeactivated(sender, args);
        SetFocus(false);
    }

    /// <summary>Without focus the engine stops, held presses are cancelled and the sound pauses (see <see cref="WindowFocus"/>).</summary>
    private void SetFocus(bool value)
    {
        if (shot || focused == value) return;
        focused = value;
        if (!value) deviceInput?.Release();
        if (rt is null) return;
        WindowFocus.Apply(rt, setup.Audio, value);
        if (value)
        {
            clampNextFrame = true;
            ResetElapsedTime();
        }
    }

    /// <summary>Saves the window settings (play only) and shuts the engine down, which writes the preferences. Runs once.</summary>
    public void ShutDown()
    {
        if (shutDown) return;
        shutDown = true;
        if (!shot && setup.WindowFile is { } file)
            new WindowSettings(windowSize.Remembered.W, windowSize.Remembered.H, graphics.IsFullScreen).Save(file, setup.Log);
        rt?.Shutdown();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            deviceInput?.Dispose();
            ui?.Dispose();
            world?.Dispose();
            batch?.Dispose();
            text?.Dispose();
            shotTarget?.Dispose();
            (setup.Audio as IDisposable)?.Dispose();
            foreach (var r in signals) r.Dispose();
        }
        base.Dispose(disposing);
    }
}
