using Kelvaro.Engine.Rendering;

/// <summary>
/// Keeps its object, a child of a camera, just beyond the left or right edge of that camera's view, whatever the
/// window's shape: the clouds come back at the camera's "right", which must stay out of sight on wide windows too.
/// </summary>
public sealed class ViewEdge : Behaviour
{
    /// <summary>1 for the right edge, -1 for the left.</summary>
    public float side = 1;

    /// <summary>How far beyond the edge, in world units.</summary>
    public float margin;

    protected override void Awake() => Place();

    protected override void Update() => Place();

    private void Place()
    {
        if (GetComponentInParent<Camera>() is not { } cam) return;
        var p = Transform.LocalPosition;
        float x = MathF.Sign(side == 0 ? 1 : side) * (cam.HalfWidth + margin);
        if (p.X != x) Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
