/*
 * Computes shifted vectors without changing the source, so callers must use the result.
 */
namespace Commons;

public static class Vector3Ext
{
    /// <summary>
    /// Chosen when all offsets are integers; one float selects the other overload.
    /// </summary>
    public static Vector3 MoveBy(this Vector3 src, int x, int y, int z) => new(src.X + x, src.Y + y, src.Z + z);

    public static Vector3 MoveBy(this Vector3 src, float x, float y, float z) => new(src.X + x, src.Y + y, src.Z + z);

    /// <summary><paramref name="dest"/> is an offset, not a target.</summary>
    public static Vector3 MoveBy(this Vector3 src, Vector3 dest) => src + dest;
}
