namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// Which leading part of a frame's draw commands can be drawn once into a cached picture and shown from it while it
/// stays the same. A run of commands is cached once it has been the same for three frames in a row (so a backdrop that
/// moves every frame, as while the camera is dragged, is never cached), at least <see cref="MinCommands"/> long; the
/// cached picture is shown while the frame still begins with exactly the commands it holds, on the same surface.
/// </summary>
public sealed class StablePrefix<T> where T : IEquatable<T>
{
    /// <summary>Fewer commands than this are drawn directly: one quad costs what showing the picture costs.</summary>
    public const int MinCommands = 2;

    private readonly List<T> previous = new();
    private readonly List<T> cached = new();
    private int previousCommon;
    private (int W, int H, uint Background) cachedSurface;

    /// <summary>How many commands the cached picture holds (0: none).</summary>
    public int CachedCount => cached.Count;

    /// <summary>
    /// Decides for one frame. <paramref name="commands"/> are the commands that may be cached (those before the first that
    /// changes by nature, such as particles), <paramref name="surface"/> what else the picture depends on (its size, the
    /// packed colour it is cleared with, or 0 when the first command covers it). Returns how many leading commands come from the picture, and whether the picture
    /// must be drawn again first (then it holds that many commands from now on).
    /// </summary>
    public (int Count, bool Redraw) Next(ReadOnlySpan<T> commands, (int W, int H, uint Background) surface)
    {
        int common = CommonPrefix(commands, previous);
        int stable = Math.Min(common, previousCommon);
        int valid = cached.Count > 0 && cachedSurface == surface && StartsWith(commands, cached) ? cached.Count : 0;
        previous.Clear();
        previous.AddRange(commands);
        previousCommon = common;
        if (stable >= MinCommands && stable > valid)
        {
            cached.Clear();
            cached.AddRange(commands[..stable]);
            cachedSurface = surface;
            return (stable, true);
        }
        if (valid == 0) Forget();
        return (valid, false);
    }

    /// <summary>Drops the picture's commands (it was lost, or its scene is gone).</summary>
    public void Forget()
    {
        cached.Clear();
        cachedSurface = default;
    }

    private static int CommonPrefix(ReadOnlySpan<T> a, List<T> b)
    {
        int n = Math.Min(a.Length, b.Count), i = 0;
        while (i < n && a[i].Equals(b[i])) i++;
        return i;
    }

    private static bool StartsWith(ReadOnlySpan<T> a, List<T> prefix)
    {
        if (a.Length < prefix.Count) return false;
        for (int i = 0; i < prefix.Count; i++)
            if (!a[i].Equals(prefix[i])) return false;
        return true;
    }
}
