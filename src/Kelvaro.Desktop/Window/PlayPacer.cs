using System.Diagnostics;
using Kelvaro.Desktop.Input;
using Kelvaro.Desktop.Platform;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Replays;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Timing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Kelvaro.Desktop.Window;

/// <summary>
/// A player's window: the engine steps with the real frame time while the window has focus, and frames are shown at
/// most at the display's refresh rate (<see cref="FrameLimiter"/>), also where the driver does not wait for the display.
/// Every timing decision of play is made here. The window fits the display, toggles fullscreen on F11 and Alt+Enter
/// or when the game asks,
/// and remembers the player's size and fullscreen state in <see cref="WindowSettings"/>. The game's wall clock moves once
/// a frame, by the real time since the last one, and the session's recorder (when there is one) keeps each frame's time,
/// clock, size, focus changes and input, so <c>kelvaro replay</c> plays the session again.
/// </summary>
internal sealed class PlayPacer : IPacer
{
    /// <summary>The first frame after focus returns is held to one 60th of a second, so nothing jumps.</summary>
    public const float ResumeFrameCap = 1f / 60f;

    private readonly Game game;
    private readonly GraphicsDeviceManager graphics;
    private readonly KelvaroWindow.Setup setup;
    private readonly Action<int, string?> end;
    private readonly WindowSize windowSize;
    private Stopwatch? sinceShown; // from the first frame: the window is shown once start-up (content loading) is over
    private DesktopInput? input;
    private FrameLimiter? limiter;
    private EngineRuntime? rt;
    private DesktopPlatform? platform;
    private bool focused = true;
    private bool clampNextFrame = true; // the first frame too: start-up time is not game time
    private readonly WindowKeyTaps keys;
    private readonly SteppedClock wallClock = new(DateTime.Now);
    private double sinceFrame; // real seconds since the engine's last frame, also those it stood still without focus

    public PlayPacer(Game game, GraphicsDeviceManager graphics, KelvaroWindow.Setup setup, WindowKeyTaps keys, Action<int, string?> end)
    {
        this.game = game;
        this.keys = keys;
        this.graphics = graphics;
        this.setup = setup;
        this.end = end;
        windowSize = new WindowSize((setup.Width, setup.Height), DisplaySize());
        (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight) = windowSize.Opened;
        graphics.SynchronizeWithVerticalRetrace = true;
        graphics.IsFullScreen = setup.Fullscreen;
        game.IsFixedTimeStep = false;
    }

    public bool Scripted => false;

    public IClock Clock => wallClock;

    public string StartNote => "";

    public (int W, int H) SurfaceSize
    {
        get
        {
            var pp = game.GraphicsDevice.PresentationParameters;
            return (pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    public bool Paused => !focused;

    public bool TakesKeys => focused;

    public IInputSource Open()
    {
        input = new DesktopInput(game, setup.Log.Warning);
        var clock = Stopwatch.StartNew();
        limiter = new FrameLimiter(SdlDisplay.RefreshRate(game.Window.Handle), () => clock.Elapsed.TotalSeconds, Thread.Sleep);
        return setup.Recorder?.Wrap(input) ?? input;
    }

    /// <summary>A window opens at the size it asked for (fitted to the display); fullscreen takes the display's, which the device tells.</summary>
    public (int W, int H)? SizeBeforeDevice => setup.Fullscreen ? null : windowSize.Opened;

    /// <summary>The session's recording starts with what the scene starts from: the size, the seed and the preferences before it ran.</summary>
    public void Begin(EngineRuntime rt) =>
        setup.Recorder?.Begin(new ReplayHeader(ReplayHeader.PlaySource, Boot.FirstScene(setup.Options, setup.Content), rt.Seed,
            rt.Screen.Width, rt.Screen.Height, wallClock.Now, rt.DeveloperKeys, rt.DeveloperOverlays, rt.Prefs.Snapshot()));

    public void Attach(EngineRuntime rt)
    {
        this.rt = rt;
        // From here on: the sizes the window passes through while its device is made are not the player's.
        game.Window.ClientSizeChanged += OnClientSizeChanged;
        platform = rt.Platform as DesktopPlatform;
        platform?.AttachWindow(() => graphics.IsFullScreen);
        focused = game.IsActive;
        if (!focused) ApplyFocus(false);
    }

    public void Step(float elapsedSeconds)
    {
        sinceShown ??= Stopwatch.StartNew();
        sinceFrame += elapsedSeconds;
        WatchWindowKeys();
        if (!focused) return;
        if (clampNextFrame)
        {
            elapsedSeconds = Math.Min(elapsedSeconds, ResumeFrameCap);
            clampNextFrame = false;
        }
        var rt = this.rt!;
        var (w, h) = SurfaceSize;
        if (w > 0 && h > 0) rt.Screen.Resize(w, h); // a minimised window keeps the layout of its last size
        wallClock.Advance(sinceFrame);
        setup.Recorder?.BeginFrame(elapsedSeconds, sinceFrame, rt.Screen.Width, rt.Screen.Height);
        sinceFrame = 0;
        rt.Frame(elapsedSeconds);
    }

    public void Quit() => end(ExitCodes.Ok, null);

    public void Close() => end(ExitCodes.Ok, null);

    /// <summary>Without focus the engine stops, held presses are cancelled and the sound pauses (see <see cref="WindowFocus"/>).</summary>
    public void FocusChanged(bool value)
    {
        if (focused == value) return;
        focused = value;
        if (!value)
        {
            input?.Release();
            keys.Clear();
        }
        if (rt is null) return;
        ApplyFocus(value);
        if (value)
        {
            clampNextFrame = true;
            limiter?.Reset();
            game.ResetElapsedTime();
        }
    }

    private void ApplyFocus(bool value)
    {
        WindowFocus.Apply(rt!, setup.Audio, value);
        setup.Recorder?.FocusChanged(value);
    }

    public void BeginDraw() { }

    public void EndDraw(SpriteBatch batch) { }

    public void Presented() => limiter?.FramePresented();

    public void ShutDown()
    {
        setup.Recorder?.Flush();
        if (setup.WindowFile is { } file)
            new WindowSettings(windowSize.Remembered.W, windowSize.Remembered.H, graphics.IsFullScreen).Save(file, setup.Log);
    }

    public void Dispose() => input?.Dispose();

    /// <summary>F11 and Alt+Enter toggle fullscreen, and so does the game's request (its settings' switch).</summary>
    private void WatchWindowKeys()
    {
        if (platform?.TakeFullscreenRequest() is bool wanted && wanted != graphics.IsFullScreen) ToggleFullscreen();
        if (!focused) return;
        var k = Keyboard.GetState();
        bool f11 = keys.WentDown(Keys.F11, k), altEnter = keys.AltEnterWentDown(k);
        if (f11 || altEnter)
        {
            input?.Swallow(f11 ? Keys.F11 : Keys.Enter);
            ToggleFullscreen();
        }
    }

    private void ToggleFullscreen()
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
        var b = game.Window.ClientBounds;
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
}
