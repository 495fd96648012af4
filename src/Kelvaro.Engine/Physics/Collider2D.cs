using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Physics;

/// <summary>The shape of an object in the 2D physics world; a trigger reports overlaps without pushing.</summary>
public abstract class Collider2D : Behaviour
{
    [ContentField]
    public bool IsTrigger { get; set; }

    /// <summary>Shape offset in the object's local space.</summary>
    [ContentField]
    public Vector2 Offset { get; set; }
}
