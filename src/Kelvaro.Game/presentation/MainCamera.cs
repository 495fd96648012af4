/*
 * Stores the world point under the pointer on press, then shifts this object each held frame by
 * the gap between that anchor and the pointer's present world x.
 */
using Commons;
using Kelvaro.Engine.Rendering;

/// <summary>Pans its camera while the primary pointer is held and dragged, stopping at the left border.</summary>
public sealed class MainCamera : Behaviour
{
    private Vector3 startMousePos;
    private SceneObject? cameraBorderLeft;

    protected override void Start() => cameraBorderLeft = SceneObject.Find("cameraBorderLeft");

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        if (Input.GetMouseButtonDown(0))
        {
            var p0 = cam.ScreenToWorldPoint(Input.MousePosition);
            startMousePos = new Vector3(p0.X, p0.Y, 0);
        }
        if (!Input.GetMouseButton(0)) return;
        var p = cam.ScreenToWorldPoint(Input.MousePosition);
        // Anchor 3 and pointer 5 give -2: dragging right moves the camera left, the only direction
        // the border stops.
        float diff = startMousePos.X - p.X;
        if (diff < 0 && SceneObject.IsAlive(cameraBorderLeft)
            && cameraBorderLeft.GetComponent<SpriteRenderer>() is { } border && border.IsVisibleFrom(cam))
        {
            // Moving the anchor along while stopped lets a drag back to the left pan at once.
            startMousePos = new Vector3(p.X, p.Y, 0);
            return;
        }
        Transform.Position = Transform.Position.MoveBy(diff, 0f, 0f);
    }
}
