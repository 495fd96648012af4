using System.Numerics;

namespace Kelvaro.Desktop.Rendering;

/// <summary>A rectangle of texels in a texture: columns <see cref="X"/> to X + <see cref="Width"/>, rows <see cref="Y"/> to Y + <see cref="Height"/>.</summary>
public readonly record struct TexelRect(int X, int Y, int Width, int Height)
{
    /// <summary>The whole texture (the default): nothing cut away.</summary>
    public bool IsWhole => Width <= 0 || Height <= 0;
}

/// <summary>
/// Cuts a large unturned sprite's texture down to the part of it the view shows. A backdrop is rasterised at its size on
/// the screen, and the sky or a strip of hills is wider and taller than the view; only the texels that can reach a pixel
/// of the view are uploaded, and the quad is cut to match, so every pixel samples the same texels at the same places as
/// it did from the whole texture (only the texels past the view are gone). Cuts are whole blocks of texels with a margin,
/// so a view that stays where it is keeps its cut from frame to frame.
/// </summary>
public static class ViewClip
{
    /// <summary>Texels kept beyond the last one a pixel of the view samples: bilinear filtering reaches one.</summary>
    internal const int Margin = 2;

    /// <summary>Cuts start and end on multiples of this many texels.</summary>
    internal const int Block = 32;

    /// <summary>A texture smaller than this is never cut: the saving is small, and one texture serves every place it is drawn.</summary>
    internal const long MinBytes = 1L << 20;

    /// <summary>A cut keeping more than this share of the texels is not worth a texture of its own.</summary>
    internal const double MaxKept = 0.9;

    /// <summary>One quad as it would be drawn: its corners, texture coordinates at its top-left and bottom-right, and its wrapping axes.</summary>
    public readonly record struct Drawn(ScreenQuad Quad, Vector2 Uv0, Vector2 Uv1, bool RepeatsX, bool RepeatsY);

    /// <summary>
    /// The cut of a <paramref name="textureWidth"/>×<paramref name="textureHeight"/> texture drawn as <paramref name="whole"/>
    /// that a <paramref name="viewWidth"/>×<paramref name="viewHeight"/> view needs, and the quad that draws it; false
    /// when the sprite is turned, flipped, small, or would keep nearly all of it. An axis that repeats is cut only where
    /// the view sees less than one tile without a seam in it; it then no longer repeats.
    /// </summary>
    public static bool TryCut(in Drawn whole, int textureWidth, int textureHeight, int viewWidth, int viewHeight, out TexelRect cut, out Drawn drawn)
    {
        cut = default;
        drawn = whole;
        var q = whole.Quad;
        if (textureWidth <= 0 || textureHeight <= 0 || (long)textureWidth * textureHeight * 4 < MinBytes) return false;
        if (q.TopLeft.Y != q.TopRight.Y || q.BottomLeft.Y != q.BottomRight.Y || q.TopLeft.X != q.BottomLeft.X || q.TopRight.X != q.BottomRight.X)
            return false; // turned or skewed
        if (!(q.TopRight.X > q.TopLeft.X && q.BottomLeft.Y > q.TopLeft.Y && whole.Uv1.X > whole.Uv0.X && whole.Uv1.Y > whole.Uv0.Y))
            return false; // flipped, or of no size
        if (!Axis(q.TopLeft.X, q.TopRight.X, whole.Uv0.X, whole.Uv1.X, textureWidth, viewWidth, whole.RepeatsX, out var x)
            || !Axis(q.TopLeft.Y, q.BottomLeft.Y, whole.Uv0.Y, whole.Uv1.Y, textureHeight, viewHeight, whole.RepeatsY, out var y))
        {
            return false;
        }
        if ((double)(x.Hi - x.Lo) * (y.Hi - y.Lo) > MaxKept * textureWidth * textureHeight) return false;
        cut = new TexelRect(x.Lo, y.Lo, x.Hi - x.Lo, y.Hi - y.Lo);
        var sub = new ScreenQuad(new Vector2(x.A, y.A), new Vector2(x.B, y.A), new Vector2(x.A, y.B), new Vector2(x.B, y.B));
        drawn = new Drawn(sub, new Vector2(x.Uv0, y.Uv0), new Vector2(x.Uv1, y.Uv1), x.Repeats, y.Repeats);
        return true;
    }

    /// <summary>One axis of a cut: texels <see cref="Lo"/> to <see cref="Hi"/>, drawn from <see cref="A"/> to <see cref="B"/> on the screen with coordinates <see cref="Uv0"/> to <see cref="Uv1"/> in the cut texture.</summary>
    private readonly record struct Span(int Lo, int Hi, float A, float B, float Uv0, float Uv1, bool Repeats);

    /// <summary>
    /// The texels of one axis a view of <paramref name="view"/> pixels needs, for a quad from <paramref name="a0"/> to
    /// <paramref name="a1"/> with coordinates <paramref name="t0"/> to <paramref name="t1"/> over <paramref name="n"/>
    /// texels. False when the view sees none of it; an axis that cannot be cut keeps all its texels.
    /// </summary>
    private static bool Axis(float a0, float a1, float t0, float t1, int n, int view, bool repeats, out Span span)
    {
        span = new Span(0, n, a0, a1, t0, t1, repeats);
        double s0 = Math.Max(a0, 0), s1 = Math.Min(a1, view);
        if (!(s1 > s0)) return false;
        double perPixel = (t1 - t0) / ((double)a1 - a0);
        double Texel(double s) => (t0 + (s - a0) * perPixel) * n;
        double lo = Math.Floor(Texel(s0)) - Margin, hi = Math.Ceiling(Texel(s1)) + Margin;
        double period = 0;
        if (repeats)
        {
            period = Math.Floor(lo / n) * n;
            if (hi - period > n) return true; // a seam is in view: the whole tile, still wrapping
            lo -= period;
            hi -= period;
        }
        int l = (int)Math.Max(0, Math.Floor(lo / Block) * Block), h = (int)Math.Min(n, Math.Ceiling(hi / Block) * Block);
        if (l == 0 && h == n) return true;
        // The cut's texels on the screen, no further than the quad reaches (a strip narrower than its tile shows part of it).
        double u0 = (period + l) / n, u1 = (period + h) / n;
        double b0 = Math.Max(a0, a0 + (u0 - t0) / perPixel), b1 = Math.Min(a1, a0 + (u1 - t0) / perPixel);
        float A = (float)b0, B = (float)b1;
        span = new Span(l, h, A, B, (float)((Texel(A) - period - l) / (h - l)), (float)((Texel(B) - period - l) / (h - l)), false);
        return true;
    }
}
