using Kelvaro.Engine.Rendering;

namespace Commons;

/// <summary>Small lookups and changes on scene objects, renderers and bodies.</summary>
public static partial class SceneObjectExtensions
{
    /// <summary>The first descendant named exactly <paramref name="name"/>, depth first in pre-order, inactive ones included.</summary>
    public static SceneObject? GetChildByName(this SceneObject startFrom, string name)
    {
        ArgumentNullException.ThrowIfNull(startFrom);
        foreach (var child in startFrom.Transform.Children)
        {
            var o = child.SceneObject;
            if (o.Name == name) return o;
            var found = GetChildByName(o, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every descendant whose name begins with <paramref name="nameStart"/>, in pre-order, inactive ones included.</summary>
    public static List<SceneObject> GetChildrenByNameStart(this SceneObject startFrom, string nameStart)
    {
        ArgumentNullException.ThrowIfNull(startFrom);
        var list = new List<SceneObject>();
        Collect(startFrom, nameStart, list);
        return list;
    }

    private static void Collect(SceneObject parent, string nameStart, List<SceneObject> into)
    {
        foreach (var child in parent.Transform.Children)
        {
            var o = child.SceneObject;
            if (o.Name.StartsWith(nameStart, StringComparison.Ordinal)) into.Add(o);
            Collect(o, nameStart, into);
        }
    }

    /// <summary>Whether the descendant of that name is effectively active.</summary>
    public static bool IsChildActive(this SceneObject startFrom, string childName) =>
        GetChildByName(startFrom, childName) is { ActiveInHierarchy: true };

    public static void SetChildActivity(this SceneObject startFrom, string childName, bool visible) =>
        GetChildByName(startFrom, childName)?.SetActive(visible);

    /// <summary>Keeps red, green and blue; alpha becomes <paramref name="amount"/> unclamped.</summary>
    public static void SetAlpha(this SpriteRenderer sr, float amount)
    {
        ArgumentNullException.ThrowIfNull(sr);
        sr.Color = sr.Color with { A = amount };
    }

    /// <summary>Whether the renderer's bounds touch the camera's view volume.</summary>
    public static bool IsVisibleFrom(this Renderer renderer, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(camera);
        return Camera.TestPlanesAabb(camera.FrustumPlanes(), renderer.Bounds);
    }
}
