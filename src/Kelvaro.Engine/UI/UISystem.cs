using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>
/// The canvases of the running scene: layout, pointer handling and the immediate-mode layer.
/// A pointer whose press lands on a graphic that catches presses (or on an overlay button) belongs to the
/// UI for its whole life: the gestures never see it. A click is a press and a release over the same
/// button or toggle; it selects the widget's object, then runs its calls.
/// </summary>
public sealed class UISystem
{
    private readonly EngineRuntime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly Dictionary<int, PointerTrack> tracks = new();
    private readonly HashSet<int> taken = new();
    private readonly HashSet<int> present = new();
    private readonly List<Selectable> flagged = new();
    private readonly List<Button> keyButtons = new();
    private long sequence;
    private SceneObject? selected;

    internal UISystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.DumpContributors.Add(new UiDump());
        runtime.ScreenPointResolvers.Add(ScreenPointOf);
    }

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The object of the widget clicked last (read inside click handlers), or null.</summary>
    public SceneObject? CurrentSelected
    {
        get => SceneObject.IsAlive(selected) ? selected : null;
        set => selected = value;
    }

    /// <summary>The overlay labels and buttons recorded by the last OnGUI pass, to draw over everything.</summary>
    public IReadOnlyList<OverlayItem> OverlayItems => Overlay.Items;

    internal OverlayLayer Overlay { get; } = new();

    /// <summary>Places every rect of every canvas for the current screen size.</summary>
    public void Layout()
    {
        // A copy, since a layout may enable or disable a canvas; kept from frame to frame (a nested layout takes its own).
        var list = layoutScratch ?? new List<Canvas>();
        layoutScratch = null;
        list.AddRange(canvases);
        try
        {
            foreach (var c in list) LayoutCanvas(c);
        }
        finally
        {
            list.Clear();
            layoutScratch = list;
        }
    }

    private List<Canvas>? layoutScratch = new();

    /// <summary>Places one canvas at the screen centre at its scale, and every rect below it.</summary>
    internal void LayoutCanvas(Canvas canvas)
    {
        if (!Component.IsAlive(canvas) || !canvas.IsRootCanvas) return;
        float w = runtime.Screen.Width, h = runtime.Screen.Height;
        float s = canvas.ScaleFactor;
        var t = canvas.Transform;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), t.LocalScale.Z);
        t.Position = new Vector3(w / 2f, h / 2f, t.Position.Z);
        var rect = new Rect(-w / (2f * s), -h / (2f * s), w / s, h / s);
        canvas.SceneObject.GetComponent<RectTransform>()?.PlaceAsCanvas(rect);
        PlaceChildren(canvas.SceneObject, rect);
    }

    /// <summary>Lays out the children of an object whose own-space rectangle is <paramref name="rect"/>.</summary>
    internal static void PlaceChildren(SceneObject obj, Rect rect)
    {
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroyed) continue;
            if (child.GetComponent<RectTransform>() is { } rt) rt.Place(rect);
            else PlaceChildren(child, new Rect(0, 0, 0, 0)); // a plain object: a point at its origin
        }
    }

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.Sequence = sequence++;
        canvases.Add(c);
        LayoutCanvas(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    // ---- hit testing ---------------------------------------------------------------------------

    /// <summary>The top-most graphic that catches presses at a screen point (pixels, origin bottom-left), or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        SortCanvases();
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            var c = sorted[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (RaycastTree(c.SceneObject, screen) is { } g) return g;
        }
        return null;
    }

    private static Graphic? RaycastTree(SceneObject obj, Vector2 screen)
    {
        if (!obj.ActiveInHierarchy) return null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { Enabled: true } g && (!g.BlocksRaycasts || g.Alpha <= 0f)) return null;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) // later siblings are drawn on top
            if (RaycastTree(children[i].SceneObject, screen) is { } hit) return hit;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { RaycastTarget: true } gr && gr.IsActiveAndEnabled && gr.Contains(screen)) return gr;
        return null;
    }

    /// <summary>The enabled button or toggle a hit graphic belongs to: on its object or the nearest above it.</summary>
    private static Selectable? SelectableOf(Graphic? g)
    {
        for (var t = g?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is Selectable s && s.IsActiveAndEnabled) return s;
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private void SortCanvases()
    {
        sorted.Clear();
        sorted.AddRange(canvases);
        sorted.Sort(static (a, b) =>
        {
            int c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });
    }

    // ---- pointers ------------------------------------------------------------------------------

    /// <summary>Hands presses on widgets to the widgets; returns the ids of the pointers the UI took.</summary>
    internal IReadOnlySet<int> ProcessPointers(InputState input)
    {
        taken.Clear();
        present.Clear();
        Overlay.BeginPointers();
        foreach (var s in flagged) s.IsPressed = s.IsHighlighted = false;
        flagged.Clear();

        foreach (var p in input.Pointers)
        {
            if (!present.Add(p.Id)) continue;
            if (tracks.TryGetValue(p.Id, out var t))
            {
                t.Position = p.Position;
            }
            else
            {
                t = new PointerTrack(p.Position);
                tracks[p.Id] = t;
                Press(t);
            }
            if (!t.Taken) continue;
            taken.Add(p.Id);
            if (t.Overlay) Overlay.Held(TopLeft(t.PressedAt));
            else if (t.Pressed is { } sel && Component.IsAlive(sel) && SelectableOf(Raycast(t.Position)) == sel) Flag(sel, pressed: true);
        }

        foreach (var (id, t) in tracks.ToArray())
        {
            if (present.Contains(id)) continue;
            tracks.Remove(id);
            if (!t.Taken) continue;
            taken.Add(id);
            if (t.Overlay) Overlay.Released(TopLeft(t.PressedAt), TopLeft(t.Position));
            else Release(t);
        }

        if (input.Pointers.Count == 0 && SelectableOf(Raycast(new Vector2(input.MousePosition.X, input.MousePosition.Y))) is { } hover)
            Flag(hover, pressed: false);
        return taken;
    }

    private void Press(PointerTrack t)
    {
        if (Overlay.HitsButton(TopLeft(t.Position)))
        {
            t.Taken = t.Overlay = true;
            return;
        }
        var hit = Raycast(t.Position);
        if (hit is null) return;
        t.Taken = true;
        if (SelectableOf(hit) is { } sel && sel.IsInteractable()) t.Pressed = sel;
    }

    private void Release(PointerTrack t)
    {
        var sel = t.Pressed;
        if (sel is null || !Component.IsAlive(sel) || !sel.IsInteractable()) return;
        if (SelectableOf(Raycast(t.Position)) != sel) return;
        CurrentSelected = sel.SceneObject;
        sel.Click();
    }

    private void Flag(Selectable s, bool pressed)
    {
        if (pressed) s.IsPressed = true;
        else s.IsHighlighted = true;
        flagged.Add(s);
    }

    private Vector2 TopLeft(Vector2 bottomLeft) => new(bottomLeft.X, runtime.Screen.Height - bottomLeft.Y);

    // ---- keys ----------------------------------------------------------------------------------

    internal void AddKeyButton(Button b)
    {
        if (!keyButtons.Contains(b)) keyButtons.Add(b);
    }

    internal void RemoveKeyButton(Button b) => keyButtons.Remove(b);

    /// <summary>
    /// A key that went down and that a shown, interactable button answers to (<see cref="Button.Key"/>) clicks that
    /// button, the front-most one when several answer, as a press on a widget is the widget's; the key is taken, so
    /// game code does not see it go down in this frame. A dialog's close button on Escape closes the dialog only, and
    /// what is behind it does not take the same key for itself.
    /// </summary>
    internal void ProcessKeys(InputState input)
    {
        if (keyButtons.Count == 0 || input.KeysDown.Count == 0) return;
        foreach (var key in input.KeysDown.ToArray())
        {
            if (key == Key.None || FrontButtonFor(key) is not { } button) continue;
            input.TakeKey(key);
            CurrentSelected = button.SceneObject;
            button.Click();
        }
    }

    private Button? FrontButtonFor(Key key)
    {
        Button? best = null;
        int bestCanvas = -1;
        List<int>? bestPath = null;
        SortCanvases();
        foreach (var b in keyButtons)
        {
            if (b.Key != key || !Component.IsAlive(b) || !b.IsInteractable() || RootCanvasOf(b.Transform) is not { } root) continue;
            int at = sorted.IndexOf(root);
            if (at < 0 || !root.IsActiveAndEnabled) continue;
            var path = TreePath(b.Transform);
            if (at > bestCanvas || (at == bestCanvas && ComparePaths(path, bestPath!) > 0)) (best, bestCanvas, bestPath) = (b, at, path);
        }
        return best;
    }

    private static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? root = null;
        for (Transform? at = t; at is not null; at = at.Parent)
            if (at.SceneObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    /// <summary>The sibling indices from the top of the tree down to the object: a later path is drawn later, on top.</summary>
    private static List<int> TreePath(Transform t)
    {
        var path = new List<int>();
        for (; t.Parent is { } p; t = p) path.Add(IndexOf(p.Children, t));
        path.Reverse();
        return path;
    }

    private static int IndexOf(ChildList list, Transform t)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], t)) return i;
        return -1;
    }

    private static int ComparePaths(List<int> a, List<int> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Count.CompareTo(b.Count);
    }

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>What the canvases show this frame, back to front: canvases by sorting order, each in tree order.</summary>
    public List<UiDrawItem> CollectDrawList()
    {
        var list = new List<UiDrawItem>();
        CollectDrawList(list);
        return list;
    }

    /// <summary>The same list, written into <paramref name="list"/> (cleared first), so a host can reuse one list every frame.</summary>
    public void CollectDrawList(List<UiDrawItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        SortCanvases();
        foreach (var c in sorted)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            Collect(c.SceneObject, 1f, true, list);
        }
    }

    private static void Collect(SceneObject obj, float alpha, bool interactable, List<UiDrawItem> list)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup { Enabled: true } g) continue;
            alpha *= g.Alpha;
            interactable &= g.Interactable;
        }
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            switch (c)
            {
                case Image img when img.IsActiveAndEnabled:
                    list.Add(ImageItem(img, alpha, interactable));
                    break;
                case Text txt when txt.IsActiveAndEnabled:
                    list.Add(TextItem(txt, alpha));
                    break;
                case ICanvasDrawn when Component.IsAlive(c) && (c is not Behaviour b || b.IsActiveAndEnabled):
                    list.Add(new UiComponentItem(c, c.Transform.LocalToWorld, alpha));
                    break;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, alpha, interactable, list);
    }

    private static UiImageItem ImageItem(Image img, float alpha, bool interactable)
    {
        var (rect, pivot, rotation, _) = Geometry(img);
        if (img.PreserveAspect && img.Sprite is { PixelWidth: > 0, PixelHeight: > 0 } sp) rect = Fit(rect, sp.PixelWidth / sp.PixelHeight);
        var color = img.Color;
        var owner = img.SceneObject.GetComponent<Selectable>() ?? img.Transform.Parent?.SceneObject.GetComponent<Selectable>();
        if (owner is not null && owner.IsActiveAndEnabled && ReferenceEquals(owner.TargetGraphic, img)) color *= owner.StateColor(interactable);
        return new UiImageItem(img, img.Sprite, rect, pivot, rotation, color with { A = color.A * alpha }, alpha);
    }

    private static UiTextItem TextItem(Text txt, float alpha)
    {
        var (rect, pivot, rotation, scale) = Geometry(txt);
        var color = txt.Color;
        var outline = txt.OutlineColor;
        return new UiTextItem(txt, txt.Content ?? "", rect, pivot, rotation, txt.FontSize * scale, color with { A = color.A * alpha },
            txt.Alignment, txt.Bold, txt.LineSpacing, outline with { A = outline.A * alpha }, txt.OutlineWidth * scale, alpha);
    }

    /// <summary>The unturned screen rectangle of a graphic about its pivot, the turn (radians) and the vertical scale.</summary>
    private static (Rect Rect, Vector2 Pivot, float Rotation, float Scale) Geometry(Graphic g)
    {
        var t = g.Transform;
        var local = g.RectTransform?.LocalRect ?? new Rect(0, 0, 0, 0);
        var pos = t.Position;
        var pivot = new Vector2(pos.X, pos.Y);
        var s = t.LossyScale;
        float sx = MathF.Abs(s.X), sy = MathF.Abs(s.Y);
        var rect = new Rect(pivot.X + local.X * sx, pivot.Y + local.Y * sy, local.Width * sx, local.Height * sy);
        float rotation = MathUtil.ZAngle(t.Rotation) * MathUtil.Deg2Rad;
        if (rotation > MathF.PI) rotation -= 2f * MathF.PI;
        return (rect, pivot, rotation, sy);
    }

    private static Rect Fit(Rect r, float aspect)
    {
        if (r.Width <= 0 || r.Height <= 0) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }

    // ---- overlay, scripts, reset ---------------------------------------------------------------

    internal void BeginGui() => Overlay.Begin();

    internal void EndGui() => Overlay.End();

    /// <summary>A UI object's point on the screen for scripts: its rectangle's centre, or its position below a canvas.</summary>
    internal Vector2? ScreenPointOf(SceneObject obj)
    {
        if (obj.GetComponentInParent<Canvas>() is null) return null;
        if (obj.GetComponent<RectTransform>() is { } rt) return rt.ScreenRect.Center;
        var p = obj.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The enabled button or toggle a script's click on <paramref name="obj"/> is meant for: on it or the nearest above it.</summary>
    internal static Selectable? WidgetOf(SceneObject obj)
    {
        if (obj.GetComponentInParent<Canvas>() is null) return null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is Selectable s && s.IsActiveAndEnabled) return s;
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>
    /// A screen point whose press <paramref name="widget"/> receives: <paramref name="preferred"/> when a press there reaches
    /// it, else the centre of one of its graphics that catch presses (its target graphic first), else the point of its
    /// rect or of those graphics nearest the preferred one that does. Null when the widget is covered everywhere or holds
    /// nothing that catches presses. A toggle's centre often lies on its label, which lets presses through.
    /// </summary>
    internal Vector2? PointReaching(Selectable widget, Vector2 preferred)
    {
        bool Reaches(Vector2 p) => ReferenceEquals(SelectableOf(Raycast(p)), widget);
        if (Reaches(preferred)) return preferred;
        var graphics = new List<Graphic>();
        if (widget.TargetGraphic is { RaycastTarget: true } target) graphics.Add(target);
        foreach (var g in widget.SceneObject.GetComponentsInChildren<Graphic>())
            if (g.RaycastTarget && g.IsActiveAndEnabled && !graphics.Contains(g)) graphics.Add(g);
        foreach (var g in graphics)
            if (g.RectTransform is { } rt && Reaches(rt.ScreenRect.Center)) return rt.ScreenRect.Center;
        const int Steps = 16;
        var points = new List<Vector2>();
        var rects = new List<Rect>();
        if (widget.SceneObject.GetComponent<RectTransform>() is { } own) rects.Add(own.ScreenRect);
        foreach (var g in graphics)
            if (g.RectTransform is { } rt) rects.Add(rt.ScreenRect);
        foreach (var r in rects)
            for (int i = 0; i < Steps; i++)
                for (int j = 0; j < Steps; j++)
                    points.Add(new Vector2(r.XMin + r.Width * (i + 0.5f) / Steps, r.YMin + r.Height * (j + 0.5f) / Steps));
        points.Sort((a, b) => Vector2.DistanceSquared(a, preferred).CompareTo(Vector2.DistanceSquared(b, preferred)));
        foreach (var p in points)
            if (Reaches(p)) return p;
        return null;
    }

    /// <summary>Drops every press on a widget or an overlay button without a click; the selection stays.</summary>
    internal void CancelPointers()
    {
        tracks.Clear();
        foreach (var s in flagged) s.IsPressed = s.IsHighlighted = false;
        flagged.Clear();
    }

    /// <summary>Forgets the pointers, the selection and the overlay at scene unload.</summary>
    internal void Reset()
    {
        canvases.Clear();
        sorted.Clear();
        tracks.Clear();
        taken.Clear();
        flagged.Clear();
        keyButtons.Clear();
        selected = null;
        Overlay.Reset();
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    private sealed class PointerTrack(Vector2 at)
    {
        public Vector2 PressedAt { get; } = at;

        public Vector2 Position { get; set; } = at;

        public bool Taken { get; set; }

        public bool Overlay { get; set; }

        public Selectable? Pressed { get; set; }
    }
}
