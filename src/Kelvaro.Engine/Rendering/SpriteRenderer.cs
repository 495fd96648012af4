/*
 * Enters the runtime's render registry while enabled, which culls it by its world box and copies
 * its sprite, rectangle and tint into a camera's sorted draw list.
 */
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted by a colour with alpha.</summary>
public sealed class SpriteRenderer : Renderer
{
    [ContentField]
    public Sprite? Sprite { get; set; }

    /// <summary>
    /// At alpha 0 or below, the registry leaves the sprite out of the draw list.
    /// </summary>
    [ContentField]
    public Color Color { get; set; } = Color.White;

    [ContentField]
    public bool FlipX { get; set; }

    [ContentField]
    public bool FlipY { get; set; }

    [ContentField]
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>World size of a tiled sprite (before the object's scale).</summary>
    [ContentField]
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The sprite's rectangle in the object's local space.</summary>
    public Rect LocalRect
    {
        get
        {
            // Without a sprite the rectangle is empty, so Bounds shrinks to a point at the
            // object's position.
            if (Sprite is null) return new Rect(0, 0, 0, 0);
            var size = DrawMode == SpriteDrawMode.Tiled ? Size : Sprite.WorldSize;
            // A 2 by 1 size with a centre pivot starts at (-1, -0.5), putting the pivot on the
            // local origin.
            return new Rect(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var r = LocalRect;
            var m = SceneObject.Transform.LocalToWorld;
            // Rotation can make any corner the outermost, so all four are transformed: a unit
            // square turned 45 degrees spans about 1.41.
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
            var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
            var d = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
            var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// Enabling again takes a new sequence number, so it then draws after equals in layer, order
    /// and depth.
    /// </summary>
    internal override void EngineEnable() => EngineRuntime.CurrentOrNull?.Renderers.Add(this);

    internal override void EngineDisable() => EngineRuntime.CurrentOrNull?.Renderers.Remove(this);
}
