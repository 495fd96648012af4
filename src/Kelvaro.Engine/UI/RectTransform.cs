using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed in its parent's rectangle by anchors and a pivot, in canvas units.
/// The layout sets the object's local position to its pivot point, so its <see cref="Scenes.Transform.Position"/>
/// is the pivot in screen pixels and its local scale and rotation turn it about the pivot. Moving the
/// transform from code moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private Rect localRect;
    private Rect parentRect;
    private Vector2 placedAt;
    private bool placed;
    private bool canvasRoot;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    [ContentField]
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    [ContentField]
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    /// <summary>The point of the rectangle that the position names and that scale and rotation turn about (0..1).</summary>
    [ContentField]
    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    [ContentField]
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (!IsFinite(value)) return;
            anchoredPosition = value;
            if (placed) placedAt = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y); // this write wins over a moved transform
            Relayout();
        }
    }

    /// <summary>The size beyond what the anchors span, in canvas units (the plain size when both anchors meet).</summary>
    [ContentField]
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    /// <summary>The rectangle in the object's own space: the pivot is the origin.</summary>
    public Rect LocalRect => localRect;

    /// <summary>The rectangle in the parent's space, in canvas units (for a canvas, its own).</summary>
    public Rect Rect
    {
        get
        {
            if (canvasRoot) return localRect;
            var p = Transform.LocalPosition;
            return localRect with { X = localRect.X + p.X, Y = localRect.Y + p.Y };
        }
    }

    /// <summary>The size in canvas units.</summary>
    public Vector2 Size => localRect.Size;

    /// <summary>The screen pixels the rectangle covers (origin bottom-left), a bounding box when turned.</summary>
    public Rect ScreenRect
    {
        get
        {
            var m = Transform.LocalToWorld;
            var r = localRect;
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
            var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
            var d = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            var min = Vector2.Min(Vector2.Min(Flat(a), Flat(b)), Vector2.Min(Flat(c), Flat(d)));
            var max = Vector2.Max(Vector2.Max(Flat(a), Flat(b)), Vector2.Max(Flat(c), Flat(d)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a screen point lies inside the rectangle (turns and scales included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(screen, Transform.Position.Z), inverse);
        return localRect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Places the rectangle in its parent's rectangle (own space of the parent) and lays out the children.</summary>
    internal void Place(Rect parent)
    {
        canvasRoot = false;
        parentRect = parent;
        var lp = Transform.LocalPosition;
        if (placed && (lp.X != placedAt.X || lp.Y != placedAt.Y))
            anchoredPosition += new Vector2(lp.X - placedAt.X, lp.Y - placedAt.Y);
        var size = parent.Size;
        var span = anchorMax - anchorMin;
        var own = span * size + sizeDelta;
        var reference = parent.Min + size * (anchorMin + span * pivot);
        var at = reference + anchoredPosition;
        localRect = new Rect(-pivot.X * own.X, -pivot.Y * own.Y, own.X, own.Y);
        Transform.LocalPosition = new Vector3(at, lp.Z);
        placedAt = at;
        placed = true;
        UISystem.PlaceChildren(SceneObject, localRect);
    }

    /// <summary>The canvas's own rectangle: the whole screen in canvas units, centred on the canvas object.</summary>
    internal void PlaceAsCanvas(Rect rect)
    {
        canvasRoot = true;
        placed = false;
        localRect = rect;
    }

    /// <summary>
    /// An object made or moved in at run time is laid out when it becomes active, inside a parent that
    /// already has its rectangle. At its first layout a rectangle takes its anchored position, whatever
    /// its transform was given before.
    /// </summary>
    internal override void EngineEnable()
    {
        if (placed || canvasRoot || SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true }) return;
        if (Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } parent && (parent.placed || parent.canvasRoot))
            Place(parent.localRect);
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (!IsFinite(value) || field == value) return;
        field = value;
        Relayout();
    }

    private void Relayout()
    {
        if (placed && !canvasRoot) Place(parentRect);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
