using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>
/// One operation a widget calls: the operation named <see cref="Method"/> on the components of
/// <see cref="Target"/>, with no argument or with <see cref="Argument"/> read as a string, int, float or bool.
/// </summary>
[ContentData]
public sealed class UiCall
{
    public SceneObject? Target;

    public string Method = "";

    public string? Argument;
}
