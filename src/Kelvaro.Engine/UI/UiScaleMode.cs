namespace Kelvaro.Engine.UI;

/// <summary>How a canvas scaler picks its scale factor.</summary>
public enum UiScaleMode
{
    /// <summary><see cref="CanvasScaler.ScaleFactor"/> as set (by content or by code).</summary>
    ConstantPixelSize = 0,

    /// <summary>The screen width over <see cref="CanvasScaler.ReferenceWidth"/>, so a scene looks right without code.</summary>
    ScaleWithScreenWidth = 1,
}
