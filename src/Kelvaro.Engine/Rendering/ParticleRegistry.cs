using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// The enabled particle systems of the running scene, simulated by the scaled frame time after all
/// <c>Update</c>s. The host reads them for drawing through <see cref="Collect"/>; those a canvas draws in
/// canvas space (<see cref="DrawnByCanvas"/>) are left out of the world pass.
/// </summary>
public sealed class ParticleRegistry
{
    private readonly List<ParticleSystem> systems = new();
    private readonly List<(ParticleDrawItem Item, int Index)> scratch = new();
    private ParticleSystem[] snapshot = [];
    private int seeds;

    public int Count => systems.Count;

    /// <summary>In the order they were enabled.</summary>
    public IReadOnlyList<ParticleSystem> Systems => systems;

    /// <summary>Set by the UI layer: true for a system below a canvas, which the canvas draws in its place.</summary>
    public Func<ParticleSystem, bool>? DrawnByCanvas { get; set; }

    /// <summary>The world-space systems with live particles the camera sees, in drawing order (back to front).</summary>
    public List<ParticleDrawItem> Collect(Camera camera)
    {
        var result = new List<ParticleDrawItem>();
        Collect(camera, result);
        return result;
    }

    /// <summary>The same list, written into <paramref name="into"/> (cleared first), so a host can reuse one list every frame.</summary>
    public void Collect(Camera camera, List<ParticleDrawItem> into)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Span<Plane> planes = stackalloc Plane[Camera.FrustumPlaneCount];
        camera.FillFrustumPlanes(planes);
        scratch.Clear();
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s.ParticleCount == 0 || !s.IsActiveAndEnabled || DrawnByCanvas?.Invoke(s) == true) continue;
            if (!Camera.TestPlanesAabb(planes, s.Bounds)) continue;
            scratch.Add((new ParticleDrawItem(s, s.WorldMatrix, s.ResolveSortingLayer(), s.SortingOrder, s.Transform.Position.Z), i));
        }
        scratch.Sort(static (a, b) =>
        {
            int c = a.Item.SortingLayer.CompareTo(b.Item.SortingLayer);
            if (c != 0) return c;
            c = a.Item.SortingOrder.CompareTo(b.Item.SortingOrder);
            if (c != 0) return c;
            c = b.Item.Z.CompareTo(a.Item.Z);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        foreach (var s in scratch) into.Add(s.Item);
    }

    internal void Add(ParticleSystem s)
    {
        if (!systems.Contains(s)) systems.Add(s);
    }

    internal void Remove(ParticleSystem s) => systems.Remove(s);

    /// <summary>The next system's seed: the runtime's seed mixed with a counter (a fixed mix, not the process-random string hash).</summary>
    internal int NextSeed()
    {
        uint x = unchecked((uint)(EngineRuntime.CurrentOrNull?.Seed ?? 0) * 0x9E3779B1u + (uint)++seeds * 0x85EBCA77u);
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return (int)(x & 0x7FFFFFFF);
    }

    internal void Update(float dt)
    {
        if (systems.Count == 0 || !(dt > 0)) return;
        var gravity = EngineRuntime.CurrentOrNull?.Content.Project.Gravity ?? new Vector2(0, -9.81f);
        if (snapshot.Length < systems.Count) snapshot = new ParticleSystem[systems.Count * 2];
        int n = systems.Count;
        systems.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var s = snapshot[i];
            snapshot[i] = null!;
            if (s.IsActiveAndEnabled) s.Simulate(dt, gravity);
        }
    }

    /// <summary>The scene was unloaded; the next scene's systems are seeded afresh, so each scene repeats on its own.</summary>
    internal void Reset()
    {
        systems.Clear();
        seeds = 0;
    }
}
