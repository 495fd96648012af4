/*
 * Checks PhysicsQueries.CircleOverlaps against the physics library's own Collision.TestOverlap by
 * throwing random circles at one shape of each kind. Make builds the shape, the theory places it
 * under a shifted and turned transform, and each probe is put to both tests for each child of the
 * shape. NearTheEdge excuses a disagreement only where a tiny change of radius would flip the
 * library's answer.
 */
using Kelvaro.Engine.Physics;
using ChainShape = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using Collision = nkast.Aether.Physics2D.Collision.Collision;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using PTransform = nkast.Aether.Physics2D.Common.Transform;
using PVec = nkast.Aether.Physics2D.Common.Vector2;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Kelvaro.Engine.Tests.Physics;

/// <summary>The circle query's own overlap test decides as the physics library's does, for every kind of shape.</summary>
public sealed class CircleOverlapTests
{
    /// <summary>
    /// The circle sits off its own origin, so turning the transform moves it, and the looped chain
    /// closes back to its first vertex, which gives four edge children.
    /// </summary>
    private static Shape Make(string kind) => kind switch
    {
        "box" => new PolygonShape(new Vertices { new(-1, -0.5f), new(1, -0.5f), new(1, 0.5f), new(-1, 0.5f) }, 1),
        "triangle" => new PolygonShape(new Vertices { new(0, 0), new(2, 0), new(0.5f, 1.5f) }, 1),
        "circle" => new CircleShape(0.7f, 1) { Position = new PVec(0.3f, -0.2f) },
        "edge" => new EdgeShape(new PVec(-1, 0), new PVec(1.5f, 0.5f)),
        "chain" => new ChainShape(new Vertices { new(-2, 0), new(0, 1), new(2, 0), new(0, -1) }, createLoop: true),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("box", 0f)]
    [InlineData("box", 0.6f)]
    [InlineData("triangle", -1.1f)]
    [InlineData("circle", 0.4f)]
    [InlineData("edge", 0.2f)]
    [InlineData("chain", 0.9f)]
    public void The_query_circle_overlaps_exactly_where_the_library_says(string kind, float angle)
    {
        var shape = Make(kind);
        var xf = new PTransform(new PVec(0.25f, -0.4f), angle);
        // The fixed seed gives each case the same probes on each run, so a failure can be
        // repeated.
        var rng = new Random(7);
        int overlaps = 0, apart = 0;
        for (int n = 0; n < 4000; n++)
        {
            var centre = new PVec(rng.NextSingle() * 8 - 4, rng.NextSingle() * 8 - 4);
            // The small addend keeps the radius above zero even when the generator returns 0.
            float radius = rng.NextSingle() * 0.8f + 1e-6f;
            var probe = new CircleShape(radius, 0);
            var probeXf = new PTransform(centre, 0);
            for (int child = 0; child < shape.ChildCount; child++)
            {
                bool library = Collision.TestOverlap(probe, 0, shape, child, ref probeXf, ref xf);
                // The answer is nullable: a null equals neither true nor false, so it fails the
                // assertion below unless the probe is near the edge.
                bool? ours = PhysicsQueries.CircleOverlaps(centre, radius, shape, child, ref xf);
                if (ours != library && NearTheEdge(centre, radius, shape, child, xf)) continue; // the two round differently there
                Assert.True(ours == library, $"{kind} child {child}: circle at ({centre.X}, {centre.Y}) r {radius}: ours {ours}, library {library}");
                if (library) overlaps++;
                else apart++;
            }
        }
        // the samples reach both sides, so the agreement is not one-sided
        Assert.True(overlaps > 100 && apart > 100, $"{overlaps} overlapping, {apart} apart");
    }

    // within a ten-thousandth of touching, by the library's own test with the circle a little larger and smaller
    private static bool NearTheEdge(PVec centre, float radius, Shape shape, int child, PTransform xf)
    {
        var c = new PTransform(centre, 0);
        bool grown = Collision.TestOverlap(new CircleShape(radius + 1e-4f, 0), 0, shape, child, ref c, ref xf);
        // The floor keeps the radius positive: 0.00005 less 0.0001 would be negative, so 0.0000001
        // is used.
        bool shrunk = Collision.TestOverlap(new CircleShape(Math.Max(radius - 1e-4f, 1e-7f), 0), 0, shape, child, ref c, ref xf);
        return grown != shrunk;
    }
}
