using Kelvaro.Engine.Scenes;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using ChainShape = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using PVec = nkast.Aether.Physics2D.Common.Vector2;
using QueryReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// The shape queries over a library world: the front-most collider at a point and the colliders in a
/// circle, on given layers, triggers included, exact shapes. Which of two overlapping colliders is in
/// front is not physics' to know: the owner of the world gives a pick order over their objects, and a
/// tie goes to the collider that joined the world later. The world is brought up to date before a query.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly Comparison<SceneObject>? pickOrder;

    // query state, kept in fields so that the library's callbacks need no allocation per query
    private readonly QueryReportFixtureDelegate pointQuery;
    private readonly QueryReportFixtureDelegate circleQuery;
    private readonly QueryReportFixtureDelegate allPointsQuery;
    private readonly List<ColliderRecord> circleHits = new();
    private readonly List<ColliderRecord> pointHits = new();
    private readonly Comparison<ColliderRecord> frontFirst;
    private PVec queryPoint;
    private int queryMask;
    private ColliderRecord? queryBest;
    private CircleShape? queryCircle;
    private CircleShape? circleShape;
    private ATransform queryCircleXf;

    /// <param name="pickOrder">Positive when the first object is in front of the second, negative when behind, 0 when neither.</param>
    public PhysicsQueries(Comparison<SceneObject>? pickOrder)
    {
        this.pickOrder = pickOrder;
        pointQuery = PointCandidate;
        circleQuery = CircleCandidate;
        allPointsQuery = AllPointsCandidate;
        frontFirst = (a, b) => ReferenceEquals(a, b) ? 0 : InFront(a, b) ? -1 : 1;
    }

    /// <summary>The front-most collider at the point on the given layers.</summary>
    public Collider2D? OverlapPoint(World world, Vector2 point, int mask)
    {
        queryPoint = point.ToP();
        queryMask = mask;
        queryBest = null;
        var box = new AABB(new PVec(point.X - 1e-4f, point.Y - 1e-4f), new PVec(point.X + 1e-4f, point.Y + 1e-4f));
        world.QueryAABB(pointQuery, ref box);
        var best = queryBest;
        queryBest = null;
        return best?.Component;
    }

    /// <summary>Every collider at the point on the given layers, the front-most first (the order <see cref="OverlapPoint"/> chooses by).</summary>
    public Collider2D[] OverlapPointAll(World world, Vector2 point, int mask)
    {
        queryPoint = point.ToP();
        queryMask = mask;
        pointHits.Clear();
        var box = new AABB(new PVec(point.X - 1e-4f, point.Y - 1e-4f), new PVec(point.X + 1e-4f, point.Y + 1e-4f));
        world.QueryAABB(allPointsQuery, ref box);
        pointHits.Sort(frontFirst);
        var result = new Collider2D[pointHits.Count];
        for (int i = 0; i < result.Length; i++) result[i] = pointHits[i].Component;
        pointHits.Clear();
        return result;
    }

    /// <summary>The colliders whose shape overlaps the circle, on the given layers, in the order they joined the world.</summary>
    public Collider2D[] OverlapCircleAll(World world, Vector2 centre, float radius, int mask)
    {
        CollectCircle(world, centre, radius, mask);
        circleHits.Sort(static (x, y) => x.JoinOrder.CompareTo(y.JoinOrder));
        var result = circleHits.Count == 0 ? [] : new Collider2D[circleHits.Count];
        for (int i = 0; i < result.Length; i++) result[i] = circleHits[i].Component;
        circleHits.Clear();
        return result;
    }

    /// <summary>The first of <see cref="OverlapCircleAll"/>, or null; without building the list, as ground checks ask every step.</summary>
    public Collider2D? OverlapCircle(World world, Vector2 centre, float radius, int mask)
    {
        CollectCircle(world, centre, radius, mask);
        ColliderRecord? first = null;
        foreach (var c in circleHits)
            if (first is null || c.JoinOrder < first.JoinOrder) first = c;
        circleHits.Clear();
        return first?.Component;
    }

    private void CollectCircle(World world, Vector2 centre, float radius, int mask)
    {
        radius = MathF.Max(radius, 0f);
        queryMask = mask;
        // one shape for every query: only its radius changes
        circleShape ??= new CircleShape(1f, 0f);
        circleShape.Radius = MathF.Max(radius, 1e-6f);
        queryCircle = circleShape;
        queryCircleXf = new ATransform(centre.ToP(), 0f);
        circleHits.Clear();
        var box = new AABB(centre.ToP(), 2 * radius + 2e-4f, 2 * radius + 2e-4f);
        try
        {
            world.QueryAABB(circleQuery, ref box);
        }
        finally
        {
            queryCircle = null;
        }
    }

    /// <summary>Whether the point lies inside one of the collider's fixtures.</summary>
    public static bool Contains(ColliderRecord c, Vector2 point)
    {
        var p = point.ToP();
        foreach (var f in c.Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    private bool PointCandidate(Fixture f)
    {
        if (f.Tag is not ColliderRecord c || !Wanted(c)) return true;
        if (ReferenceEquals(c, queryBest) || !f.TestPoint(ref queryPoint)) return true;
        if (queryBest is null || InFront(c, queryBest)) queryBest = c;
        return true;
    }

    private bool AllPointsCandidate(Fixture f)
    {
        if (f.Tag is ColliderRecord c && Wanted(c) && !pointHits.Contains(c) && f.TestPoint(ref queryPoint)) pointHits.Add(c);
        return true;
    }

    private bool CircleCandidate(Fixture f)
    {
        if (f.Tag is not ColliderRecord c || !Wanted(c) || circleHits.Contains(c)) return true;
        var bodyXf = f.Body.GetTransform();
        for (int i = 0; i < f.Shape.ChildCount; i++)
        {
            if (CircleOverlaps(queryCircleXf.p, queryCircle!.Radius, f.Shape, i, ref bodyXf)
                ?? nkast.Aether.Physics2D.Collision.Collision.TestOverlap(queryCircle, 0, f.Shape, i, ref queryCircleXf, ref bodyXf))
            {
                circleHits.Add(c);
                break;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether a circle overlaps one child of a shape, decided as the library's overlap test decides it (the distance
    /// between the cores within the two radii, to the same tolerance) but without its proxies, which it allocates on
    /// every call; ground checks ask every step. Null for a kind of shape this does not know.
    /// </summary>
    internal static bool? CircleOverlaps(PVec centre, float radius, Shape shape, int child, ref ATransform xf)
    {
        var local = ATransform.Divide(ref centre, ref xf);
        float core;
        switch (shape)
        {
            case CircleShape circle:
                core = Length(local.X - circle.Position.X, local.Y - circle.Position.Y);
                break;
            case PolygonShape polygon:
                core = PolygonDistance(local, polygon.Vertices, polygon.Normals);
                break;
            case EdgeShape edge:
                core = SegmentDistance(local, edge.Vertex1, edge.Vertex2);
                break;
            case ChainShape chain:
                var v = chain.Vertices;
                core = SegmentDistance(local, v[child], child + 1 < v.Count ? v[child + 1] : v[0]);
                break;
            default:
                return null;
        }
        float radii = radius + shape.Radius;
        return core <= radii || core - radii < OverlapTolerance;
    }

    // the library's overlap tolerance: ten times the single-precision epsilon
    private const float OverlapTolerance = 1.1920929E-06f;

    private static float PolygonDistance(PVec p, List<PVec> vertices, List<PVec> normals)
    {
        int n = vertices.Count;
        bool inside = true;
        for (int i = 0; i < n && inside; i++)
        {
            var v = vertices[i];
            var nrm = normals[i];
            inside = nrm.X * (p.X - v.X) + nrm.Y * (p.Y - v.Y) <= 0;
        }
        if (inside) return 0;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++) best = MathF.Min(best, SegmentDistance(p, vertices[i], vertices[i + 1 < n ? i + 1 : 0]));
        return best;
    }

    private static float SegmentDistance(PVec p, PVec a, PVec b)
    {
        float ex = b.X - a.X, ey = b.Y - a.Y;
        float len2 = ex * ex + ey * ey;
        float t = len2 > 0 ? Math.Clamp(((p.X - a.X) * ex + (p.Y - a.Y) * ey) / len2, 0f, 1f) : 0f;
        return Length(p.X - (a.X + t * ex), p.Y - (a.Y + t * ey));
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    private bool Wanted(ColliderRecord c) => c.Registered && LayerMatrix.InMask(c.Component.SceneObject.Layer, queryMask);

    private bool InFront(ColliderRecord a, ColliderRecord b)
    {
        int order = pickOrder?.Invoke(a.Component.SceneObject, b.Component.SceneObject) ?? 0;
        return order != 0 ? order > 0 : a.JoinOrder > b.JoinOrder;
    }
}
