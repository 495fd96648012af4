namespace Common;

/// <summary>The same conversions as the global <see cref="global::XYToRTConverter"/>, for the paths of this toolkit.</summary>
public static class XYToRTConverter
{
    public static float GetR(float x, float y) => global::XYToRTConverter.GetR(x, y);

    public static float GetT(float x, float y) => global::XYToRTConverter.GetT(x, y);

    public static float GetX(float r, float t) => global::XYToRTConverter.GetX(r, t);

    public static float GetY(float r, float t) => global::XYToRTConverter.GetY(r, t);
}
