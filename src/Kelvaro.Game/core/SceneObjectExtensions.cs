using System.Globalization;
using Kelvaro.Engine.Physics;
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
        return camera.IsInView(renderer.Bounds);
    }
    /// <summary>
    /// Pushes the body away from the explosion point as a continuous force over the next physics step, by
    /// <paramref name="explosionForce"/> times (1 − distance / radius). The falloff is not clamped: beyond the radius
    /// the body is pulled in. Logs the force.
    /// </summary>
    public static void AddExplosionForce(this Rigidbody2D body, float explosionForce, Vector3 explosionPosition, float explosionRadius)
    {
        if (!ExplosionForce(body, explosionForce, explosionPosition, explosionRadius, out var force)) return;
        body.AddForce(new Vector2(force.X, force.Y));
        Log.Info("AddExplosionForce " + Format(force));
    }

    /// <summary>As the plain explosion, without the log line, plus a lift straight up that does not depend on the distance.</summary>
    public static void AddExplosionForce(this Rigidbody2D body, float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upliftModifier)
    {
        if (!ExplosionForce(body, explosionForce, explosionPosition, explosionRadius, out var force)) return;
        body.AddForce(new Vector2(force.X, force.Y));
        body.AddForce(new Vector2(0, explosionForce * (1 - upliftModifier / explosionRadius)));
    }

    private static bool ExplosionForce(Rigidbody2D body, float explosionForce, Vector3 explosionPosition, float explosionRadius, out Vector3 force)
    {
        ArgumentNullException.ThrowIfNull(body);
        force = Vector3.Zero;
        // A radius of 0 would divide by zero and hand the physics a NaN push; such an explosion pushes nothing.
        if (!(explosionRadius > 0))
        {
            Log.Warning($"AddExplosionForce on '{body.SceneObject.Path}': the explosion radius must be above 0, not {explosionRadius.ToString(CultureInfo.InvariantCulture)}; nothing is pushed.");
            return false;
        }
        var d = body.Transform.Position - explosionPosition;
        float distance = d.Length();
        var direction = distance > 0 ? d / distance : Vector3.Zero;
        float falloff = 1 - distance / explosionRadius;
        force = direction * (explosionForce * falloff);
        return true;
    }

    /// <summary>"(x.x, y.y, z.z)"; a component that rounds to zero is written as 0.0, whatever its sign.</summary>
    private static string Format(Vector3 v) => "(" + One(v.X) + ", " + One(v.Y) + ", " + One(v.Z) + ")";

    private static string One(float f) => (MathF.Round(f, 1, MidpointRounding.AwayFromZero) + 0f).ToString("F1", CultureInfo.InvariantCulture);
}
