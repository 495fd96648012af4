using System.Drawing;

namespace Kelvaro.Desktop.Text;

/// <summary>How an outlined label is drawn, besides its lines and where they sit.</summary>
public readonly record struct LabelLook(float Size, bool Bold, Kelvaro.Engine.Maths.Color Color, Kelvaro.Engine.Maths.Color? Outline, float OutlineWidth, bool TabularDigits);

/// <summary>
/// Pictures of outlined labels, one per label (its owner, compared by reference): an outline is many copies of the text,
/// so each label is drawn once into a picture of its own and shown from it while its lines, their places relative to
/// each other, and its look stay the same. A label that moves by whole pixels keeps its picture. A label that changes
/// on frame after frame (a running clock) gets no picture while it does: a picture shown once saves nothing and costs
/// a switch of render target, so it is drawn directly; the first frame it stays as it was, its picture is drawn again.
/// A picture not used for <see cref="ForgetAfterFrames"/> frames is freed. The picture type is a parameter so that the
/// bookkeeping runs in tests without a graphics device.
/// </summary>
public sealed class LabelPictureCache<TPicture> : IDisposable where TPicture : class
{
    public const int ForgetAfterFrames = 600;

    private readonly Func<int, int, TPicture> make;
    private readonly Action<TPicture> free;
    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new();
    private long frame;

    /// <param name="make">Makes a picture of the given width and height in pixels.</param>
    /// <param name="free">Frees a picture no longer needed.</param>
    public LabelPictureCache(Func<int, int, TPicture> make, Action<TPicture> free)
    {
        this.make = make ?? throw new ArgumentNullException(nameof(make));
        this.free = free ?? throw new ArgumentNullException(nameof(free));
    }

    public int Count => entries.Count;

    /// <summary>
    /// The picture of <paramref name="owner"/>'s label: <paramref name="lines"/> with their top-left corners relative to
    /// the picture's (<paramref name="corners"/>), drawn with <paramref name="look"/> into <paramref name="width"/>×<paramref name="height"/>
    /// pixels. <c>Redraw</c> is true when the picture is new or holds something else, and must then be drawn. No picture
    /// (null) when the label changed in this frame and the one before: it is to be drawn directly.
    /// </summary>
    public (TPicture? Picture, bool Redraw) Get(object owner, IReadOnlyList<string> lines, IReadOnlyList<Point> corners, in LabelLook look, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(corners);
        if (entries.TryGetValue(owner, out var e))
        {
            e.Frame = frame;
            bool same = e.Look == look && Same(e.Lines, lines) && Same(e.Corners, corners);
            if (same && e.Width == width && e.Height == height && e.Current) return (e.Picture, false);
            if (!same)
            {
                bool restless = e.ChangedAt == frame - 1;
                e.ChangedAt = frame;
                if (restless)
                {
                    // What the picture holds no longer matters: it is drawn again once the label settles.
                    e.Current = false;
                    e.Look = look;
                    e.Lines = [.. lines];
                    e.Corners = [.. corners];
                    return (null, false);
                }
            }
            if (e.Width != width || e.Height != height)
            {
                free(e.Picture);
                e.Picture = make(width, height);
                (e.Width, e.Height) = (width, height);
            }
        }
        else
        {
            e = new Entry { Picture = make(width, height), Width = width, Height = height, Frame = frame, ChangedAt = frame };
            entries[owner] = e;
        }
        e.Current = true;
        e.Look = look;
        e.Lines = [.. lines];
        e.Corners = [.. corners];
        return (e.Picture, true);
    }

    /// <summary>Call once a frame: frees the pictures of labels not drawn for a while (hidden, destroyed).</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var (owner, e) in entries)
            if (frame - e.Frame > ForgetAfterFrames) stale.Add(owner);
        foreach (var owner in stale) Forget(owner);
    }

    /// <summary>Frees one label's picture.</summary>
    public void Forget(object owner)
    {
        if (!entries.Remove(owner, out var e)) return;
        free(e.Picture);
    }

    private static bool Same<T>(T[] kept, IReadOnlyList<T> now)
    {
        if (kept.Length != now.Count) return false;
        for (int i = 0; i < kept.Length; i++)
            if (!EqualityComparer<T>.Default.Equals(kept[i], now[i])) return false;
        return true;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) free(e.Picture);
        entries.Clear();
    }

    private sealed class Entry
    {
        public required TPicture Picture { get; set; }

        public int Width { get; set; }

        public int Height { get; set; }

        public LabelLook Look { get; set; }

        public string[] Lines { get; set; } = [];

        public Point[] Corners { get; set; } = [];

        public long Frame { get; set; }

        /// <summary>The last frame its lines or look changed (made counts as a change).</summary>
        public long ChangedAt { get; set; }

        /// <summary>Whether the picture shows the lines and look held here.</summary>
        public bool Current { get; set; }
    }
}
