namespace Kelvaro.Engine.Scenes;

/// <summary>
/// The values content may give a number field: from <see cref="Min"/> to <see cref="Max"/>, both included (with
/// <see cref="MinExclusive"/>, above <see cref="Min"/>). A value outside is a content error naming the field, so a
/// camera of size 0 or a speed of 1e30 stops <c>check</c> and the load instead of the game.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;

    public bool MinExclusive { get; init; }

    public bool Contains(double value) => (MinExclusive ? value > Min : value >= Min) && value <= Max;

    public string Describe() => FormattableString.Invariant($"{(MinExclusive ? "above " : "")}{Min} to {Max}");
}
