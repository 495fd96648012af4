/*
 * Maps the offset and scales the radius by the frame, for the circle shape and the bounds alike; a
 * changed Radius has the fixtures built again through ShapeChanged.
 */
using Kelvaro.Engine.Scenes;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Kelvaro.Engine.Physics;

/// <summary>A circle around the offset; its radius follows the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    [ContentField]
    public float Radius
    {
        get => radius;
        set
        {
            // The sign is dropped before comparing, so -0.5 over 0.5 rebuilds nothing.
            float r = MathF.Abs(value);
            if (r == radius) return;
            radius = r;
            ShapeChanged();
        }
    }

    internal override void AddShapes(List<Shape> shapes, in ShapeFrame frame)
    {
        float r = radius * frame.RadiusScale;
        // Tests the scaled radius: 0.5 at RadiusScale 0.00001 gives 0.000005 and adds no shape.
        if (r < 1e-5f) return;
        shapes.Add(new CircleShape(r, 1f) { Position = frame.MapP(Offset) });
    }

    internal override (Vector2 Min, Vector2 Max) LocalBounds(in ShapeFrame frame)
    {
        var c = frame.Map(Offset);
        var r = new Vector2(radius * frame.RadiusScale);
        return (c - r, c + r);
    }
}
