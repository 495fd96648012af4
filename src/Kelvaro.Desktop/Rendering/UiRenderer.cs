using System.Drawing;
using EngineColor = Kelvaro.Engine.Maths.Color;
using Kelvaro.Desktop.Platform;
using Kelvaro.Desktop.Text;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// Everything drawn over the world, in this order: the canvases (images, texts and canvas-drawn particle systems, in the
/// engine's order), the immediate-mode overlay, then the platform's notices. All through one sprite batch with
/// premultiplied blending. Images share the world's sprite textures; text layouts are kept while a text is unchanged,
/// so a steady frame allocates nothing here. An outlined text is many copies of itself: each is drawn once into a
/// picture of its own (<see cref="LabelPictureCache{TPicture}"/>) before the frame, in <see cref="Prepare"/>, and shown
/// from it texel for pixel. What lands texel for pixel (those pictures, and unturned images rasterised at their size)
/// is sampled at the nearest texel, which draws the same as filtering there and costs a software renderer less.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly WorldRenderer world;
    private readonly Texture2D pixel;
    private readonly LabelPictureCache<RenderTarget2D> labels;
    private readonly List<(Point Corner, float Width)> placed = new();
    private readonly List<Point> corners = new();
    private readonly List<(RenderTarget2D? Picture, Point At, bool Direct)> prepared = new();
    private bool preparedFrame;
    private readonly List<UiDrawItem> items = new();
    private readonly UiRasterSizes sizes = new();
    private readonly Dictionary<Engine.UI.Text, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.UI.Text> staleLayouts = new();
    private readonly List<string> oneLine = [""];
    private readonly List<(string Text, float Alpha)> notices = new();
    private SamplerState sampling = SamplerState.LinearClamp;
    private long frame;

    public UiRenderer(GraphicsDevice device, WorldRenderer world)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        labels = new LabelPictureCache<RenderTarget2D>(
            (w, h) => new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents),
            p => p.Dispose());
        pixel = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        pixel.SetData([XColor.White]);
    }

    /// <summary>Canvas items drawn in the last frame.</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>
    /// Collects the frame's canvas items and draws the outlined labels that changed into their pictures. Call before
    /// anything of the frame is drawn (it binds other targets, and puts the bound ones back).
    /// </summary>
    public void Prepare(EngineRuntime runtime, SpriteBatch batch, TextRenderer text, int h)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(batch);
        ArgumentNullException.ThrowIfNull(text);
        items.Clear();
        prepared.Clear();
        runtime.UI.CollectDrawList(items);
        RenderTargetBinding[]? bound = null;
        foreach (var item in items)
        {
            var p = item is UiTextItem t ? PrepareLabel(batch, text, t, h, ref bound) : default;
            prepared.Add(p);
        }
        if (bound is not null) device.SetRenderTargets(bound);
        preparedFrame = true;
    }

    /// <summary>
    /// An unturned outlined text's picture (drawn again when it changed) and where it goes, or that it is to be drawn
    /// directly at its placed lines (it changes frame after frame); none for other texts.
    /// </summary>
    private (RenderTarget2D?, Point, bool) PrepareLabel(SpriteBatch batch, TextRenderer text, UiTextItem item, int h, ref RenderTargetBinding[]? bound)
    {
        if (!PlaceLabel(text, item, h, out var lines, out var outline, out float size)) return default;
        bool tabular = item.Text.TabularDigits;
        // The picture holds every line with its outline, and room for glyphs that reach past their line.
        int lh = (int)MathF.Ceiling(text.LineHeight(size, item.Bold));
        int pad = (int)MathF.Ceiling(item.OutlineWidth) + 2;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int i = 0; i < placed.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            var (c, width) = placed[i];
            (x0, y0) = (Math.Min(x0, c.X), Math.Min(y0, c.Y));
            (x1, y1) = (Math.Max(x1, c.X + (int)MathF.Ceiling(width)), Math.Max(y1, c.Y + lh));
        }
        if (x1 < x0) return default;
        var origin = new Point(x0 - pad - lh / 4, y0 - pad - lh / 4);
        int pw = x1 - origin.X + pad + lh / 4, ph = y1 - origin.Y + pad + lh / 2;
        if (pw > RasterSize.MaxSide || ph > RasterSize.MaxSide) return default;
        corners.Clear();
        foreach (var (c, _) in placed) corners.Add(new Point(c.X - origin.X, c.Y - origin.Y));
        var look = new LabelLook(size, item.Bold, item.Color, outline, item.OutlineWidth, tabular);
        var (picture, redraw) = labels.Get(item.Text, lines, corners, look, pw, ph);
        if (picture is null) return (null, default, true);
        if (redraw)
        {
            bound ??= device.GetRenderTargets();
            device.SetRenderTarget(picture);
            device.Clear(XColor.Transparent);
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            text.DrawPlacedLines(batch, lines, placed, new Point(-origin.X, -origin.Y), size, item.Color, item.Bold, outline, item.OutlineWidth, tabular);
            batch.End();
        }
        return (picture, origin, false);
    }

    /// <summary>Places an unturned outlined text's lines on whole pixels (in <see cref="placed"/>); false when it has none to draw.</summary>
    private bool PlaceLabel(TextRenderer text, UiTextItem item, int h, out IReadOnlyList<string> lines, out EngineColor? outline, out float size)
    {
        lines = oneLine;
        size = 0;
        outline = UiPlacement.OutlineForRenderer(item.OutlineColor, item.OutlineWidth, item.Alpha);
        if (outline is null || item.Rotation != 0f || item.Content.Length == 0 || item.Color.A <= 0f) return false;
        size = UiPlacement.FontPixels(item.FontSize);
        var rect = UiPlacement.ToTopLeft(item.ScreenRect, h);
        lines = LinesOf(text, item, size, rect.Width);
        return text.PlaceLines(lines, rect, size, UiPlacement.AlignOf(item.Alignment), item.Bold, item.LineSpacing, item.Text.TabularDigits, placed);
    }

    /// <summary>An outlined text drawn straight onto the target at the whole pixels its picture would be drawn at.</summary>
    private void DrawLabelDirectly(SpriteBatch batch, TextRenderer text, UiTextItem item, int h)
    {
        if (!PlaceLabel(text, item, h, out var lines, out var outline, out float size)) return;
        text.DrawPlacedLines(batch, lines, placed, Point.Empty, size, item.Color, item.Bold, outline, item.OutlineWidth, item.Text.TabularDigits);
        ItemsDrawn++;
    }

    /// <summary>Draws the canvases, the overlay and the notices of a <paramref name="w"/>×<paramref name="h"/> surface.</summary>
    public void Draw(EngineRuntime runtime, SpriteBatch batch, TextRenderer text, DesktopPlatform? platform, int w, int h)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(batch);
        ArgumentNullException.ThrowIfNull(text);
        frame++;
        ItemsDrawn = 0;
        sizes.BeginFrame();
        if (!preparedFrame)
        {
            items.Clear();
            prepared.Clear();
            runtime.UI.CollectDrawList(items);
        }
        sampling = SamplerState.LinearClamp;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, sampling, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < items.Count; i++)
        {
            switch (items[i])
            {
                case UiImageItem img:
                    DrawImage(batch, img, h);
                    break;
                case UiTextItem direct when i < prepared.Count && prepared[i].Direct:
                    SampleWith(batch, SamplerState.LinearClamp);
                    DrawLabelDirectly(batch, text, direct, h);
                    break;
                case UiTextItem when i < prepared.Count && prepared[i] is ({ } picture, var at, _):
                    SampleWith(batch, SamplerState.PointClamp); // at a whole pixel, unscaled
                    batch.Draw(picture, new XVector2(at.X, at.Y), XColor.White);
                    ItemsDrawn++;
                    break;
                case UiTextItem txt:
                    SampleWith(batch, SamplerState.LinearClamp);
                    DrawText(batch, text, txt, h);
                    break;
                case UiComponentItem { Component: ParticleSystem ps } c:
                    SampleWith(batch, SamplerState.LinearClamp);
                    DrawCanvasParticles(batch, ps, c.Alpha, h);
                    break;
            }
        }
        SampleWith(batch, SamplerState.LinearClamp);
        items.Clear();
        prepared.Clear();
        preparedFrame = false;
        DrawOverlay(batch, text, runtime.UI.OverlayItems);
        if (platform is not null)
        {
            platform.VisibleNotices(notices);
            DrawNotices(batch, text, notices, w, h);
        }
        batch.End();
        labels.EndFrame();
        if (frame % 600 == 0) ForgetLayouts();
    }

    private void DrawImage(SpriteBatch batch, UiImageItem item, int h)
    {
        var r = item.ScreenRect;
        if (!(r.Width > 0 && r.Height > 0) || item.Color.A <= 0f) return;
        var tint = UiPlacement.Premultiply(item.Color);
        if (item.Sprite is not { } sprite)
        {
            var plain = UiPlacement.Image(r, item.Pivot, item.Rotation, h, 1, 1, 0);
            batch.Draw(pixel, ToX(plain.Position), null, tint, plain.Rotation, ToX(plain.Origin), ToX(plain.Scale), SpriteEffects.None, 0f);
            ItemsDrawn++;
            return;
        }
        const int pad = 1;
        var (tw, th) = sizes.SizeFor(item.Image, r.Width, r.Height);
        var tex = world.Textures.Get(sprite.FullPath, tw, th, world.Now, pad);
        if (tex is null) return;
        var d = UiPlacement.Image(r, item.Pivot, item.Rotation, h, tw, th, pad);
        SampleWith(batch, d.TexelForPixel ? SamplerState.PointClamp : SamplerState.LinearClamp);
        batch.Draw(tex, ToX(d.Position), null, tint, d.Rotation, ToX(d.Origin), ToX(d.Scale), SpriteEffects.None, 0f);
        ItemsDrawn++;
    }

    /// <summary>Goes on drawing with <paramref name="sampler"/>; what was batched before is drawn first, so the order stays.</summary>
    private void SampleWith(SpriteBatch batch, SamplerState sampler)
    {
        if (ReferenceEquals(sampler, sampling)) return;
        batch.End();
        sampling = sampler;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, sampler, DepthStencilState.None, RasterizerState.CullNone);
    }

    private void DrawText(SpriteBatch batch, TextRenderer text, UiTextItem item, int h)
    {
        if (item.Content.Length == 0 || item.Color.A <= 0f) return;
        float size = UiPlacement.FontPixels(item.FontSize);
        var rect = UiPlacement.ToTopLeft(item.ScreenRect, h);
        var lines = LinesOf(text, item, size, rect.Width);
        var pivot = UiPlacement.ToTopLeft(item.Pivot, h);
        var outline = UiPlacement.OutlineForRenderer(item.OutlineColor, item.OutlineWidth, item.Alpha);
        text.DrawLines(batch, lines, rect, size, item.Color, UiPlacement.AlignOf(item.Alignment), item.Bold, outline,
            item.OutlineWidth, item.LineSpacing, -item.Rotation, new XVector2(pivot.X, pivot.Y), item.Text.TabularDigits);
        ItemsDrawn++;
    }

    /// <summary>The text's lines wrapped to its rect, kept while the content, size and width stay the same.</summary>
    private IReadOnlyList<string> LinesOf(TextRenderer text, UiTextItem item, float size, float width)
    {
        if (!(width > 0))
        {
            if (item.Content.Contains('\n', StringComparison.Ordinal)) return item.Content.Split('\n');
            oneLine[0] = item.Content;
            return oneLine;
        }
        if (layouts.TryGetValue(item.Text, out var l) && string.Equals(l.Content, item.Content, StringComparison.Ordinal) && l.Size == size && l.Width == width && l.Bold == item.Bold)
        {
            l.Frame = frame;
            return l.Lines;
        }
        var made = new TextLayout(item.Content, size, width, item.Bold, text.Wrap(item.Content, size, width, item.Bold)) { Frame = frame };
        layouts[item.Text] = made;
        return made.Lines;
    }

    private void ForgetLayouts()
    {
        staleLayouts.Clear();
        foreach (var (t, l) in layouts)
            if (frame - l.Frame > 600) staleLayouts.Add(t);
        foreach (var t in staleLayouts) layouts.Remove(t);
    }

    /// <summary>
    /// A particle system below a canvas: its positions are canvas-space points (screen pixels, origin bottom-left) once
    /// through its matrix, and its sizes are pixels (times its object's scale, in local space).
    /// </summary>
    private void DrawCanvasParticles(SpriteBatch batch, ParticleSystem ps, float alpha, int h)
    {
        var parts = ps.Particles;
        if (parts.Count == 0 || alpha <= 0f) return;
        float scale = WorldRenderer.ParticleScale(ps);
        float largest = 0;
        for (int i = 0; i < parts.Count; i++) largest = MathF.Max(largest, parts[i].Size * scale);
        if (!(largest >= 0.25f)) return;
        var (fw, fh) = WorldRenderer.Aspect(ps.Sprite);
        Texture2D? tex = world.SoftDot;
        int tw = WorldRenderer.SoftDotSize, th = WorldRenderer.SoftDotSize;
        if (ps.Sprite is { } sprite)
        {
            tw = RasterSize.Bucket(largest * fw);
            th = RasterSize.Bucket(largest * fh);
            tex = world.Textures.Get(sprite.FullPath, tw, th, world.Now);
            if (tex is null) return;
        }
        var m = ps.WorldMatrix;
        var origin = new XVector2(tw / 2f, th / 2f);
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var c = p.Color with { A = p.Color.A * alpha };
            if (c.A <= 0f) continue;
            var at = NVector3.Transform(p.Position, m);
            float px = p.Size * scale;
            var s = new XVector2(px * fw / tw, px * fh / th);
            batch.Draw(tex, new XVector2(at.X, h - at.Y), null, UiPlacement.Premultiply(c), -p.Rotation * MathF.PI / 180f, origin, s, SpriteEffects.None, 0f);
        }
        ItemsDrawn++;
    }

    private void DrawOverlay(SpriteBatch batch, TextRenderer text, IReadOnlyList<OverlayItem> overlay)
    {
        for (int i = 0; i < overlay.Count; i++)
        {
            var o = overlay[i];
            var rect = new RectangleF(o.Rect.X, o.Rect.Y, o.Rect.Width, o.Rect.Height);
            var bg = OverlayLook.Background(o);
            if (bg.A > 0 && rect.Width > 0 && rect.Height > 0) Fill(batch, rect, bg);
            oneLine[0] = o.Text;
            var inner = OverlayLook.TextRect(o);
            IReadOnlyList<string> lines = o.Text.Contains('\n', StringComparison.Ordinal) ? o.Text.Split('\n') : oneLine;
            text.DrawLines(batch, lines, inner, UiPlacement.FontPixels(o.Style.FontSize), o.Style.TextColor, UiPlacement.AlignOf(o.Style.Alignment));
        }
    }

    private void DrawNotices(SpriteBatch batch, TextRenderer text, List<(string Text, float Alpha)> shown, int w, int h)
    {
        if (shown.Count == 0) return;
        float size = NoticeLook.FontPixels(h);
        float lineH = text.LineHeight(size);
        float bottom = h - NoticeLook.Margin(h);
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var (msg, alpha) = shown[i];
            // A notice wider than the window wraps; its box holds all its lines.
            var lines = text.Wrap(msg, size, NoticeLook.MaxTextWidth(w, size));
            float widest = 0;
            foreach (string line in lines) widest = MathF.Max(widest, text.Measure(line, size).Width);
            var box = NoticeLook.Box(new SizeF(widest, lines.Count * lineH), lineH, size, w, bottom);
            Fill(batch, box, NoticeLook.Background with { A = NoticeLook.Background.A * alpha });
            text.DrawLines(batch, lines, box, size, EngineColor.White with { A = alpha }, TextAlign.Center);
            bottom = box.Top - size * 0.4f;
        }
    }

    private void Fill(SpriteBatch batch, RectangleF r, EngineColor c) =>
        batch.Draw(pixel, new XVector2(r.X, r.Y), null, UiPlacement.Premultiply(c), 0f, XVector2.Zero, new XVector2(r.Width, r.Height), SpriteEffects.None, 0f);

    private static XVector2 ToX(NVector2 v) => new(v.X, v.Y);

    public void Dispose()
    {
        pixel.Dispose();
        labels.Dispose();
    }

    private sealed class TextLayout(string content, float size, float width, bool bold, List<string> lines)
    {
        public string Content { get; } = content;

        public float Size { get; } = size;

        public float Width { get; } = width;

        public bool Bold { get; } = bold;

        public List<string> Lines { get; } = lines;

        public long Frame { get; set; }
    }
}

