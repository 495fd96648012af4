using System.Globalization;
using Kelvaro.Engine.UI;

/// <summary>A developer overlay: the smoothed frame time and rate across the top of the screen.</summary>
public sealed class FPSDisplay : Behaviour
{
    private float deltaTime;

    protected override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnGUI()
    {
        int w = Screen.Width, h = Screen.Height;
        int height = h * 2 / 100;
        var style = new OverlayStyle { FontSize = height, Alignment = TextAnchor.UpperLeft, TextColor = new Color(0, 0, 0.5f, 1) };
        float ms = deltaTime * 1000f;
        float fps = deltaTime > 0 ? 1f / deltaTime : 0;
        Overlay.Label(new Rect(0, 0, w, height), string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", ms, fps), style);
    }
}
