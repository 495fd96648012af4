using Commons.Effects;

namespace Commons.Puzzle;

/// <summary>
/// Pairs draggable parts (puzzles) with the placeholders (highlights) they fit, lights the first free
/// matching placeholder that a dragged part comes close to, and snaps the part onto it when the finger
/// lifts while it glows. A snap is final.
/// </summary>
public sealed class HighlightManager : Behaviour
{
    /// <summary>The record of one snap.</summary>
    public sealed class DragDropInfo
    {
        public SceneObject puzzle = null!;

        public SceneObject highlight = null!;
    }

    private readonly Dictionary<SceneObject, List<SceneObject>> puzzleToHighlight = new();

    private DragDropManager? dragDropMgr;

    public string puzzleParentTransformName = "";

    public string hightlightParentTransformName = "";

    public string highlightChild = "";

    private SceneObject? puzzleParentTransform;

    private SceneObject? hightlightParentTransform;

    public float MinHighlightDistance = 1;

    public event EventHandler<EventArgs<DragDropInfo>>? OnObjectSnapped;

    private readonly List<SceneObject> busySlots = new();

    private readonly List<SceneObject> snappedPuzzles = new();

    // The one glow this manager shows and the part whose drag lit it. A glow belongs to that drag: it ends when the
    // drag ends, another part's drag puts it out, and only the part that lit it can be snapped by it.
    private SceneObject? lit;
    private SceneObject? litFor;

    protected override void Start()
    {
        busySlots.Clear();
        snappedPuzzles.Clear();
        SetParentTransform();
    }

    public void SetDragDropManager(DragDropManager mgr)
    {
        ArgumentNullException.ThrowIfNull(mgr);
        dragDropMgr = mgr;
        mgr.OnObjectDragged += OnObjectDragged;
        mgr.OnObjectDraggEnded += OnObjectDraggEnded;
    }

    public void SetParentTransform()
    {
        if (!string.IsNullOrEmpty(puzzleParentTransformName)) puzzleParentTransform = SceneObject.Find(puzzleParentTransformName);
    }

    public void SetParentHightlightTransform()
    {
        if (!string.IsNullOrEmpty(hightlightParentTransformName)) hightlightParentTransform = SceneObject.Find(hightlightParentTransformName);
    }

    public SceneObject GetPuzzleSearchStart() => puzzleParentTransform ?? SceneObject;

    public static List<SceneObject> GetPuzzles(SceneObject puzzleSearchStart, string puzzleNameBegin)
    {
        var puzzles = puzzleSearchStart.GetChildrenByNameStart(puzzleNameBegin);
        if (puzzles.Count == 0) Log.Error("AddPuzzleToHighlight puzzle not found puzzleNameBegin = " + puzzleNameBegin);
        return puzzles;
    }

    public void AddPuzzleToHighlight(string puzzleNameBegin, string highlightNameBegin)
    {
        if (!string.IsNullOrEmpty(puzzleParentTransformName)) SetParentTransform();
        if (!string.IsNullOrEmpty(hightlightParentTransformName)) SetParentHightlightTransform();
        AddPuzzleToHighlight(GetPuzzleSearchStart(), hightlightParentTransform ?? SceneObject, puzzleNameBegin, highlightNameBegin);
    }

    public void AddPuzzleToHighlight(SceneObject puzzleSearchStart, SceneObject hightSearchStart, string puzzleNameBegin, string highlightNameBegin)
    {
        ArgumentNullException.ThrowIfNull(hightSearchStart);
        var puzzles = GetPuzzles(puzzleSearchStart, puzzleNameBegin).Where(p => !p.Name.EndsWith("Ph", StringComparison.Ordinal)).ToList();
        if (puzzles.Count == 0) Log.Error("AddPuzzleToHighlight !puzzles.Any() puzzleNameBegin = " + puzzleNameBegin);
        var highlights = hightSearchStart.GetChildrenByNameStart(highlightNameBegin);
        if (highlights.Count == 0)
        {
            Log.Error("AddPuzzleToHighlight highlight not found highlightNameBegin = " + highlightNameBegin);
            return;
        }
        AddHightlights(puzzles, highlights);
    }

