using System.Globalization;

namespace Kelvaro.Engine.Maths;

/// <summary>
/// A value picked at random between <see cref="Min"/> and <see cref="Max"/> (both included); a plain
/// number converts to a range of one value. Content writes <c>2.5</c> or <c>[1, 4]</c>.
/// </summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    /// <summary>The value at <paramref name="t"/> in 0..1 between the ends.</summary>
    public float At(float t) => Min + (Max - Min) * t;

    /// <summary>Always draws one number, so the sequence of a seeded random does not depend on the range.</summary>
    public float Pick(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return At((float)random.NextDouble());
    }

    public override string ToString() => IsConstant
        ? Min.ToString(CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"[{Min}, {Max}]");
}
