using System.Drawing;
using System.Numerics;
using Kelvaro.Desktop.Text;
using Kelvaro.Engine.UI;
using EngineColor = Kelvaro.Engine.Maths.Color;
using Rect = Kelvaro.Engine.Maths.Rect;

namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// How the canvases' items land on the back buffer. The engine hands out rects in pixels with the origin at the
/// bottom-left and turns counter-clockwise; the back buffer has its origin at the top-left.
/// </summary>
public static class UiPlacement
{
    /// <summary>A sprite-batch draw: where the texture's <see cref="Origin"/> texel lands, turned by <see cref="Rotation"/> (clockwise, y down) and scaled.</summary>
    public readonly record struct TextureDraw(Vector2 Position, Vector2 Origin, Vector2 Scale, float Rotation)
    {
        /// <summary>
        /// Whether each texel lands on exactly one pixel (unturned, unscaled, at a whole pixel): then every pixel's centre
        /// is a texel's centre, where a filtered sample is that texel, so sampling the nearest texel draws the same and
        /// costs a software renderer less.
        /// </summary>
        public bool TexelForPixel => Rotation == 0f && Scale == Vector2.One && Origin == Vector2.Zero
            && Position.X == MathF.Floor(Position.X) && Position.Y == MathF.Floor(Position.Y);
    }

    public static RectangleF ToTopLeft(Rect r, int screenHeight) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);

    public static Vector2 ToTopLeft(Vector2 p, int screenHeight) => new(p.X, screenHeight - p.Y);

    /// <summary>
    /// Draws a texture of <paramref name="texW"/>×<paramref name="texH"/> texels inside a border of <paramref name="pad"/>
    /// transparent texels over <paramref name="rect"/>, turned by <paramref name="rotation"/> radians about
    /// <paramref name="pivot"/>. An unturned rect is moved to whole pixels, so a texture rasterised at its size maps texel
    /// to pixel and stays sharp.
    /// </summary>
    public static TextureDraw Image(Rect rect, Vector2 pivot, float rotation, int screenHeight, int texW, int texH, int pad)
    {
        var r = ToTopLeft(rect, screenHeight);
        float sx = r.Width / Math.Max(1, texW), sy = r.Height / Math.Max(1, texH);
        if (rotation == 0f)
        {
            // Anchored at the texture's corner (its border included), rounded to the pixel grid; a texture rasterised at the
            // rect's whole-pixel size is drawn one texel to one pixel.
            var at = new Vector2(MathF.Round(r.X), MathF.Round(r.Y));
            if (MathF.Abs(r.Width - texW) <= 0.5f) sx = 1f;
            if (MathF.Abs(r.Height - texH) <= 0.5f) sy = 1f;
            return new TextureDraw(at - new Vector2(pad * sx, pad * sy), Vector2.Zero, new Vector2(sx, sy), 0f);
        }
        var p = ToTopLeft(pivot, screenHeight);
        var origin = new Vector2(pad + (p.X - r.X) / sx, pad + (p.Y - r.Y) / sy);
        return new TextureDraw(p, origin, new Vector2(sx, sy), -rotation);
    }

    /// <summary>Straight colour to the premultiplied form the blending expects, clamped to 0..1.</summary>
    public static Microsoft.Xna.Framework.Color Premultiply(EngineColor c) => TextRenderer.Premultiply(c);

    /// <summary>
    /// The outline colour to hand the text renderer, which multiplies an outline by the fill's alpha. A canvas item's
    /// outline and fill both carry the canvas groups' alpha already, so it is taken out of the outline once: the outline
    /// then fades with the text's own alpha and with the groups, each exactly once. Null when there is no outline.
    /// </summary>
    public static EngineColor? OutlineForRenderer(EngineColor outline, float outlineWidth, float groupAlpha)
    {
        if (!(outlineWidth > 0) || outline.A <= 0 || groupAlpha <= 0) return null;
        return outline with { A = Math.Clamp(outline.A / groupAlpha, 0f, 1f) };
    }

    /// <summary>A canvas text's size in whole pixels: glyphs rasterised at a whole size are sharp, and resizing the window makes few sizes.</summary>
    public static float FontPixels(float size) => float.IsFinite(size) ? Math.Clamp(MathF.Round(size), 1f, 512f) : 1f;

    public static TextAlign AlignOf(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => TextAlign.TopLeft,
        TextAnchor.UpperCenter => TextAlign.Top,
        TextAnchor.UpperRight => TextAlign.TopRight,
        TextAnchor.MiddleLeft => TextAlign.Left,
        TextAnchor.MiddleCenter => TextAlign.Center,
        TextAnchor.MiddleRight => TextAlign.Right,
        TextAnchor.LowerLeft => TextAlign.BottomLeft,
        TextAnchor.LowerCenter => TextAlign.Bottom,
        TextAnchor.LowerRight => TextAlign.BottomRight,
        _ => TextAlign.TopLeft,
    };
}
