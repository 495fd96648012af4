using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using PVec = nkast.Aether.Physics2D.Common.Vector2;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Triangulate = nkast.Aether.Physics2D.Common.Decomposition.Triangulate;
using TriangulationAlgorithm = nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// A closed outline of local points. A concave outline (or one with more corners than the library
/// takes) is split into convex pieces; an outline whose edges cross, or with no area, gets no shape
/// and an error in the log naming the object.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private List<Vector2[]>? pieces;

    [ContentField]
    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value ?? [];
            pieces = null;
            ShapeChanged();
        }
    }

    /// <summary>The convex pieces the outline is made of, in local space (empty for an unusable outline).</summary>
    internal IReadOnlyList<Vector2[]> Pieces => pieces ??= Split();

    private List<Vector2[]> Split()
    {
        var result = new List<Vector2[]>();
        string? problem = null;
        if (points.Length < 3)
        {
            problem = "needs at least three points";
        }
        else
        {
            var vs = new Vertices(points.Select(p => p.ToP()));
            if (!vs.IsSimple()) problem = "has edges that cross each other";
            else if (MathF.Abs(vs.GetSignedArea()) < 1e-8f) problem = "has no area";
            else
            {
                vs.ForceCounterClockWise();
                var parts = vs.IsConvex() && vs.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices
                    ? [vs]
                    : Triangulate.ConvexPartition(vs, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
                foreach (var part in parts)
                    if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) > 1e-10f) result.Add(part.Select(p => new Vector2(p.X, p.Y)).ToArray());
                if (result.Count == 0) problem = "could not be split into convex pieces";
            }
        }
        if (problem is not null)
        {
            string where = IsDestroyed ? "a polygon collider" : $"PolygonCollider2D on '{SceneObject.Path}'";
            EngineRuntime.CurrentOrNull?.Log.Error($"{where}: the outline {problem}; the collider has no shape.");
        }
        return result;
    }

    internal override void AddShapes(List<Shape> shapes, in ShapeFrame frame)
    {
        foreach (var piece in Pieces)
        {
            PVec[] mapped = MapAll(piece, Offset, frame);
            var vs = new Vertices(mapped);
            if (frame.Mirrored) vs.Reverse();
            if (MathF.Abs(vs.GetSignedArea()) < 1e-10f) continue;
            shapes.Add(new PolygonShape(vs, 1f));
        }
    }

    internal override (Vector2 Min, Vector2 Max) LocalBounds(in ShapeFrame frame)
    {
        var offset = Offset;
        return BoundsOf(points.Select(p => p + offset), frame);
    }
}
