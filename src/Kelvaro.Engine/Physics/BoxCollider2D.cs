/*
 * Computes four corners from size and Offset and maps them by the frame, for the physics polygon
 * and the bounds alike; a changed Size goes through ShapeChanged to have the fixtures built again.
 */
using Kelvaro.Engine.Scenes;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Kelvaro.Engine.Physics;

/// <summary>A rectangle centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    [ContentField]
    public Vector2 Size
    {
        get => size;
        set
        {
            var v = Vector2.Abs(value);
            if (v == size) return;
            size = v;
            ShapeChanged();
        }
    }

    private Vector2[] Corners()
    {
        var h = size / 2f;
        return [Offset + new Vector2(-h.X, -h.Y), Offset + new Vector2(h.X, -h.Y), Offset + new Vector2(h.X, h.Y), Offset + new Vector2(-h.X, h.Y)];
    }

    internal override void AddShapes(List<Shape> shapes, in ShapeFrame frame)
    {
        // A side under 1e-5 adds no shape, though LocalBounds still answers.
        if (size.X < 1e-5f || size.Y < 1e-5f) return;
        var vs = new Vertices(MapAll(Corners(), Vector2.Zero, frame));
        // Corners run counter-clockwise; mirroring turns them clockwise, so reversing restores the
        // polygon's winding.
        if (frame.Mirrored) vs.Reverse();
        shapes.Add(new PolygonShape(vs, 1f));
    }

    internal override (Vector2 Min, Vector2 Max) LocalBounds(in ShapeFrame frame) => BoundsOf(Corners(), frame);
}
