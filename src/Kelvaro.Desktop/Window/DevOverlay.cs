/*
 * Averages the frame rate, writes a one-line readout with a sprite batch, and copies the back
 * buffer to a PNG on request. Control comes in two ways: WatchKeys only raises a flag, and the
 * next Draw acts on it once the frame's pixels exist. Draw therefore belongs after everything else
 * the frame renders, with the shared batch not begun, since the readout begins and ends it itself.
 * The engine, renderers, batch and log are handed in and only used here, not disposed.
 */
using System.Diagnostics;
using System.Drawing;
using System.Globalization;
using System.Runtime.InteropServices;
using Kelvaro.Desktop.Rendering;
using Kelvaro.Desktop.Text;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Runtime;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using EngineColor = Kelvaro.Engine.Maths.Color;
using XColor = Microsoft.Xna.Framework.Color;

namespace Kelvaro.Desktop.Window;

/// <summary>
/// What --dev adds to a window: a status line over everything (frame rate, size, scene, frame, what was drawn, the
/// pointers) and F12, which saves what the window shows as a PNG in the folder of the log.
/// </summary>
internal sealed class DevOverlay
{
    private readonly EngineRuntime rt;
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextRenderer text;
    private readonly WorldRenderer world;
    private readonly UiRenderer ui;
    private readonly Logger log;
    private readonly string? folder;
    private readonly Stopwatch fpsClock = Stopwatch.StartNew();
    private int fpsFrames;
    private float fps;
    private readonly WindowKeyTaps keys;
    /// <summary>
    /// Set by WatchKeys and cleared by Draw; several presses before one Draw still give a single
    /// picture.
    /// </summary>
    private bool picturePending;

    public DevOverlay(EngineRuntime rt, GraphicsDevice device, SpriteBatch batch, TextRenderer text, WorldRenderer world, UiRenderer ui, WindowKeyTaps keys, Logger log, string? folder)
    {
        this.keys = keys;
        this.rt = rt;
        this.device = device;
        this.batch = batch;
        this.text = text;
        this.world = world;
        this.ui = ui;
        this.log = log;
        this.folder = folder;
    }

    /// <summary>F12 asks for a picture of the next frame drawn.</summary>
    public void WatchKeys()
    {
        if (keys.WentDown(Keys.F12, Keyboard.GetState())) picturePending = true;
    }

    /// <summary>Over everything else of a frame <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    public void Draw(int w, int h, bool paused)
    {
        // Counting comes first so the line shows the newest rate, and the picture comes last so it
        // includes the line.
        CountFps();
        DrawLine(w, h, paused);
        if (picturePending)
        {
            // Cleared before saving, so a save that throws is not tried again on the next frame.
            picturePending = false;
            SavePicture(w, h);
        }
    }

    /// <summary>The status line, in pixels with the origin at the top-left.</summary>
    private void DrawLine(int w, int h, bool paused)
    {
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var mouse = rt.Input.MousePosition;
        var fingers = string.Join(" ", rt.Input.Pointers.Select(p => string.Create(CultureInfo.InvariantCulture, $"#{p.Id}@{p.Position.X:0},{p.Position.Y:0}")));
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{(paused ? "paused (no focus)  " : "")}{fps:0} fps  {w}x{h}  {rt.Scenes.ActiveScene?.Name ?? "no scene"}  frame {rt.Time.FrameCount}  sprites {world.SpritesDrawn}  particles {world.ParticlesDrawn}  ui {ui.ItemsDrawn}  textures {world.TextureCount} ({world.TextureBytes / 1048576.0:0.0} MB)  mouse {mouse.X:0},{mouse.Y:0} {fingers}");
        // Without wrapping, top-left text uses just the rectangle's corner: a long line runs on
        // past the right edge.
        text.Draw(batch, line, new RectangleF(8, 6, w - 16, 40), 18, EngineColor.White, TextAlign.TopLeft,
            outline: new EngineColor(0.1f, 0.14f, 0.25f, 0.85f), outlineWidth: 1.5f);
        batch.End();
    }

    private void CountFps()
    {
        fpsFrames++;
        double s = fpsClock.Elapsed.TotalSeconds;
        // The rate is an average over at least half a second, which keeps the number readable: 31
        // frames in 0.5 s show as 62. Until the first half second has passed it reads 0.
        if (s < 0.5) return;
        fps = (float)(fpsFrames / s);
        fpsFrames = 0;
        fpsClock.Restart();
    }

    /// <summary>The back buffer as drawn.</summary>
    private void SavePicture(int w, int h)
    {
        // The buffer is sized from w and h, so they must match the back buffer.
        var pixels = new XColor[w * h];
        device.GetBackBufferData(pixels);
        // Four bytes a pixel: 1280x720 takes 3,686,400.
        var bytes = new byte[w * h * 4];
        MemoryMarshal.AsBytes(pixels.AsSpan()).CopyTo(bytes);
        string file = Path.Combine(folder ?? Environment.CurrentDirectory,
            "kelvaro-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
        // File trouble costs only a warning and the game runs on; other exceptions pass to the
        // caller.
        try
        {
            PngFile.Write(file, bytes, w, h);
            log.Info($"Window picture {w}x{h} saved to '{file}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The window picture could not be saved to '{file}': {e.Message}");
        }
    }
}
