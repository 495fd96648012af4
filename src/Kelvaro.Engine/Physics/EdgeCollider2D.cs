/*
 * Maps the points plus Offset into the frame and builds one edge or an open chain from them, while
 * the bounds take the points unfiltered; assigning Points calls ShapeChanged.
 */
using Kelvaro.Engine.Scenes;
using ChainShape = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Kelvaro.Engine.Physics;

/// <summary>An open chain of edges through local points (ground lines, walls); it has no inside and no area.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] points = [new(-0.5f, 0), new(0.5f, 0)];

    [ContentField]
    public Vector2[] Points
    {
        get => points;
        set
        {
            // The array is kept, not copied: changing an element in place does not call
            // ShapeChanged, assigning Points again does.
            points = value ?? [];
            ShapeChanged();
        }
    }

    internal override void AddShapes(List<Shape> shapes, in ShapeFrame frame)
    {
        // the chain needs distinct neighbours
        var vs = new Vertices();
        foreach (var p in points)
        {
            var m = frame.MapP(p + Offset);
            // Measured after mapping, against the last kept point; the squared limit 1e-10 is a
            // distance of 1e-5.
            if (vs.Count > 0 && (vs[^1] - m).LengthSquared() < 1e-10f) continue;
            vs.Add(m);
        }
        // Fewer than two kept points add no shape.
        if (vs.Count == 2) shapes.Add(new EdgeShape(vs[0], vs[1]));
        else if (vs.Count > 2) shapes.Add(new ChainShape(vs, false));
    }

    internal override (Vector2 Min, Vector2 Max) LocalBounds(in ShapeFrame frame)
    {
        var offset = Offset;
        return BoundsOf(points.Select(p => p + offset), frame);
    }
}
