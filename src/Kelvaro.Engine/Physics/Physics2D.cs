using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Physics;

/// <summary>The running scene's 2D physics: gravity, layer collisions and queries.</summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    private static PhysicsWorld World => EngineRuntime.Current.Physics;

    /// <summary>Every layer but "Ignore Raycast": what queries without a mask look at.</summary>
    public static int DefaultRaycastLayers => World.DefaultQueryMask;

    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The collider at the point on the default query layers (triggers count); the front-most when several overlap.</summary>
    public static Collider2D? OverlapPoint(Vector2 point) => World.OverlapPoint(point, World.DefaultQueryMask);

    /// <summary>
    /// The collider at the point on the layers of <paramref name="layerMask"/>; when several overlap, the
    /// one the running engine's pick order puts in front (nearest the camera, i.e. lowest z, then the higher
    /// sorting layer and order of its object's sprite), then the one that joined the world last.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, LayerMask layerMask) => World.OverlapPoint(point, layerMask.Value);

    /// <summary>
    /// Every collider at the point on the default query layers (triggers count), the front-most first, in the order
    /// <see cref="OverlapPoint(Vector2)"/> chooses by: what a touch reaches, for a picker that looks past what it cannot take.
    /// </summary>
    public static Collider2D[] OverlapPointAll(Vector2 point) => World.OverlapPointAll(point, World.DefaultQueryMask);

    public static Collider2D[] OverlapPointAll(Vector2 point, LayerMask layerMask) => World.OverlapPointAll(point, layerMask.Value);

    /// <summary>The first collider (in the order they joined the world) whose shape overlaps the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 centre, float radius, LayerMask layerMask) =>
        World.OverlapCircle(centre, radius, layerMask.Value);

    public static Collider2D? OverlapCircle(Vector2 centre, float radius) => OverlapCircle(centre, radius, World.DefaultQueryMask);

    /// <summary>Every collider whose shape overlaps the circle, on the given layers, triggers included.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 centre, float radius, LayerMask layerMask) =>
        World.OverlapCircleAll(centre, radius, layerMask.Value);

    public static Collider2D[] OverlapCircleAll(Vector2 centre, float radius) => OverlapCircleAll(centre, radius, World.DefaultQueryMask);

    /// <summary>Switches collisions between two layers off (or back on); existing contacts follow at the next step.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
}
