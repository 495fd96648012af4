namespace Kelvaro.Engine.UI;

/// <summary>How an overlay label or button looks. Sizes in pixels; a clear background draws none.</summary>
public sealed record OverlayStyle
{
    public static readonly OverlayStyle DefaultLabel = new();

    public static readonly OverlayStyle DefaultButton = new()
    {
        Alignment = TextAnchor.MiddleCenter,
        Background = new Color(0.12f, 0.14f, 0.2f, 0.85f),
    };

    public float FontSize { get; init; } = 16f;

    public Color TextColor { get; init; } = Color.White;

    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    public Color Background { get; init; } = Color.Clear;
}
