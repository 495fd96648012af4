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
}
