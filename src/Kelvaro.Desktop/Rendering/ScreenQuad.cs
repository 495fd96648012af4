using System.Numerics;

namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// A rectangle on the back buffer (pixels, origin top-left, y down) turned about a point: the four corners a quad is
/// drawn with. Turns are counter-clockwise as seen on the screen, like the engine's (whose y runs up).
/// </summary>
public readonly record struct ScreenQuad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomLeft, Vector2 BottomRight)
{
    /// <summary>The rect <paramref name="x"/>, <paramref name="y"/> (its top-left corner), <paramref name="w"/>×<paramref name="h"/>, turned by <paramref name="radians"/> about <paramref name="pivot"/>.</summary>
    public static ScreenQuad Of(float x, float y, float w, float h, Vector2 pivot, float radians)
    {
        var q = new ScreenQuad(new Vector2(x, y), new Vector2(x + w, y), new Vector2(x, y + h), new Vector2(x + w, y + h));
        if (radians == 0f) return q;
        // With y down, a counter-clockwise turn on the screen is a turn by -radians in these coordinates.
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        Vector2 T(Vector2 p)
        {
            var d = p - pivot;
            return pivot + new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c);
        }
        return new ScreenQuad(T(q.TopLeft), T(q.TopRight), T(q.BottomLeft), T(q.BottomRight));
    }

    /// <summary>A square-ish particle: <paramref name="w"/>×<paramref name="h"/> centred on <paramref name="centre"/>, turned about it.</summary>
    public static ScreenQuad Centred(Vector2 centre, float w, float h, float radians) =>
        Of(centre.X - w / 2f, centre.Y - h / 2f, w, h, centre, radians);

    /// <summary>The quad grown outward by <paramref name="fx"/> of its width and <paramref name="fy"/> of its height on each side, along its own edges.</summary>
    public ScreenQuad Grown(float fx, float fy)
    {
        var right = (TopRight - TopLeft) * fx;
        var down = (BottomLeft - TopLeft) * fy;
        return new ScreenQuad(TopLeft - right - down, TopRight + right - down, BottomLeft - right + down, BottomRight + right + down);
    }

    /// <summary>
    /// An unturned quad moved by less than half a pixel so that its corner lies on a whole pixel; a turned one as it is.
    /// A slowly drifting sprite (a cloud) then draws other pixels only when it has moved a whole pixel, so the frames
    /// between leave the cached picture of the view as it is, and its edges do not shimmer as it moves.
    /// </summary>
    public ScreenQuad SnappedToPixels()
    {
        if (TopLeft.Y != TopRight.Y || BottomLeft.Y != BottomRight.Y || TopLeft.X != BottomLeft.X || TopRight.X != BottomRight.X) return this;
        float x0 = MathF.Round(TopLeft.X), y0 = MathF.Round(TopLeft.Y);
        // The size in 1/256 pixel steps: added to a whole pixel it is exact, so the same sprite one pixel further on
        // gives the same quad moved, not one that differs in the last bit of a corner.
        float w = MathF.Round((TopRight.X - TopLeft.X) * 256f) / 256f, h = MathF.Round((BottomLeft.Y - TopLeft.Y) * 256f) / 256f;
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(w) || !float.IsFinite(h)) return this;
        return new ScreenQuad(new Vector2(x0, y0), new Vector2(x0 + w, y0), new Vector2(x0, y0 + h), new Vector2(x0 + w, y0 + h));
    }
}
