/*
 * Returns a vector shifted by the given offsets, leaving the source unchanged.
 */
namespace Commons;

public static class Vector2Ext
{
    public static Vector2 MoveBy(this Vector2 src, int x, int y) => new(src.X + x, src.Y + y);

    public static Vector2 MoveBy(this Vector2 src, float x, float y) => new(src.X + x, src.Y + y);
}
