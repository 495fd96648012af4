using Kelvaro.Engine.Rendering;

/// <summary>
/// Keeps its camera's two edge markers (by default the danger markers "dangerL" and "dangerR") just inside the left and
/// right edges of the view, whatever the window's shape, at their own height and depth.
/// </summary>
public sealed class ScreenEdgeMarkers : Behaviour
{
    public string leftMarker = "dangerL";

    public string rightMarker = "dangerR";

    /// <summary>World units from the edge to a marker's centre.</summary>
    public float inset = 0.75f;

    private Camera? cam;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (cam is null) return;
        float x = cam.HalfWidth - inset;
        Move(Transform.Find(leftMarker), -x);
        Move(Transform.Find(rightMarker), x);
    }

    private static void Move(Transform? marker, float x)
    {
        if (marker is null) return;
        var p = marker.LocalPosition;
        if (p.X != x) marker.LocalPosition = p with { X = x };
    }
}
