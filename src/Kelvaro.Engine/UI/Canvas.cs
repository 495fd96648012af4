using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>
/// A screen-space overlay drawn over the world. Its object is placed at the screen centre with a local
/// scale of the scale factor, so the positions of the objects below it are screen pixels. Canvases draw
/// in order of <see cref="SortingOrder"/>; a canvas below another canvas is drawn and hit as part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Higher orders draw later, on top, and receive presses first.</summary>
    [ContentField]
    public int SortingOrder { get; set; }

    /// <summary>Canvas units to pixels: the enabled scaler's factor on this object, else 1.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = SceneObject.GetComponent<CanvasScaler>();
            int width = EngineRuntime.Current.Screen.Width;
            return scaler is { Enabled: true } ? scaler.EffectiveScale(width) : 1f;
        }
    }

    /// <summary>True when no canvas stands above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    internal long Sequence { get; set; }

    internal override void EngineEnable() => EngineRuntime.CurrentOrNull?.UI.AddCanvas(this);

    internal override void EngineDisable() => EngineRuntime.CurrentOrNull?.UI.RemoveCanvas(this);
}
