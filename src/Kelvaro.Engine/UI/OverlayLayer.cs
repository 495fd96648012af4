namespace Kelvaro.Engine.UI;

/// <summary>
/// The recorded overlay of the running engine. Pointer presses are matched against the button rects of the
/// previous frame (the only ones known when the press is handled); a button reports a click when a pointer
/// pressed and released inside its rect, whatever the frame that drew it.
/// </summary>
internal sealed class OverlayLayer
{
    private List<OverlayItem> building = new();
    private readonly List<(Vector2 Press, Vector2 Release)> releases = new();
    private readonly List<Vector2> holds = new();
    private List<OverlayItem> items = new();
    private bool inGui;

    /// <summary>What the last OnGUI pass recorded.</summary>
    public IReadOnlyList<OverlayItem> Items => items;

    public void Begin()
    {
        inGui = true;
        building.Clear();
    }

    public void End()
    {
        inGui = false;
        // The two lists take turns, so a frame allocates none.
        (items, building) = (building, items);
        building.Clear();
    }

    /// <summary>Whether a press at this point (top-left origin) lands on a button drawn last frame.</summary>
    public bool HitsButton(Vector2 topLeftPoint)
    {
        foreach (var i in items)
            if (i.IsButton && i.Rect.Contains(topLeftPoint)) return true;
        return false;
    }

    public void BeginPointers()
    {
        releases.Clear();
        holds.Clear();
    }

    public void Held(Vector2 press) => holds.Add(press);

    public void Released(Vector2 press, Vector2 release) => releases.Add((press, release));

    public void Label(Rect rect, string text, OverlayStyle style)
    {
        Check();
        building.Add(new OverlayItem(rect, text ?? "", style, false, false));
    }

    public bool Button(Rect rect, string text, OverlayStyle style)
    {
        Check();
        bool held = holds.Exists(rect.Contains);
        building.Add(new OverlayItem(rect, text ?? "", style, true, held));
        foreach (var (press, release) in releases)
            if (rect.Contains(press) && rect.Contains(release)) return true;
        return false;
    }

    public void Reset()
    {
        building.Clear();
        items.Clear();
        releases.Clear();
        holds.Clear();
        inGui = false;
    }

    private void Check()
    {
        if (!inGui) throw new InvalidOperationException("Overlay calls are only valid inside OnGUI.");
    }
}
