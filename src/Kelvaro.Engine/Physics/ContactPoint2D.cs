namespace Kelvaro.Engine.Physics;

/// <summary>One point of a contact, in world space; the normal points from the other party towards this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
