using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Runtime;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework;
using XColor = Microsoft.Xna.Framework.Color;

namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// Draws the engine's world: clears with the main camera's background, then every sprite and particle system the camera
/// sees, interleaved by sorting layer and order (see <see cref="DrawOrder"/>), as textured quads through the camera's
/// orthographic view. Textures are premultiplied, so the tint is premultiplied too and blending is
/// <see cref="BlendState.AlphaBlend"/>. Only what can be seen is drawn: everything under the last opaque sprite that
/// covers the whole view is skipped (and that sprite is drawn without blending), and the sprites before the first
/// particle system that changes every frame are drawn into a picture of the view's size that is then copied texel for
/// pixel, where only the boxes around what changed (a drifting cloud) are drawn again (see <see cref="PictureRepair{T}"/>).
/// Unturned sprites and drifting particles are drawn on whole pixels, so something that drifts slowly changes the picture
/// only when it has moved a pixel, and such steps wait a frame or two to be repaired together. The lists are reused
/// from frame to frame, so a steady frame allocates nothing.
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
    private Wrap batchWrap;
    private int quads;
    private readonly List<SpriteDrawItem> sprites = new();
    private readonly List<ParticleDrawItem> systems = new();
    private readonly List<DrawOrder.Entry> order = new();
    private readonly List<Pending> pending = new();
    private readonly List<QuadCmd> commands = new();
    private readonly PictureRepair<QuadCmd> backdrop = new(c => PixelBox.Around(c.Quad)) { Stepped = Stepped };
    private readonly List<PixelBox> repairs = new();
    private readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private RenderTarget2D? backdropPicture;
    private SortKey[] spriteKeys = new SortKey[256];
    private SortKey[] systemKeys = new SortKey[32];
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly ShrinkTrim shrink = new();
    private double now;

    /// <param name="disk">Where rasterised sprites are kept between runs, if anywhere.</param>
    public WorldRenderer(GraphicsDevice device, Logger log, SpriteDiskCache? disk = null)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        Missing = new Texture2D(device, MissingSize, MissingSize, false, SurfaceFormat.Color);
        Missing.SetData(MissingPixels(MissingSize));
        textures = new SpriteTextureCache<Texture2D>(Upload, t => t.Dispose(), log)
        {
            Disk = disk,
            ReuseBuffers = true,
            Placeholder = Missing,
            Bands = ((w, h) => new Texture2D(device, w, h, false, SurfaceFormat.Color), FillRows),
        };
        white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        white.SetData([XColor.White]);
        var dot = SoftDotPixels(SoftDotSize);
        SoftDot = new Texture2D(device, SoftDotSize, SoftDotSize, false, SurfaceFormat.Color);
        SoftDot.SetData(dot);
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

    public const int SoftDotSize = 64;

    private readonly Texture2D white;

    public const int MissingSize = 8;

    /// <summary>What a sprite whose file cannot be drawn shows at its place: a magenta and grey checkerboard.</summary>
    internal Texture2D Missing { get; }

    /// <summary>Opaque magenta and dark grey squares of two texels, premultiplied RGBA.</summary>
    internal static byte[] MissingPixels(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool magenta = ((x / 2) + (y / 2)) % 2 == 0;
                int i = (y * size + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = magenta ? ((byte)255, (byte)0, (byte)255, (byte)255) : ((byte)64, (byte)64, (byte)64, (byte)255);
            }
        }
        return px;
    }

    /// <summary>Sprites drawn in the last frame.</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>World particles drawn in the last frame.</summary>
    public int ParticlesDrawn { get; private set; }

    /// <summary>The sprite textures, shared with the canvases' images.</summary>
    internal SpriteTextureCache<Texture2D> Textures => textures;

    /// <summary>What a particle system without a sprite draws: a white dot with a soft edge.</summary>
    internal Texture2D SoftDot { get; }

    /// <summary>The clock the texture cache's eviction runs on, in seconds.</summary>
    internal double Now => now;

    public int TextureCount => textures.Count;

    public long TextureBytes => textures.Bytes;

    public long Rasterisations => textures.Rasterisations;

    /// <summary>Draws the frame into the bound target (the back buffer, or a render target) of <paramref name="w"/>×<paramref name="h"/> pixels.</summary>
    public void Draw(EngineRuntime runtime, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        now = clock.Elapsed.TotalSeconds;
        textures.MaxBytes = TextureBudget(w, h);
        shrink.Frame(textures.MaxBytes, now);
        SpritesDrawn = 0;
        ParticlesDrawn = 0;
        var camera = runtime.Cameras.Main;
        var background = camera is null ? XColor.Black : Opaque(camera.BackgroundColor);
        if (camera is null || !(camera.OrthographicSize > 0))
        {
            device.Viewport = new Viewport(0, 0, w, h);
            device.Clear(background);
            backdrop.Forget();
            textures.Evict(now);
            return;
        }
        var view = CameraView.Of(camera, w, h);
        runtime.Renderers.Collect(camera, sprites);
        runtime.Particles.Collect(camera, systems);
        if (spriteKeys.Length < sprites.Count) spriteKeys = new SortKey[sprites.Count * 2];
        if (systemKeys.Length < systems.Count) systemKeys = new SortKey[systems.Count * 2];
        for (int i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i].Renderer;
            spriteKeys[i] = new SortKey(r.ResolveSortingLayer(), r.SortingOrder, sprites[i].LocalToWorld.Translation.Z);
        }
        for (int i = 0; i < systems.Count; i++) systemKeys[i] = new SortKey(systems[i].SortingLayer, systems[i].SortingOrder, systems[i].Z);
        DrawOrder.Merge(spriteKeys.AsSpan(0, sprites.Count), systemKeys.AsSpan(0, systems.Count), order);
        bool covered = BuildCommands(view);
        sprites.Clear(); // no references to destroyed objects held until the next frame
        systems.Clear();

        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);
        int still = 0;
        while (still < all.Length && !all[still].Moving) still++;
        var (use, held) = backdrop.Next(all[..still], (w, h, covered ? 0u : background.PackedValue), repairs);
        if (use == PictureRepair<QuadCmd>.Use.Whole || (use == PictureRepair<QuadCmd>.Use.Repair && repairs.Count > 0))
            DrawPicture(all[..held], covered, background, w, h, use == PictureRepair<QuadCmd>.Use.Repair);

        BeginPixels(w, h);
        if (use != PictureRepair<QuadCmd>.Use.Direct)
        {
            ShowPicture(w, h);
            Submit(all[held..], coverFirst: false);
        }
        else
        {
            if (!covered) device.Clear(background);
            Submit(all, coverFirst: covered);
        }
        commands.Clear();
        textures.Evict(now);
    }

    /// <summary>
    /// Turns the frame's draw order into quads. Sprites under the last opaque sprite that covers the whole view are left
    /// out (their textures are not even made); true when there is such a sprite, which is then the first quad.
    /// </summary>
    private bool BuildCommands(in CameraView view)
    {
        pending.Clear();
        foreach (var e in order)
        {
            if (e.IsParticles)
            {
                pending.Add(new Pending(e, default, 0, 0, 0, default, default));
                continue;
            }
            var item = sprites[e.Index];
            var q = SpriteQuad.Of(item, view);
            int tw = RasterSize.Bucket(q.TexturePixelsX), th = RasterSize.Bucket(q.TexturePixelsY);
            // A sprite drawn once gets a one-pixel transparent border, so its edges are smoothed like its inside when it
            // turns; a tiled or scrolled texture must not have one (it would show between the tiles).
            int pad = q.Repeats || item.Tiled ? 0 : 1;
            var grown = pad > 0 ? q.Grown((float)pad / tw, (float)pad / th) : q;
            var drawn = new ViewClip.Drawn(new ScreenQuad(grown.TopLeft, grown.TopRight, grown.BottomLeft, grown.BottomRight).SnappedToPixels(),
                grown.UvTopLeft, grown.UvBottomRight, grown.RepeatsX, grown.RepeatsY);
            ViewClip.TryCut(drawn, tw + 2 * pad, th + 2 * pad, view.Width, view.Height, out var cut, out drawn);
            pending.Add(new Pending(e, q, tw, th, pad, drawn, cut));
        }
        int first = 0;
        bool covered = false;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var p = pending[i];
            if (p.Entry.IsParticles) continue;
            var item = sprites[p.Entry.Index];
            if (Premultiply(item.Color).A != 255 || !ViewCover.Covers(p.Quad, p.TextureWidth, p.TextureHeight, view.Width, view.Height)) continue;
            var tex = textures.Get(item.Sprite.FullPath, p.TextureWidth, p.TextureHeight, now, p.Pad, p.Cut, out bool opaque);
            if (tex is null || !opaque) continue;
            first = i;
            covered = true;
            break;
        }
        for (int i = first; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Entry.IsParticles) AddParticles(systems[p.Entry.Index], view);
            else AddSprite(sprites[p.Entry.Index], p);
        }
        return covered;
    }

    private void AddSprite(in SpriteDrawItem item, in Pending p)
    {
        var tex = textures.Get(item.Sprite.FullPath, p.TextureWidth, p.TextureHeight, now, p.Pad, p.Cut, out _);
        if (tex is null) return;
        var d = p.Drawn;
        commands.Add(new QuadCmd(tex, WrapOf(d.RepeatsX, d.RepeatsY), d.Quad, d.Uv0, d.Uv1, Premultiply(item.Color), Moving: false));
        SpritesDrawn++;
    }

    /// <summary>
    /// Draws the still commands into the cached picture of the view, whole or only inside the <see cref="repairs"/>
    /// boxes (each cleared first), restoring the bound target after.
    /// </summary>
    private void DrawPicture(ReadOnlySpan<QuadCmd> cmds, bool covered, XColor background, int w, int h, bool repair)
    {
        if (backdropPicture is null || backdropPicture.Width != w || backdropPicture.Height != h)
        {
            backdropPicture?.Dispose();
            backdropPicture = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        var bound = device.RenderTargetCount == 0 ? null : device.GetRenderTargets(); // none bound: the back buffer
        device.SetRenderTarget(backdropPicture);
        BeginPixels(w, h);
        if (!repair)
        {
            if (!covered) device.Clear(background);
            Submit(cmds, coverFirst: covered);
        }
        else
        {
            device.RasterizerState = scissored;
            foreach (var box in repairs)
            {
                device.ScissorRectangle = new Rectangle(box.X0, box.Y0, box.Width, box.Height);
                if (!covered)
                {
                    device.BlendState = BlendState.Opaque;
                    var r = new ScreenQuad(new(box.X0, box.Y0), new(box.X1, box.Y0), new(box.X0, box.Y1), new(box.X1, box.Y1));
                    AddQuad(white, Wrap.None, r, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, background);
                    Flush();
                }
                Submit(cmds, coverFirst: covered, within: box);
            }
            device.RasterizerState = rasterizer;
        }
        if (bound is null) device.SetRenderTarget(null);
        else device.SetRenderTargets(bound);
    }

    /// <summary>Sets up drawing in pixels (origin top-left) over the whole bound target of <paramref name="w"/>×<paramref name="h"/>.</summary>
    private void BeginPixels(int w, int h)
    {
        device.Viewport = new Viewport(0, 0, w, h);
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, w, h, 0, 0, 1);
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = rasterizer;
    }

    /// <summary>The cached picture, copied texel for pixel over the whole view.</summary>
    private void ShowPicture(int w, int h)
    {
        device.BlendState = BlendState.Opaque;
        var full = new ScreenQuad(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(w, 0), new System.Numerics.Vector2(0, h), new System.Numerics.Vector2(w, h));
        AddQuad(backdropPicture!, Wrap.None, full, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, XColor.White);
        Flush(SamplerState.PointClamp);
    }

    /// <summary>
    /// Draws commands in order; the first without blending when it is an opaque sprite covering the view. With
    /// <paramref name="within"/>, those that cannot touch that box are left out.
    /// </summary>
    private void Submit(ReadOnlySpan<QuadCmd> cmds, bool coverFirst, PixelBox? within = null)
    {
        int i = 0;
        if (coverFirst && cmds.Length > 0)
        {
            device.BlendState = BlendState.Opaque;
            AddQuad(cmds[0]);
            Flush();
            i = 1;
        }
        device.BlendState = BlendState.AlphaBlend;
        for (; i < cmds.Length; i++)
            if (within is not { } box || !PixelBox.Around(cmds[i].Quad).Intersect(box).IsEmpty) AddQuad(cmds[i]);
        Flush();
    }

    private void AddQuad(in QuadCmd c) => AddQuad(c.Texture, c.Wrap, c.Quad, c.Uv0, c.Uv1, c.Tint);

    /// <summary>
    /// A sprite's place in the frame before its texture is made: where it lands, the size it is rasterised at, and how it
    /// is drawn (border included, on whole pixels, cut to the view when that leaves much of its texture out).
    /// </summary>
    private readonly record struct Pending(DrawOrder.Entry Entry, SpriteQuad Quad, int TextureWidth, int TextureHeight, int Pad, ViewClip.Drawn Drawn, TexelRect Cut);

    /// <summary>The most a command may have moved, in whole pixels along each axis, and still wait for its repair.</summary>
    internal const int MaxStep = 2;

    /// <summary>Whether <paramref name="b"/> is <paramref name="a"/> moved by at most <see cref="MaxStep"/> whole pixels: a drift on whole pixels.</summary>
    internal static bool Stepped(QuadCmd a, QuadCmd b)
    {
        if (a.Texture != b.Texture || a.Wrap != b.Wrap || a.Uv0 != b.Uv0 || a.Uv1 != b.Uv1 || a.Tint != b.Tint || a.Moving != b.Moving) return false;
        var d = b.Quad.TopLeft - a.Quad.TopLeft;
        if (!(MathF.Abs(d.X) <= MaxStep && MathF.Abs(d.Y) <= MaxStep) || d.X != MathF.Round(d.X) || d.Y != MathF.Round(d.Y)) return false;
        return b.Quad.TopRight == a.Quad.TopRight + d && b.Quad.BottomLeft == a.Quad.BottomLeft + d && b.Quad.BottomRight == a.Quad.BottomRight + d;
    }

    /// <summary>One textured quad as drawn; <see cref="Moving"/> for particles that change every frame, which are never cached.</summary>
    internal readonly record struct QuadCmd(Texture2D Texture, Wrap Wrap, ScreenQuad Quad, System.Numerics.Vector2 Uv0, System.Numerics.Vector2 Uv1, XColor Tint, bool Moving);

    /// <summary>
    /// Every live particle of one system as a quad of its size and colour, turned by its rotation. The system's sprite is
    /// rasterised once for the frame, at the size of its largest particle, so the whole system is one batch.
    /// </summary>
    private void AddParticles(in ParticleDrawItem item, in CameraView view)
    {
        var ps = item.System;
        var parts = ps.Particles;
        if (parts.Count == 0) return;
        float scale = ParticleScale(ps);
        float ppu = view.PixelsPerUnit * scale;
        float largest = 0;
        for (int i = 0; i < parts.Count; i++) largest = MathF.Max(largest, parts[i].Size * ppu);
        if (!(largest >= 0.25f)) return;
        var (fw, fh) = Aspect(ps.Sprite);
        Texture2D? tex;
        int pad = 0;
        int tw = 1, th = 1;
        if (ps.Sprite is { } sprite)
        {
            tw = RasterSize.Bucket(largest * fw);
            th = RasterSize.Bucket(largest * fh);
            pad = 1;
            tex = textures.Get(sprite.FullPath, tw, th, now, pad);
            if (tex is null) return;
        }
        else
        {
            tex = SoftDot;
        }
        var m = item.WorldMatrix;
        var uv1 = new System.Numerics.Vector2(1, 1);
        bool drifting = Drifts(ps, view.PixelsPerUnit * scale);
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.Color.A <= 0f) continue;
            var w = System.Numerics.Vector3.Transform(p.Position, m);
            float px = p.Size * ppu;
            var quad = ScreenQuad.Centred(view.ToPixels(w.X, w.Y), px * fw, px * fh, p.Rotation * MathF.PI / 180f);
            if (pad > 0) quad = quad.Grown((float)pad / tw, (float)pad / th);
            if (drifting) quad = quad.SnappedToPixels();
            commands.Add(new QuadCmd(tex, Wrap.None, quad, System.Numerics.Vector2.Zero, uv1, Premultiply(p.Color), Moving: !drifting));
            ParticlesDrawn++;
        }
    }

    /// <summary>A system with at most this many particles may drift (see <see cref="Drifts"/>).</summary>
    internal const int MaxDriftingParticles = 8;

    /// <summary>Screen speed under which a particle crosses less than a pixel a frame at 60 frames a second.</summary>
    internal const float DriftPixelsPerSecond = 60f;

    /// <summary>
    /// Whether a system's particles drift like the sprites around them (far clouds): few, unturned, unchanging in size
    /// and slower than <see cref="DriftPixelsPerSecond"/>. They are then drawn on whole pixels and kept in the cached
    /// picture of the view like a sprite, which they change only when they have moved a pixel. Any other system
    /// changes every frame, and it and everything drawn after it are drawn over the picture instead.
    /// </summary>
    internal static bool Drifts(ParticleSystem ps, float pixelsPerUnit)
    {
        var parts = ps.Particles;
        if (parts.Count > MaxDriftingParticles || ps.EndSizeMultiplier != 1f) return false;
        float limit = DriftPixelsPerSecond / pixelsPerUnit;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.RotationSpeed != 0f || p.Rotation != 0f) return false;
            var v = new System.Numerics.Vector2(p.Velocity.X, p.Velocity.Y);
            if (!(v.Length() < limit)) return false;
        }
        return true;
    }

    /// <summary>How much a system's particle sizes grow with its object: its scale in local space, none in world space.</summary>
    internal static float ParticleScale(ParticleSystem ps)
    {
        if (ps.SimulationSpace != ParticleSimulationSpace.Local) return 1f;
        var s = ps.Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>A particle's width and height as fractions of its size: the sprite's longer side is the size.</summary>
    internal static (float W, float H) Aspect(Sprite? sprite)
    {
        if (sprite is not { PixelWidth: > 0, PixelHeight: > 0 }) return (1f, 1f);
        float w = sprite.PixelWidth, h = sprite.PixelHeight;
        return w >= h ? (1f, h / w) : (w / h, 1f);
    }

    /// <summary>Which texture axes a batch samples with wrapping; the others are clamped, so no edge bleeds into the opposite one.</summary>
    internal enum Wrap { None, U, V, Both }

    internal static Wrap WrapOf(bool u, bool v) => (u, v) switch
    {
        (true, true) => Wrap.Both,
        (true, false) => Wrap.U,
        (false, true) => Wrap.V,
        _ => Wrap.None,
    };

    private readonly SamplerState wrapU = new()
    {
        Filter = TextureFilter.Linear, AddressU = TextureAddressMode.Wrap, AddressV = TextureAddressMode.Clamp, AddressW = TextureAddressMode.Clamp,
    };

    private readonly SamplerState wrapV = new()
    {
        Filter = TextureFilter.Linear, AddressU = TextureAddressMode.Clamp, AddressV = TextureAddressMode.Wrap, AddressW = TextureAddressMode.Clamp,
    };

    private SamplerState SamplerOf(Wrap wrap) => wrap switch
    {
        Wrap.Both => SamplerState.LinearWrap,
        Wrap.U => wrapU,
        Wrap.V => wrapV,
        _ => SamplerState.LinearClamp,
    };

    private void AddQuad(Texture2D tex, Wrap wrap, in ScreenQuad q, System.Numerics.Vector2 uv0, System.Numerics.Vector2 uv1, XColor tint)
    {
        if (!ReferenceEquals(tex, batchTexture) || wrap != batchWrap || quads == MaxQuads)
        {
            Flush();
            batchTexture = tex;
            batchWrap = wrap;
        }
        int v = quads * 4;
        vertices[v] = new VertexPositionColorTexture(new Vector3(q.TopLeft.X, q.TopLeft.Y, 0), tint, new Vector2(uv0.X, uv0.Y));
        vertices[v + 1] = new VertexPositionColorTexture(new Vector3(q.TopRight.X, q.TopRight.Y, 0), tint, new Vector2(uv1.X, uv0.Y));
        vertices[v + 2] = new VertexPositionColorTexture(new Vector3(q.BottomLeft.X, q.BottomLeft.Y, 0), tint, new Vector2(uv0.X, uv1.Y));
        vertices[v + 3] = new VertexPositionColorTexture(new Vector3(q.BottomRight.X, q.BottomRight.Y, 0), tint, new Vector2(uv1.X, uv1.Y));
        quads++;
    }

    /// <summary>Premultiplied white with an alpha that stays full to half the radius and falls off smoothly to the edge.</summary>
    internal static byte[] SoftDotPixels(int size)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
                float t = Math.Clamp((r - 0.5f) / 0.5f, 0f, 1f);
                float a = 1f - t * t * (3f - 2f * t);
                byte b = (byte)MathF.Round(a * 255f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = b;
            }
        }
        return px;
    }

    private void Flush(SamplerState? sampler = null)
    {
        if (quads == 0 || batchTexture is null) return;
        effect.Texture = batchTexture;
        device.SamplerStates[0] = sampler ?? SamplerOf(batchWrap);
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
        }
        quads = 0;
    }

    /// <summary>A texture from the start of <paramref name="rgba"/> (a reused buffer, at least as long as the image).</summary>
    private Texture2D Upload(byte[] rgba, int width, int height)
    {
        var t = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        t.SetData(0, null, rgba, 0, width * height * 4);
        return t;
    }

    /// <summary>Rows <paramref name="y"/> to <paramref name="y"/> + <paramref name="rows"/> of a texture, from the start of <paramref name="rgba"/>.</summary>
    private static void FillRows(Texture2D t, int y, int rows, byte[] rgba) =>
        t.SetData(0, new Rectangle(0, y, t.Width, rows), rgba, 0, t.Width * rows * 4);

    /// <summary>
    /// How much sprite texture is kept for a view of this size: sixteen screens' worth (a level's sprites at the
    /// sizes they are drawn fill a few), never less than 32 MiB; a window made smaller keeps less.
    /// </summary>
    internal static long TextureBudget(int w, int h) => Math.Max(32L << 20, 16L * Math.Max(1, w) * Math.Max(1, h) * 4);

    private static XColor Premultiply(Kelvaro.Engine.Maths.Color c) => Text.TextRenderer.Premultiply(c);

    internal static XColor Opaque(Kelvaro.Engine.Maths.Color c) =>
        new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);

    public void Dispose()
    {
        textures.Dispose();
        backdropPicture?.Dispose();
        SoftDot.Dispose();
        Missing.Dispose();
        white.Dispose();
        scissored.Dispose();
        effect.Dispose();
        rasterizer.Dispose();
        wrapU.Dispose();
        wrapV.Dispose();
    }
}
