/// <summary>
/// Cartesian to polar and back. The angle uses the one-argument arctangent, so a point left of the origin
/// comes back mirrored through it; measure from the left point to the right one to go there and back exactly.
/// </summary>
public static class XYToRTConverter
{
    public static float GetR(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>arctan(y / x) in (−π/2, π/2); on the y axis +π/2 above the origin and −π/2 otherwise.</summary>
    public static float GetT(float x, float y)
    {
        if (x != 0) return MathF.Atan(y / x);
        return y > 0 ? MathF.PI / 2 : -MathF.PI / 2;
    }

    public static float GetX(float r, float t) => r * MathF.Cos(t);

    public static float GetY(float r, float t) => r * MathF.Sin(t);
}
