using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// Draws the engine's world: clears with the main camera's background, then every sprite the camera sees in the
/// engine's order, as textured quads through the camera's orthographic view. Textures are premultiplied, so the
/// tint is premultiplied too and blending is <see cref="BlendState.AlphaBlend"/>.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private const int MaxQuads = 2048;
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly SpriteTextureCache<Texture2D> textures;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] indices = new short[MaxQuads * 6];
    private readonly RasterizerState rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private Texture2D? batchTexture;
    private bool batchRepeats;
    private int quads;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private double now;

    public WorldRenderer(GraphicsDevice device, Logger log)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        textures = new SpriteTextureCache<Texture2D>(Upload, t => t.Dispose(), log);
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (short)v;
            indices[i + 1] = (short)(v + 1);
            indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 1);
            indices[i + 4] = (short)(v + 3);
            indices[i + 5] = (short)(v + 2);
        }
    }

    /// <summary>Sprites drawn in the last frame.</summary>
    public int SpritesDrawn { get; private set; }

    public int TextureCount => textures.Count;

    public long TextureBytes => textures.Bytes;

    public long Rasterisations => textures.Rasterisations;

    /// <summary>Draws the frame into the bound target (the back buffer, or a render target) of <paramref name="w"/>×<paramref name="h"/> pixels.</summary>
    public void Draw(EngineRuntime runtime, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        now = clock.Elapsed.TotalSeconds;
        SpritesDrawn = 0;
        device.Viewport = new Viewport(0, 0, w, h);
        var camera = runtime.Cameras.Main;
        device.Clear(camera is null ? XColor.Black : Opaque(camera.BackgroundColor));
        if (camera is not null && camera.OrthographicSize > 0)
        {
            var view = CameraView.Of(camera, w, h);
            effect.World = Matrix.Identity;
            effect.View = Matrix.Identity;
            effect.Projection = Matrix.CreateOrthographicOffCenter(0, w, h, 0, 0, 1);
            device.BlendState = BlendState.AlphaBlend;
            device.DepthStencilState = DepthStencilState.None;
            device.RasterizerState = rasterizer;
            foreach (var item in runtime.Renderers.Collect(camera)) DrawSprite(item, view);
            Flush();
        }
        textures.Evict(now);
    }

    private void DrawSprite(in SpriteDrawItem item, in CameraView view)
    {
        var q = SpriteQuad.Of(item, view);
        int tw = RasterSize.Bucket(q.TexturePixelsX), th = RasterSize.Bucket(q.TexturePixelsY);
        // A sprite drawn once gets a one-pixel transparent border, so its edges are smoothed like its inside when it
        // turns; a repeating texture must not have one.
        int pad = q.Repeats ? 0 : 1;
        var tex = textures.Get(item.Sprite.FullPath, tw, th, now, pad);
        if (tex is null) return;
        if (pad > 0) q = q.Grown((float)pad / tw, (float)pad / th);
        if (!ReferenceEquals(tex, batchTexture) || q.Repeats != batchRepeats || quads == MaxQuads)
        {
            Flush();
            batchTexture = tex;
            batchRepeats = q.Repeats;
        }
        var c = item.Color;
        float a = Math.Clamp(c.A, 0f, 1f);
        var tint = new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
        var uv0 = q.UvTopLeft;
        var uv1 = q.UvBottomRight;
        int v = quads * 4;
        vertices[v] = new VertexPositionColorTexture(new Vector3(q.TopLeft.X, q.TopLeft.Y, 0), tint, new Vector2(uv0.X, uv0.Y));
        vertices[v + 1] = new VertexPositionColorTexture(new Vector3(q.TopRight.X, q.TopRight.Y, 0), tint, new Vector2(uv1.X, uv0.Y));
        vertices[v + 2] = new VertexPositionColorTexture(new Vector3(q.BottomLeft.X, q.BottomLeft.Y, 0), tint, new Vector2(uv0.X, uv1.Y));
        vertices[v + 3] = new VertexPositionColorTexture(new Vector3(q.BottomRight.X, q.BottomRight.Y, 0), tint, new Vector2(uv1.X, uv1.Y));
        quads++;
        SpritesDrawn++;
    }

    private void Flush()
    {
        if (quads == 0 || batchTexture is null) return;
        effect.Texture = batchTexture;
        device.SamplerStates[0] = batchRepeats ? SamplerState.LinearWrap : SamplerState.LinearClamp;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
        }
        quads = 0;
    }

    private Texture2D Upload(byte[] rgba, int width, int height)
    {
        var t = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        t.SetData(rgba);
        return t;
    }

    internal static XColor Opaque(Kelvaro.Engine.Maths.Color c) =>
        new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);

    public void Dispose()
    {
        textures.Dispose();
        effect.Dispose();
        rasterizer.Dispose();
    }
}