    /// <summary>Every part beginning with the name fits every coal placeholder of this manager's object.</summary>
    public void AddPuzzleToHighlightByTag(string puzzleNameBegin, string highlightTag)
    {
        var puzzles = GetPuzzles(GetPuzzleSearchStart(), puzzleNameBegin);
        var highlights = SceneObject.GetChildrenByNameStart("coal");
        if (highlights.Count > 0) AddHightlights(puzzles, highlights);
        else Log.Error("AddPuzzleToHighlightByTag highlight not found highlightTag = " + highlightTag);
    }

    public void AddHightlights(List<SceneObject> puzzles, List<SceneObject> highs)
    {
        ArgumentNullException.ThrowIfNull(puzzles);
        ArgumentNullException.ThrowIfNull(highs);
        foreach (var p in puzzles)
        {
            foreach (var h in highs)
            {
                if (!puzzleToHighlight.TryGetValue(p, out var list)) puzzleToHighlight[p] = list = new List<SceneObject>();
                list.Add(h);
                if (!string.IsNullOrEmpty(highlightChild)) ShowHighlight(h, false);
                if (h.GetComponent<AlphaChanger>() is { } fade) fade.Enabled = false;
            }
        }
    }

    public void ShowHighlight(SceneObject high, bool active)
    {
        ArgumentNullException.ThrowIfNull(high);
        Glow(high)?.SetActive(active);
    }

    /// <summary>The placeholder's direct child named <see cref="highlightChild"/> (a name, never a path).</summary>
    private SceneObject? Glow(SceneObject high)
    {
        if (string.IsNullOrEmpty(highlightChild)) return null;
        foreach (var c in high.Transform.Children)
            if (c.SceneObject.Name == highlightChild) return c.SceneObject;
        return null;
    }

    public bool IsSnapped(SceneObject? puzzle) => puzzle is not null && snappedPuzzles.Contains(puzzle);

    /// <summary>
    /// Lights the first free placeholder of the dragged part, in registration order, that is shown and close enough. A
    /// hidden placeholder never glows, so none waits lit for the moment it appears.
    /// </summary>
    public void OnObjectDragged(object? sender, EventArgs<SceneObject> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var obj = args.Value;
        if (!puzzleToHighlight.TryGetValue(obj, out var highs)) return;
        if (!ReferenceEquals(litFor, obj)) PutOut();
        var free = highs.Where(h => !busySlots.Contains(h)).ToList();
        foreach (var h in free) ShowHighlight(h, false);
        lit = litFor = null;
        var p = obj.Transform.Position;
        foreach (var h in free)
        {
            var hp = h.Transform.Position;
            float d = Vector2.Distance(new Vector2(hp.X, hp.Y), new Vector2(p.X, p.Y));
            bool near = d < MinHighlightDistance && h.ActiveInHierarchy;
            ShowHighlight(h, near);
            if (!near) continue;
            lit = h;
            litFor = obj;
            break;
        }
    }

    /// <summary>Snaps the part onto the placeholder its own drag left glowing, if any; every glow of this manager ends with the drag.</summary>
    public void OnObjectDraggEnded(object? sender, EventArgs<SceneObject> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var obj = args.Value;
        var litByThisDrag = ReferenceEquals(litFor, obj) ? lit : null;
        PutOut();
        if (litByThisDrag is null || !puzzleToHighlight.TryGetValue(obj, out var highs)) return;
        foreach (var h in highs.Where(h => !busySlots.Contains(h)).ToList())
        {
            if (!ReferenceEquals(h, litByThisDrag) || !h.ActiveInHierarchy || Glow(h) is null) continue;
            obj.Transform.Position = h.Transform.Position;
            ShowHighlight(h, false);
            busySlots.Add(h);
            snappedPuzzles.Add(obj);
            OnObjectSnapped?.Invoke(this, new EventArgs<DragDropInfo>(new DragDropInfo { puzzle = obj, highlight = h }));
            if (h.GetComponent<AlphaChanger>() is { } fade) fade.Enabled = true;
            return;
        }
    }

    private void PutOut()
    {
        if (lit is not null && SceneObject.IsAlive(lit)) ShowHighlight(lit, false);
        lit = litFor = null;
    }
}
