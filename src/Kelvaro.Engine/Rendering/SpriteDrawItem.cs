namespace Kelvaro.Engine.Rendering;

/// <summary>One sprite to draw this frame, with everything the host needs.</summary>
public readonly record struct SpriteDrawItem(
    SpriteRenderer Renderer,
    Sprite Sprite,
    Matrix4x4 LocalToWorld,
    Rect LocalRect,
    Color Color,
    bool FlipX,
    bool FlipY,
    bool Tiled,
    Vector2 MaterialOffset);
