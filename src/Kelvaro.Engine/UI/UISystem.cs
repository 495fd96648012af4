using Kelvaro.Engine.Input;

namespace Kelvaro.Engine.UI;

/// <summary>The canvases of the running scene: layout, pointer handling and the immediate-mode layer.</summary>
public sealed class UISystem
{
    /// <summary>Places every rect of every canvas for the current screen size.</summary>
    public void Layout() { }

    /// <summary>Hands presses on widgets to the widgets; returns the ids of the pointers the UI took.</summary>
    internal IReadOnlySet<int> ProcessPointers(InputState input)
    {
        _ = input;
        return new HashSet<int>();
    }

    internal void BeginGui() { }

    internal void EndGui() { }

    internal void Reset() { }
}
