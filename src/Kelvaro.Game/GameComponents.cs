using Kelvaro.Engine.Content;

namespace Kelvaro;

/// <summary>The one list of the game's component types that content may name.</summary>
public static class GameComponents
{
    public static void Register(ComponentRegistry r)
    {
        ArgumentNullException.ThrowIfNull(r);
    }
}
