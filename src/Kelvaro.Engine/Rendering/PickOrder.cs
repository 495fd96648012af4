using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// Which of two overlapping objects a press picks, as the player sees them: the one nearer the camera
/// (lower z), then the one whose sprite has the higher sorting layer, then the higher sorting order. An
/// object whose picture stands on its children (so it can squash or lift without changing its collider) is
/// ranked by its first active sprite below it, depth first: its main picture, before badges and effects
/// drawn over it. An object with a sprite is in front of one without. This is
/// not the drawing order (which sorts by layer first); the physics point query takes it as its pick order.
/// </summary>
internal static class PickOrder
{
    /// <summary>Positive when <paramref name="a"/> is in front of <paramref name="b"/>, negative when behind, 0 when neither.</summary>
    public static int Compare(SceneObject a, SceneObject b)
    {
        float za = a.Transform.Position.Z, zb = b.Transform.Position.Z;
        if (MathF.Abs(za - zb) > 1e-5f) return za < zb ? 1 : -1;
        var (la, oa) = SortKey(a);
        var (lb, ob) = SortKey(b);
        if (la != lb) return la > lb ? 1 : -1;
        if (oa != ob) return oa > ob ? 1 : -1;
        return 0;
    }

    private static (int Layer, int Order) SortKey(SceneObject obj) =>
        (obj.GetComponent<SpriteRenderer>() ?? FirstPictureBelow(obj)) is { } r ? (r.ResolveSortingLayer(), r.SortingOrder) : (int.MinValue, int.MinValue);

    private static SpriteRenderer? FirstPictureBelow(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children)
        {
            var o = child.SceneObject;
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<SpriteRenderer>() is { Enabled: true } r) return r;
            if (FirstPictureBelow(o) is { } below) return below;
        }
        return null;
    }
}
