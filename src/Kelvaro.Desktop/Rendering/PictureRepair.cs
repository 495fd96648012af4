namespace Kelvaro.Desktop.Rendering;

/// <summary>A box of whole pixels (origin top-left): <see cref="X0"/>, <see cref="Y0"/> inside, <see cref="X1"/>, <see cref="Y1"/> just outside.</summary>
public readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => Math.Max(0, X1 - X0);

    public int Height => Math.Max(0, Y1 - Y0);

    public long Area => (long)Width * Height;

    public PixelBox Union(PixelBox o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public PixelBox Intersect(PixelBox o)
    {
        var r = new PixelBox(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
        return r.IsEmpty ? default : r;
    }

    /// <summary>Every pixel a quad can touch: its corners' bounds rounded outward, and one pixel more for rounding.</summary>
    public static PixelBox Around(in ScreenQuad q)
    {
        float x0 = MathF.Min(MathF.Min(q.TopLeft.X, q.TopRight.X), MathF.Min(q.BottomLeft.X, q.BottomRight.X));
        float y0 = MathF.Min(MathF.Min(q.TopLeft.Y, q.TopRight.Y), MathF.Min(q.BottomLeft.Y, q.BottomRight.Y));
        float x1 = MathF.Max(MathF.Max(q.TopLeft.X, q.TopRight.X), MathF.Max(q.BottomLeft.X, q.BottomRight.X));
        float y1 = MathF.Max(MathF.Max(q.TopLeft.Y, q.TopRight.Y), MathF.Max(q.BottomLeft.Y, q.BottomRight.Y));
        if (!(x1 >= x0 && y1 >= y0)) return default; // not a number
        static int Down(float v) => (int)Math.Clamp(MathF.Floor(v) - 1, -1e9f, 1e9f);
        static int Up(float v) => (int)Math.Clamp(MathF.Ceiling(v) + 1, -1e9f, 1e9f);
        return new PixelBox(Down(x0), Down(y0), Up(x1), Up(y1));
    }
}

/// <summary>
/// A picture of a frame's still draw commands (those before the first that changes by nature, such as particles), and
/// each frame's choice of how to use it: draw the commands directly, draw the picture whole, or draw again only the
/// boxes where a command differs from what the picture holds (a drifting cloud, a rolling ball) and show it. Everything
/// outside those boxes is drawn by the same commands in the same order as the picture was, so it stays as it is. Costs
/// are pixels drawn: showing the picture is one pass over the view, and it is used only while that and its repairs draw
/// fewer pixels than the commands do. A picture is made on the third frame in a row (after it was last used) that would
/// have been cheaper with one, so a frame that changes wholesale every frame (a dragged camera) never makes one. The commands at the end
/// that changed since the last frame (a pulsing hint over the level) are left out of the picture and drawn over it.
/// A command that only stepped a pixel (a slowly drifting cloud, see <see cref="Stepped"/>) may wait up to
/// <see cref="MaxWait"/> frames for its repair, or until something else is repaired, so that the steps of several such
/// commands are repaired together in one frame instead of one switch to the picture in nearly every frame.
/// </summary>
public sealed class PictureRepair<T> where T : IEquatable<T>
{
    /// <summary>At most this many boxes are repaired in a frame; more are merged into the fewest extra pixels.</summary>
    public const int MaxBoxes = 8;

    /// <summary>More changed commands than this count as a changed frame, not worth a picture.</summary>
    public const int MaxChanges = 64;

    private readonly Func<T, PixelBox> bounds;
    private readonly List<T> held = new();
    private readonly List<T> previous = new();
    private readonly List<PixelBox> calm = new();
    private readonly List<int> waiting = new();
    private readonly List<T> waitingCommands = new();
    private (int W, int H, uint Background) heldSurface;
    private int quiet;
    private int waited;

    /// <param name="bounds">The pixels a command can touch.</param>
    public PictureRepair(Func<T, PixelBox> bounds) => this.bounds = bounds ?? throw new ArgumentNullException(nameof(bounds));

    /// <summary>Whether the second command is the first one moved by a pixel or so, whose repair may wait; none: never.</summary>
    public Func<T, T, bool>? Stepped { get; init; }

    /// <summary>The most frames in a row a stepped command's repair waits.</summary>
    public int MaxWait { get; init; } = 2;

    public enum Use
    {
        /// <summary>Draw the commands directly; the picture is not shown.</summary>
        Direct,

        /// <summary>Draw the commands into the picture, then show it.</summary>
        Whole,

        /// <summary>Draw the commands again inside each repair box of the picture (none: it is as it was), then show it.</summary>
        Repair,
    }

    /// <summary>How many commands the picture holds (0: none).</summary>
    public int HeldCount => held.Count;

    /// <summary>
    /// Decides for one frame. <paramref name="surface"/> is what else the picture depends on (its size, the packed colour
    /// it is cleared with, or 0 when the first command covers it). <paramref name="repairs"/> receives the boxes to draw
    /// again when the answer is <see cref="Use.Repair"/>. <c>Count</c> is how many leading commands the picture is for:
    /// from <see cref="Use.Whole"/> and <see cref="Use.Repair"/> on, it holds them; the rest are drawn over it.
    /// </summary>
    public (Use Use, int Count) Next(ReadOnlySpan<T> all, (int W, int H, uint Background) surface, List<PixelBox> repairs)
    {
        ArgumentNullException.ThrowIfNull(repairs);
        int count = all.Length;
        while (count > 0 && !Same(previous, count - 1, all) && !Same(held, count - 1, all)) count--;
        var commands = all[..count];
        var before = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(previous);
        var view = new PixelBox(0, 0, surface.W, surface.H);
        long direct = 0;
        foreach (var c in commands) direct += bounds(c).Intersect(view).Area;
        var use = Use.Direct;
        waiting.Clear();
        if (held.Count > 0 && heldSurface == surface
            && Pays(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(held), commands, view, direct, repairs, waited < MaxWait))
        {
            use = Use.Repair;
        }
        else
        {
            waiting.Clear();
            repairs.Clear();
            quiet = Pays(before[..Math.Min(count, before.Length)], commands, view, direct, calm, mayWait: false) ? quiet + 1 : 0;
            if (quiet >= 2) use = Use.Whole;
        }
        if (use != Use.Direct)
        {
            quiet = 0; // a picture made again needs quiet frames again
            // What waits stays in the picture as it was, and is compared as that the next frame.
            waited = waiting.Count > 0 ? waited + 1 : 0;
            for (int i = 0; i < waiting.Count; i++) waitingCommands.Add(held[waiting[i]]);
            held.Clear();
            held.AddRange(commands);
            for (int i = 0; i < waiting.Count; i++) held[waiting[i]] = waitingCommands[i];
            waitingCommands.Clear();
            heldSurface = surface;
        }
        previous.Clear();
        previous.AddRange(all);
        return (use, use == Use.Direct ? 0 : count);
    }

    private static bool Same(List<T> list, int i, ReadOnlySpan<T> all) => i < list.Count && list[i].Equals(all[i]);

    /// <summary>Drops the picture (it was lost, or its scene is gone).</summary>
    public void Forget()
    {
        held.Clear();
        heldSurface = default;
        quiet = 0;
        waited = 0;
    }

    /// <summary>Whether a picture holding <paramref name="was"/>, repaired in <paramref name="boxes"/>, draws fewer pixels than <paramref name="direct"/>.</summary>
    private bool Pays(ReadOnlySpan<T> was, ReadOnlySpan<T> now, PixelBox view, long direct, List<PixelBox> boxes, bool mayWait)
    {
        boxes.Clear();
        waiting.Clear();
        if (!Damage(was, now, view, boxes, mayWait)) return false;
        if (boxes.Count > 0 && waiting.Count > 0)
        {
            // The picture is drawn into anyway: what waits is repaired with the rest.
            boxes.Clear();
            waiting.Clear();
            if (!Damage(was, now, view, boxes, mayWait: false)) return false;
        }
        long cost = view.Area;
        foreach (var box in boxes)
        {
            cost += box.Area; // its clearing
            foreach (var c in now) cost += bounds(c).Intersect(box).Area;
        }
        return cost < direct;
    }

    /// <summary>
    /// The boxes where <paramref name="now"/> may draw other pixels than <paramref name="was"/>; false when too much changed.
    /// With <paramref name="mayWait"/>, commands that only stepped are left out and listed in <see cref="waiting"/>.
    /// </summary>
    private bool Damage(ReadOnlySpan<T> was, ReadOnlySpan<T> now, PixelBox view, List<PixelBox> boxes, bool mayWait)
    {
        int n = Math.Max(was.Length, now.Length), changes = 0;
        for (int i = 0; i < n; i++)
        {
            PixelBox box;
            if (i >= was.Length) box = bounds(now[i]);
            else if (i >= now.Length) box = bounds(was[i]);
            else if (was[i].Equals(now[i])) continue;
            else if (mayWait && Stepped is { } stepped && stepped(was[i], now[i]))
            {
                waiting.Add(i);
                continue;
            }
            else box = bounds(was[i]).Union(bounds(now[i]));
            if (++changes > MaxChanges) return false;
            Add(boxes, box.Intersect(view));
        }
        return true;
    }

    /// <summary>Adds a box, merged with every box it overlaps, and keeps at most <see cref="MaxBoxes"/>.</summary>
    internal static void Add(List<PixelBox> boxes, PixelBox box)
    {
        if (box.IsEmpty) return;
        for (int i = boxes.Count - 1; i >= 0; i--)
        {
            if (boxes[i].Intersect(box).IsEmpty) continue;
            box = box.Union(boxes[i]);
            boxes.RemoveAt(i);
            i = boxes.Count; // the grown box may overlap ones already passed
        }
        boxes.Add(box);
        if (boxes.Count <= MaxBoxes) return;
        int bi = 0, bj = 1;
        long least = long.MaxValue;
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                long extra = boxes[i].Union(boxes[j]).Area - boxes[i].Area - boxes[j].Area;
                if (extra < least) (least, bi, bj) = (extra, i, j);
            }
        }
        var merged = boxes[bi].Union(boxes[bj]);
        boxes.RemoveAt(bj);
        boxes.RemoveAt(bi);
        Add(boxes, merged);
    }
}
