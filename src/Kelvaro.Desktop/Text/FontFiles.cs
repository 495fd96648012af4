namespace Kelvaro.Desktop.Text;

/// <summary>The font files text is drawn with; <paramref name="Bold"/> is the regular file when the face has no bold.</summary>
public sealed record FontFiles(string Regular, string Bold, string Description);
