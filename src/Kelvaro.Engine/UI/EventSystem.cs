using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>The UI's current selection: the widget clicked last (set before its click handlers run).</summary>
public static class EventSystem
{
    public static SceneObject? CurrentSelected
    {
        get => EngineRuntime.Current.UI.CurrentSelected;
        set => EngineRuntime.Current.UI.CurrentSelected = value;
    }
}