/// <summary>How overlay labels and buttons look on the screen.</summary>
public static class OverlayLook
{
    /// <summary>Space between a box's edge and its text, in pixels.</summary>
    public const float Padding = 4f;

    /// <summary>The style's background; a held button is lightened, so a press shows.</summary>
    public static EngineColor Background(OverlayItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var bg = item.Style.Background;
        if (!item.Held || bg.A <= 0) return bg;
        return EngineColor.Lerp(bg, EngineColor.White with { A = bg.A }, 0.3f);
    }

    /// <summary>The text's box: the item's rect inside the padding (the rect is already top-left based).</summary>
    public static RectangleF TextRect(OverlayItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var r = item.Rect;
        float pad = Math.Min(Padding, Math.Max(0, Math.Min(r.Width, r.Height) / 4f));
        return new RectangleF(r.X + pad, r.Y + pad, Math.Max(0, r.Width - 2 * pad), Math.Max(0, r.Height - 2 * pad));
    }
}

/// <summary>Where and how big the platform's notices are: a dark box near the bottom, centred, sized to the window.</summary>
public static class NoticeLook
{
    public static readonly EngineColor Background = new(0.08f, 0.1f, 0.16f, 0.85f);

    /// <summary>20 pixels at 720 rows, growing with the window, never below 14.</summary>
    public static float FontPixels(int screenHeight) => MathF.Max(14f, MathF.Round(screenHeight / 36f));

    public static float Margin(int screenHeight) => MathF.Round(screenHeight * 0.08f);

    /// <summary>The widest a notice's text may be before it wraps: the window less the box's padding and a margin.</summary>
    public static float MaxTextWidth(int screenWidth, float size) => MathF.Max(size * 4f, screenWidth - 4f * size);

    /// <summary>The box of a notice whose text measures <paramref name="text"/>, centred, its bottom at <paramref name="bottom"/> (top-left based).</summary>
    public static RectangleF Box(SizeF text, float lineHeight, float size, int screenWidth, float bottom)
    {
        float padX = size, padY = size * 0.5f;
        float width = MathF.Min(text.Width + 2 * padX, screenWidth - 2 * padX);
        float height = MathF.Max(text.Height, lineHeight) + 2 * padY;
        float x = MathF.Round((screenWidth - width) / 2f);
        return new RectangleF(x, MathF.Round(bottom - height), MathF.Round(width), MathF.Round(height));
    }
}
