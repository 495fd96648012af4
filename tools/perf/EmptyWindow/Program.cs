using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kelvaro.Tools.EmptyWindow;

/// <summary>
/// The floor the game's window is measured against: a MonoGame window with the framework's defaults (a fixed 60 Hz
/// step, vertical sync asked for) that clears and presents every frame and draws nothing else. It writes the same two
/// lines the game writes, so the measuring script reads both alike: one when the first frame has been presented, one
/// with the frames presented since, when it is closed with SIGTERM or SIGINT. With <c>--sprite</c> it also draws one
/// textured quad over the view each frame (a sprite batch, alpha blending): what any window that draws pays the GL's
/// shader compiler for, which the plain floor does not.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int w = 1280, h = 720;
        bool sprite = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--sprite")
            {
                sprite = true;
            }
            else if (args[i] == "--size" && i + 1 < args.Length)
            {
                var parts = args[++i].Split('x');
                w = int.Parse(parts[0], CultureInfo.InvariantCulture);
                h = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        }
        using var game = new Empty(w, h, sprite);
        game.Run();
        return 0;
    }

    private sealed class Empty : Game
    {
        private readonly List<PosixSignalRegistration> signals = new();
        private Stopwatch? sinceFirst;
        private long frames;
        private volatile bool close;
        private readonly bool sprite;
        private SpriteBatch? batch;
        private Texture2D? texture;

        public Empty(int w, int h, bool sprite)
        {
            this.sprite = sprite;
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = w, PreferredBackBufferHeight = h };
            foreach (var sig in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            {
                signals.Add(PosixSignalRegistration.Create(sig, ctx =>
                {
                    ctx.Cancel = true;
                    close = true;
                }));
            }
        }

        protected override void Update(GameTime gameTime)
        {
            if (close) Exit();
            base.Update(gameTime);
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(new Color(70, 120, 190));
            if (sprite)
            {
                if (batch is null)
                {
                    batch = new SpriteBatch(GraphicsDevice);
                    texture = new Texture2D(GraphicsDevice, 64, 64);
                    texture.SetData(Enumerable.Repeat(Color.White, 64 * 64).ToArray());
                }
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
                batch.Draw(texture, GraphicsDevice.Viewport.Bounds, Color.White * 0.5f);
                batch.End();
            }
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            base.EndDraw();
            frames++;
            if (sinceFirst is not null) return;
            sinceFirst = Stopwatch.StartNew();
            double s = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[info] First frame shown {s:0.000} s after the start."));
        }

        protected override void OnExiting(object sender, ExitingEventArgs args)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[info] {frames - 1} frames shown in {sinceFirst?.Elapsed.TotalSeconds ?? 0:0.000} s after the first."));
            base.OnExiting(sender, args);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                foreach (var s in signals) s.Dispose();
                batch?.Dispose();
                texture?.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
