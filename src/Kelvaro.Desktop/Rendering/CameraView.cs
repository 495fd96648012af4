using System.Numerics;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Desktop.Rendering;

/// <summary>
/// The main camera's orthographic mapping from world units (y up) to back-buffer pixels (origin top-left, y down).
/// </summary>
public readonly record struct CameraView(float CenterX, float CenterY, float PixelsPerUnit, int Width, int Height)
{
    /// <summary>Pixels per world unit: the back-buffer height spans twice the orthographic size.</summary>
    public static CameraView Of(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var c = camera.Transform.Position;
        float size = camera.OrthographicSize;
        return new CameraView(c.X, c.Y, size > 0 ? height / (2f * size) : 0f, width, height);
    }

    public Vector2 ToPixels(float worldX, float worldY) =>
        new((worldX - CenterX) * PixelsPerUnit + Width * 0.5f, Height * 0.5f - (worldY - CenterY) * PixelsPerUnit);
}
