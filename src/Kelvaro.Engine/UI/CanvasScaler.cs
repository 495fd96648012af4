using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>Sets how many pixels one canvas unit is, for the canvas on the same object.</summary>
public sealed class CanvasScaler : Behaviour
{
    private float scaleFactor = 1f;
    private UiScaleMode scaleMode;
    private float referenceWidth = 1200f;

    [ContentField]
    public UiScaleMode ScaleMode
    {
        get => scaleMode;
        set
        {
            scaleMode = value;
            Relayout();
        }
    }

    /// <summary>Pixels per canvas unit in <see cref="UiScaleMode.ConstantPixelSize"/>; the game sets it from the screen width.</summary>
    [ContentField]
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) return;
            scaleFactor = value;
            Relayout();
        }
    }

    /// <summary>The screen width at which <see cref="UiScaleMode.ScaleWithScreenWidth"/> gives a factor of 1.</summary>
    [ContentField]
    public float ReferenceWidth
    {
        get => referenceWidth;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) return;
            referenceWidth = value;
            Relayout();
        }
    }

    public float EffectiveScale(int screenWidth) =>
        scaleMode == UiScaleMode.ScaleWithScreenWidth ? Math.Max(1, screenWidth) / referenceWidth : scaleFactor;

    // Game code sets the factor in Awake and reads widget positions right after, so lay out at once.
    private void Relayout()
    {
        if (!IsActiveAndEnabled || SceneObject.GetComponent<Canvas>() is not { } canvas) return;
        EngineRuntime.CurrentOrNull?.UI.LayoutCanvas(canvas);
    }

    internal override void EngineEnable() => Relayout();
}
