namespace Kelvaro.Desktop.Rendering;

/// <summary>Whether a sprite's quad hides the whole view, so that nothing drawn before it can be seen.</summary>
public static class ViewCover
{
    /// <summary>
    /// True when <paramref name="q"/> (before any border is added) is upright and reaches at least one texel past every
    /// edge of a <paramref name="width"/>×<paramref name="height"/> view, so that every pixel samples only the texture's
    /// own texels (its border, and the texels beyond a clamped edge, stay outside). Whether the texture is opaque is the
    /// caller's to know.
    /// </summary>
    public static bool Covers(in SpriteQuad q, int textureWidth, int textureHeight, int width, int height)
    {
        const float Exact = 1e-3f;
        if (MathF.Abs(q.TopLeft.Y - q.TopRight.Y) > Exact || MathF.Abs(q.BottomLeft.Y - q.BottomRight.Y) > Exact
            || MathF.Abs(q.TopLeft.X - q.BottomLeft.X) > Exact || MathF.Abs(q.TopRight.X - q.BottomRight.X) > Exact)
        {
            return false; // turned or skewed
        }
        float left = MathF.Min(q.TopLeft.X, q.TopRight.X), right = MathF.Max(q.TopLeft.X, q.TopRight.X);
        float top = MathF.Min(q.TopLeft.Y, q.BottomLeft.Y), bottom = MathF.Max(q.TopLeft.Y, q.BottomLeft.Y);
        float tilesX = MathF.Abs(q.UvBottomRight.X - q.UvTopLeft.X), tilesY = MathF.Abs(q.UvBottomRight.Y - q.UvTopLeft.Y);
        if (!(right > left && bottom > top && tilesX > 0 && tilesY > 0 && textureWidth > 0 && textureHeight > 0)) return false;
        float texelX = (right - left) / (tilesX * textureWidth), texelY = (bottom - top) / (tilesY * textureHeight);
        return left <= -texelX && right >= width + texelX && top <= -texelY && bottom >= height + texelY;
    }
}
