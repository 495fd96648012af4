using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z. Screen points are pixels with the origin at the
/// bottom-left; viewport points run 0..1; z of a screen or viewport point is the depth from the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the visible height in world units.</summary>
    [ContentField]
    [ContentRange(0, 1e4, MinExclusive = true)]
    public float OrthographicSize { get; set; } = 5f;

    [ContentField]
    public Color BackgroundColor { get; set; } = new(0.55f, 0.75f, 0.95f, 1f);

    [ContentField]
    public float NearClip { get; set; } = 0.3f;

    [ContentField]
    public float FarClip { get; set; } = 1000f;

    /// <summary>The enabled camera tagged "MainCamera" of the running scene, or null.</summary>
    public static Camera? Main => EngineRuntime.CurrentOrNull?.Cameras.Main;

    public float PixelWidth => EngineRuntime.Current.Screen.Width;

    public float PixelHeight => EngineRuntime.Current.Screen.Height;

    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => PixelHeight <= 0 ? 0 : 2f * OrthographicSize / PixelHeight;

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = Transform.Position;
        return new Vector3(c.X + (viewport.X * 2f - 1f) * HalfWidth, c.Y + (viewport.Y * 2f - 1f) * OrthographicSize, c.Z + viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Transform.Position;
        float hw = HalfWidth, hh = OrthographicSize;
        return new Vector3(hw == 0 ? 0 : ((world.X - c.X) / hw + 1f) / 2f, hh == 0 ? 0 : ((world.Y - c.Y) / hh + 1f) / 2f, world.Z - c.Z);
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight);

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect ViewRect
    {
        get
        {
            var c = Transform.Position;
            return new Rect(c.X - HalfWidth, c.Y - OrthographicSize, 2 * HalfWidth, 2 * OrthographicSize);
        }
    }

    /// <summary>The six planes of the view volume (left, right, bottom, top, near, far), normals pointing in.</summary>
    public Plane[] FrustumPlanes()
    {
        var planes = new Plane[FrustumPlaneCount];
        FillFrustumPlanes(planes);
        return planes;
    }

    internal const int FrustumPlaneCount = 6;

    internal void FillFrustumPlanes(Span<Plane> planes)
    {
        var c = Transform.Position;
        float hw = HalfWidth, hh = OrthographicSize;
        planes[0] = new Plane(Vector3.UnitX, -(c.X - hw));
        planes[1] = new Plane(-Vector3.UnitX, c.X + hw);
        planes[2] = new Plane(Vector3.UnitY, -(c.Y - hh));
        planes[3] = new Plane(-Vector3.UnitY, c.Y + hh);
        planes[4] = new Plane(Vector3.UnitZ, -(c.Z + NearClip));
        planes[5] = new Plane(-Vector3.UnitZ, c.Z + FarClip);
    }

    /// <summary>False when the box lies wholly on the outer side of at least one plane.</summary>
    public static bool TestPlanesAabb(Plane[] planes, Bounds bounds) => TestPlanesAabb((ReadOnlySpan<Plane>)planes, bounds);

    /// <inheritdoc cref="TestPlanesAabb(Plane[], Bounds)"/>
    public static bool TestPlanesAabb(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        foreach (var p in planes)
        {
            var n = p.Normal;
            var positive = new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z);
            if (Vector3.Dot(n, positive) + p.D < 0) return false;
        }
        return true;
    }

    // the planes live on the stack: visibility is asked every frame, for many renderers
    public bool IsInView(Bounds bounds)
    {
        Span<Plane> planes = stackalloc Plane[FrustumPlaneCount];
        FillFrustumPlanes(planes);
        return TestPlanesAabb(planes, bounds);
    }

    internal override void EngineEnable() => EngineRuntime.CurrentOrNull?.Cameras.Add(this);

    internal override void EngineDisable() => EngineRuntime.CurrentOrNull?.Cameras.Remove(this);
}
