using Kelvaro.Engine.Rendering;
using Kelvaro;

/// <summary>
/// On the level's camera: while an unfinished snowman stands beyond the left or the right edge of the view, the marker of
/// that side (the camera's children <see cref="leftMarker"/> and <see cref="rightMarker"/>) shows just inside the edge,
/// pointing the way to it. Each side points at its nearest such snowman; a finished snowman is no longer pointed at.
/// </summary>
public sealed class SnowmanMarkers : Behaviour
{
    public string leftMarker = "snowmanL";

    public string rightMarker = "snowmanR";

    /// <summary>World units from the view's edge to a marker's centre.</summary>
    public float inset = 0.7f;

    /// <summary>Half a snowman's width: one whose body is partly in view needs no marker.</summary>
    public float halfWidth = 1.2f;

    private Camera? cam;
    private Transform? left;
    private Transform? right;
    private Snowman[] snowmen = [];

    /// <summary>The snowman the left marker points at now, or null.</summary>
    public Snowman? LeftTarget { get; private set; }

    /// <summary>The snowman the right marker points at now, or null.</summary>
    public Snowman? RightTarget { get; private set; }

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        left = Transform.Find(leftMarker);
        right = Transform.Find(rightMarker);
        snowmen = SceneObject.FindComponents<Snowman>().ToArray();
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (cam is null || !Component.IsAlive(cam)) return;
        float x = Transform.Position.X, half = cam.HalfWidth;
        LeftTarget = RightTarget = null;
        foreach (var s in snowmen)
        {
            if (!Component.IsAlive(s) || s.allSet) continue;
            float sx = s.Transform.Position.X;
            if (sx + halfWidth < x - half && (LeftTarget is null || sx > LeftTarget.Transform.Position.X)) LeftTarget = s;
            if (sx - halfWidth > x + half && (RightTarget is null || sx < RightTarget.Transform.Position.X)) RightTarget = s;
        }
        Show(left, LeftTarget is not null, -(half - inset));
        Show(right, RightTarget is not null, half - inset);
    }

    private static void Show(Transform? marker, bool on, float x)
    {
        if (marker is null) return;
        if (marker.SceneObject.ActiveSelf != on) marker.SceneObject.SetActive(on);
        var p = marker.LocalPosition;
        if (p.X != x) marker.LocalPosition = p with { X = x };
    }
}
