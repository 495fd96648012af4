using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Timing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kelvaro.Desktop.Window;

/// <summary>
/// A screenshot: the engine steps a fixed 1/60 s per frame, as fast as it renders and whatever the focus, through the
/// script and then the extra frames (the rules of a headless run). The frames are drawn off screen at the asked size
/// and the last one is saved as PNG.
/// </summary>
internal sealed class ShotPacer : IPacer
{
    public const float FrameSeconds = 1f / 60f;

    private readonly Game game;
    private readonly KelvaroWindow.Setup setup;
    private readonly Action<int, string?> end;
    private readonly InjectedInput input = new();
    private EngineRuntime? rt;
    private IEnumerator<int>? frames;
    private RenderTarget2D? target;
    private bool done;

    public ShotPacer(Game game, GraphicsDeviceManager graphics, KelvaroWindow.Setup setup, Action<int, string?> end)
    {
        this.game = game;
        this.setup = setup;
        this.end = end;
        (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight) = (setup.Width, setup.Height);
        // Screenshots render as fast as they can.
        graphics.SynchronizeWithVerticalRetrace = false;
        game.IsFixedTimeStep = false;
    }

    public bool Scripted => true;

    public IClock Clock { get; } = new VirtualClock();

    public string StartNote => ", taking a screenshot";

    public (int W, int H) SurfaceSize => (setup.Width, setup.Height);

    public bool Paused => false;

    public bool TakesKeys => false;

    public IInputSource Open()
    {
        // Off screen at the asked size: the window's own surface may not have its final size yet on the first frames
        // (it starts at the platform default and is resized asynchronously), and may be covered.
        target = new RenderTarget2D(game.GraphicsDevice, setup.Width, setup.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        return input;
    }

    /// <summary>The picture's target needs the device.</summary>
    public (int W, int H)? SizeBeforeDevice => null;

    public void Begin(EngineRuntime rt)
    {
    }

    public void Attach(EngineRuntime rt)
    {
        this.rt = rt;
        frames = Frames(rt).GetEnumerator();
    }

    public void Step(float elapsedSeconds)
    {
        if (done) return;
        bool more;
        try
        {
            more = frames!.MoveNext();
        }
        catch (ScriptException e)
        {
            setup.Log.Error("Script stopped: " + e.Message);
            end(ExitCodes.Failed, "the script stopped: " + e.Message);
            return;
        }
        if (!more)
        {
            done = true;
            return;
        }
        rt!.Screen.Resize(setup.Width, setup.Height);
        rt.Frame(FrameSeconds);
    }

    /// <summary>The shot still shows the last frame.</summary>
    public void Quit() => done = true;

    public void Close() => end(ExitCodes.Failed, "the screenshot was interrupted before it was taken");

    /// <summary>A shot steps whatever the focus (under Xvfb no window manager gives it).</summary>
    public void FocusChanged(bool focused) { }

    public void BeginDraw() => game.GraphicsDevice.SetRenderTarget(target);

    public void EndDraw(SpriteBatch batch)
    {
        if (done) Save(target!);
        game.GraphicsDevice.SetRenderTarget(null);
        ShowInWindow(target!, batch);
    }

    /// <summary>A shot renders as fast as it can.</summary>
    public void Presented() { }

    public void ShutDown() { }

    public void Dispose() => target?.Dispose();

    /// <summary>The script's frames, then the extra frames; each item is one frame with its input set.</summary>
    private IEnumerable<int> Frames(EngineRuntime runtime)
    {
        foreach (var _ in new ScriptPlayer(setup.Script, runtime, input).Frames())
        {
            yield return 0;
            if (runtime.FatalError is not null || runtime.QuitRequested) yield break;
        }
        for (int i = 0, n = setup.Options.ExtraFrames; i < n; i++) yield return 0;
    }

    private void Save(RenderTarget2D picture)
    {
        int w = picture.Width, h = picture.Height;
        var bytes = new byte[w * h * 4];
        picture.GetData(bytes);
        string file = setup.Options.OutFile!;
        try
        {
            PngFile.Write(file, bytes, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            end(ExitCodes.Failed, $"the screenshot '{file}' cannot be written: {e.Message}");
            return;
        }
        setup.Log.Info($"Screenshot {w}x{h} saved to '{file}' after {rt!.Time.FrameCount} frames.");
        end(ExitCodes.Ok, null);
    }

    private void ShowInWindow(RenderTarget2D picture, SpriteBatch batch)
    {
        var device = game.GraphicsDevice;
        var pp = device.PresentationParameters;
        device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        device.Clear(Color.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(picture, new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight), Color.White);
        batch.End();
    }
}
