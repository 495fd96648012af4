/*
 * Offers zero vectors as shared read-only fields, both of type Vector3.
 */
using System.Numerics;

/// <summary>Shared constant values.</summary>
public static class Defines
{
    public static readonly Vector3 Vector3Zero = Vector3.Zero;

    public static readonly Vector3 Vector2Zero = Vector3.Zero;
}
