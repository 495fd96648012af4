using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;

namespace Commons;

/// <summary>
/// Picks up the object under a finger and moves it by the finger's movement; reports every movement
/// step and every finger lift. It decides nothing about drops; an owner may veto picking and moving.
/// </summary>
public sealed class DragDropManager : Behaviour
{
    /// <summary>The drag veto.</summary>
    public interface IOwner
    {
        bool CanBeDragged(SceneObject? obj);
    }

    public IOwner? owner;

    public string[] objectsTags = [];

    private readonly List<SceneObject> objects = new();

    private SceneObject? dragged;

    private Vector3 dragValue;

    /// <summary>
    /// The layer a held body is moved to. The project lets it collide with the ground and the walls but not with the
    /// parts, so a ball carried onto a snowman passes in front of the balls already stacked there instead of being
    /// shoved off by them, and stays under the finger. Without such a layer a held body keeps its own.
    /// </summary>
    public const string HeldLayerName = "Held";

    // A picked object with a rigid body floats with the finger: its gravity is off until the finger lifts,
    // so it neither falls away from a finger held still nor drops with the speed gathered during the drag.
    private Rigidbody2D? heldBody;
    private float heldGravity;
    private int heldLayer;

    /// <summary>
    /// The layer of the solid box a small part lies on (its footing). The footing of a held part is switched off until
    /// the finger lifts, so the part follows the finger through a bench or a ledge it lay on instead of catching on it.
    /// </summary>
    public const string FootingLayerName = "Footing";

    private readonly List<Collider2D> heldFootings = new();

    /// <summary>
    /// Added to the sorting order of every renderer of a picked object while the finger holds it, so that it is
    /// drawn in front of the placeholders and their glows it is carried over; each renderer gets its own order back
    /// when the finger lifts.
    /// </summary>
    public const int HeldSortingBoost = 100;

    private readonly List<(Renderer Renderer, int Order)> raised = new();

    public event EventHandler<EventArgs<SceneObject>>? OnObjectDragged;

    public event EventHandler<EventArgs<SceneObject>>? OnObjectDraggEnded;

    /// <summary>The object picked by the most recent finger-down, or null (also once it has been destroyed).</summary>
    public SceneObject? Dragged => SceneObject.IsAlive(dragged) ? dragged : null;

    protected override void Start()
    {
        foreach (var tag in objectsTags ?? [])
        {
            if (string.IsNullOrEmpty(tag)) continue;
            var tagged = SceneObject.FindAllWithTag(tag);
            foreach (var o in tagged)
                if (o.GetComponent<Collider2D>() is null) Log.Error("component " + o.Name + " has no Collider2D, so it can never be picked up");
            objects.AddRange(tagged);
        }
    }

    protected override void OnEnable()
    {
        Gestures.FingerDown += OnFingerDown;
        Gestures.FingerUp += OnFingerUp;
        Gestures.Drag += OnDrag;
    }

    protected override void OnDisable()
    {
        Gestures.FingerDown -= OnFingerDown;
        Gestures.FingerUp -= OnFingerUp;
        Gestures.Drag -= OnDrag;
    }

    public void AddDragable(SceneObject obj) => objects.Add(obj);

    /// <summary>
    /// Picks the front-most object under the finger that may be dragged now: a collider in front that is no such object
    /// (a part the owner refuses, a placeholder, scenery) does not hide one behind it.
    /// </summary>
    public void OnFingerDown(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        dragged = null;
        Release();
        if (CameraHelper.WorldPointUnder(finger) is not { } point) return;
        foreach (var hit in Physics2D.OverlapPointAll(point))
        {
            if (PickableBy(hit) is not { } o) continue;
            dragged = o;
            Hold(o.GetComponent<Rigidbody2D>());
            Raise(o);
            break;
        }
    }

    /// <summary>The registered object whose own collider this is, when it may be dragged now; else null.</summary>
    public SceneObject? PickableBy(Collider2D? hit)
    {
        if (hit is null) return null;
        foreach (var o in objects)
        {
            if (!SceneObject.IsAlive(o) || !ReferenceEquals(hit, o.GetComponent<Collider2D>())) continue;
            return owner is null || owner.CanBeDragged(o) ? o : null;
        }
        return null;
    }

    public void OnDrag(Vector2 pixels)
    {
        var d = Dragged;
        if (d is null) return;
        if (owner is not null && !owner.CanBeDragged(d)) return;
        if (Gestures.Fingers.Count == 0) return;
        var delta = CameraHelper.Instance!.GetWorldDelta(pixels);
        dragValue = new Vector3(delta.X, delta.Y, 0);
        d.Transform.Position = Vector3Ext.MoveBy(d.Transform.Position, dragValue);
        if (Component.IsAlive(heldBody)) heldBody.Velocity = Vector2.Zero;
        OnObjectDragged?.Invoke(this, new EventArgs<SceneObject>(d));
    }

    public void OnFingerUp(Finger finger)
    {
        var d = Dragged;
        if (d is not null && OnObjectDraggEnded is not null) OnObjectDraggEnded(this, new EventArgs<SceneObject>(d));
        Release();
    }

    private void Hold(Rigidbody2D? body)
    {
        if (body is null) return;
        heldBody = body;
        heldGravity = body.GravityScale;
        heldLayer = body.SceneObject.Layer;
        int layer = LayerMask.NameToLayer(HeldLayerName);
        if (layer >= 0) body.SceneObject.Layer = layer;
        body.GravityScale = 0;
        body.Velocity = Vector2.Zero;
        int footing = LayerMask.NameToLayer(FootingLayerName);
        if (footing < 0) return;
        foreach (var c in body.SceneObject.GetComponentsInChildren<Collider2D>())
        {
            if (c.SceneObject.Layer != footing || !c.Enabled) continue;
            c.Enabled = false;
            heldFootings.Add(c);
        }
    }

    private void Raise(SceneObject obj)
    {
        foreach (var r in obj.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            raised.Add((r, r.SortingOrder));
            r.SortingOrder += HeldSortingBoost;
        }
    }

    /// <summary>Gives a held object its drawing order back, and a held body its gravity and its layer; it drops from rest.</summary>
    private void Release()
    {
        foreach (var (r, order) in raised)
            if (Component.IsAlive(r)) r.SortingOrder = order;
        raised.Clear();
        if (Component.IsAlive(heldBody))
        {
            heldBody.SceneObject.Layer = heldLayer;
            heldBody.GravityScale = heldGravity;
            heldBody.Velocity = Vector2.Zero;
            heldBody.WakeUp(); // held still, it may have fallen asleep in the air
        }
        foreach (var c in heldFootings)
            if (Component.IsAlive(c)) c.Enabled = true;
        heldFootings.Clear();
        heldBody = null;
    }

    protected override void Update()
    {
        if (!Input.GetDeveloperKeyDown(Key.Space)) return;
        if (Camera.Main is { } cam) cam.Transform.Position = cam.Transform.Position.MoveBy(-1f, 0f, 0f);
    }
}
