using System.Numerics;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// Where one sprite lands on the back buffer: its four corners in pixels, the texture coordinates at them (beyond 0..1
/// for tiled sprites and scrolled materials), the pixel size its texture should be rasterised at, and along which axes
/// the texture repeats. Corners go through the full world matrix, so rotation, flips by negative scale and skew from
/// parents all hold.
/// </summary>
public readonly record struct SpriteQuad(
    Vector2 TopLeft, Vector2 TopRight, Vector2 BottomLeft, Vector2 BottomRight,
    Vector2 UvTopLeft, Vector2 UvBottomRight,
    float TexturePixelsX, float TexturePixelsY,
    bool RepeatsX, bool RepeatsY)
{
    /// <summary>How far past one whole tile a rect must reach before it counts as repeating: rounding, not content.</summary>
    private const float OneTile = 1.001f;

    /// <summary>Whether the texture repeats along either axis (and so must be sampled with wrapping, without a border).</summary>
    public bool Repeats => RepeatsX || RepeatsY;

    /// <summary>
    /// The quad grown outward by <paramref name="fx"/> of its width and <paramref name="fy"/> of its height on each side,
    /// along its own (possibly turned or skewed) edges: room for a texture's transparent border, which gives the edges
    /// of a turned sprite the same smooth fall-off its inside has.
    /// </summary>
    public SpriteQuad Grown(float fx, float fy)
    {
        var right = (TopRight - TopLeft) * fx;
        var down = (BottomLeft - TopLeft) * fy;
        return this with
        {
            TopLeft = TopLeft - right - down,
            TopRight = TopRight + right - down,
            BottomLeft = BottomLeft - right + down,
            BottomRight = BottomRight + right + down,
        };
    }

    public static SpriteQuad Of(in SpriteDrawItem item, CameraView view)
    {
        var m = item.LocalToWorld;
        var r = item.LocalRect;
        Vector2 P(float x, float y)
        {
            var w = Vector3.Transform(new Vector3(x, y, 0), m);
            return view.ToPixels(w.X, w.Y);
        }

        // Lossy scale: how long the object's unit axes are in the world.
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        var tile = item.Tiled ? item.Sprite.WorldSize : new Vector2(r.Width, r.Height);
        float px = tile.X * sx * view.PixelsPerUnit;
        float py = tile.Y * sy * view.PixelsPerUnit;

        // Texture rows run top-down while local y runs up.
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        bool repeatsX = false, repeatsY = false;
        if (item.Tiled && tile.X > 0 && tile.Y > 0)
        {
            // Tiles are laid out from the rect's centre, so a strip grows evenly on both sides.
            float nx = r.Width / tile.X, ny = r.Height / tile.Y;
            (u0, u1) = (0.5f - nx / 2, 0.5f + nx / 2);
            (v0, v1) = (0.5f - ny / 2, 0.5f + ny / 2);
            // An axis that holds one tile or less does not repeat: wrapping it would blend the texture's far edge into
            // the rect's near one (a strip one tile high would get a faint line of its bottom row along its top).
            repeatsX = nx > OneTile;
            repeatsY = ny > OneTile;
        }
        if (item.FlipX) (u0, u1) = (u1, u0);
        if (item.FlipY) (v0, v1) = (v1, v0);
        var off = item.MaterialOffset;
        u0 += off.X;
        u1 += off.X;
        v0 -= off.Y;
        v1 -= off.Y;
        repeatsX |= off.X != 0;
        repeatsY |= off.Y != 0;

        return new SpriteQuad(
            P(r.XMin, r.YMax), P(r.XMax, r.YMax), P(r.XMin, r.YMin), P(r.XMax, r.YMin),
            new Vector2(u0, v0), new Vector2(u1, v1), px, py, repeatsX, repeatsY);
    }
}
