using System.Runtime;
using System.Runtime.InteropServices;

namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// Gives memory back after the window was made much smaller. The textures and pictures of the large window are freed by
/// their caches, but what held them stays with the process: the large pixel buffers on the managed heap (a steady frame
/// allocates nothing, so no collection comes to take them) and the C heap the graphics driver freed into. Once the sprite
/// budget has fallen to less than half, and the caches have let go (<see cref="DelaySeconds"/> later), one compacting
/// collection and a trim of the C heap run; growing the window asks for none.
/// </summary>
internal sealed partial class ShrinkTrim
{
    /// <summary>Longer than the texture cache keeps its loading buffer after the last rasterisation.</summary>
    public const double DelaySeconds = 3;

    private readonly Action trim;
    private long budget;
    private double? due;

    public ShrinkTrim(Action? trim = null) => this.trim = trim ?? Trim;

    /// <summary>Trims done so far.</summary>
    public int Trims { get; private set; }

    /// <summary>Call once a frame with the frame's sprite budget and a clock in seconds.</summary>
    public void Frame(long frameBudget, double now)
    {
        if (budget > 0 && frameBudget * 2 < budget) due = now + DelaySeconds;
        budget = frameBudget;
        if (due is not { } when || now < when) return;
        due = null;
        Trims++;
        trim();
    }

    private static void Trim()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc: its allocator gives memory back by itself or not at all
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
