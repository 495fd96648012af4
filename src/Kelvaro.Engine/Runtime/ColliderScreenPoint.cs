using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Runtime;

/// <summary>For scripts: an object with an enabled collider is aimed at the centre of the collider's bounds, through the main camera.</summary>
internal static class ColliderScreenPoint
{
    public static Vector2? Of(SceneObject obj)
    {
        var c = obj.GetComponent<Collider2D>();
        if (c is null || !c.IsActiveAndEnabled) return null;
        var cam = Camera.Main;
        if (cam is null) return null;
        var s = cam.WorldToScreenPoint(c.Bounds.Center);
        return new Vector2(s.X, s.Y);
    }
}
