namespace Kelvaro.Engine.Animation;

/// <summary>
/// Keys of one animated property on one object, linearly interpolated and held before the first and
/// after the last key. <see cref="Dimensions"/> says how many components the keys gave (a uniform scale is 1).
/// </summary>
internal sealed class AnimationCurve
{
    private readonly float[] times;
    private readonly Vector3[] values;

    public AnimationCurve(string path, AnimatedProperty property, int dimensions, float[] times, Vector3[] values)
    {
        Path = path;
        Property = property;
        Dimensions = dimensions;
        this.times = times;
        this.values = values;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public int Dimensions { get; }

    public float LastTime => times[^1];

    public Vector3 Sample(float t)
    {
        if (t <= times[0]) return values[0];
        if (t >= times[^1]) return values[^1];
        int hi = Array.BinarySearch(times, t);
        if (hi >= 0) return values[hi];
        hi = ~hi;
        int lo = hi - 1;
        float span = times[hi] - times[lo];
        return span <= 0 ? values[hi] : Vector3.Lerp(values[lo], values[hi], (t - times[lo]) / span);
    }
}
