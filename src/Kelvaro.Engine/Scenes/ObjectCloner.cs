/*
 * Copies a tree in two passes that share one map from each source part to its copy. CopyTree
 * builds the objects, transforms and bare components and fills the map; Clone then copies
 * component members, passing each value through Remap, which looks references up in that map. The
 * result belongs to no scene, so the caller places it, as SceneObject.Instantiate does.
 */
using System.Collections;

namespace Kelvaro.Engine.Scenes;

/// <summary>
/// Deep copies of object trees. Content fields are copied; references that point into the copied
/// tree are redirected to the corresponding part of the copy, references outside it are kept.
/// Fields of types content cannot describe keep the value the new component was constructed with.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject source)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot merge two
        // entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        // Runs only once the whole tree is mapped, because a member may refer to a component that
        // CopyTree reaches later.
        foreach (var (from, to) in map)
        {
            // Objects and transforms are in the map only as reference targets; CopyTree has
            // already set their values.
            if (from is not Component src) continue;
            var dst = (Component)to;
            foreach (var member in ContentMember.Of(src.GetType()))
            {
                if (!IsCopyable(member.Type)) continue;
                member.Set(dst, Remap(member.Get(src), member.Type, map));
            }
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, detached: true)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.componentList)
        {
            // A skipped component gets no map entry, so a member that refers to it keeps the
            // source reference.
            if (c.IsDestroyed) continue;
            // Accepts a non-public parameterless constructor, but throws if the type has no
            // parameterless constructor.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.Attach(copy);
            if (c is Behaviour b) ((Behaviour)nc).SetEnabledSilently(b.Enabled);
            copy.componentList.Add(nc);
            map[c] = nc;
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            // Children are appended in source order, which keeps sibling order.
            copy.Transform.AttachChildSilently(CopyTree(child.SceneObject, map).Transform);
        }
        return copy;
    }

    /// <summary>Types whose values content can hold, and so copies carry over.</summary>
    internal static bool IsCopyable(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)) return true;
        if (t.IsDefined(typeof(ContentDataAttribute), false)) return true;
        if (typeof(SceneObject) == t || typeof(Transform) == t || typeof(Component).IsAssignableFrom(t)) return true;
        if (typeof(IAsset).IsAssignableFrom(t)) return true;
        // Wrappers are judged by what they hold: int? and List<int[]> both come down to int and
        // pass.
        if (Nullable.GetUnderlyingType(t) is { } inner) return IsCopyable(inner);
        if (t.IsArray) return IsCopyable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopyable(t.GetGenericArguments()[0]);
        // The prefix test also admits structs from nested namespaces such as
        // Kelvaro.Engine.Scenes.
        return t.IsValueType && t.Namespace?.StartsWith("Kelvaro.Engine", StringComparison.Ordinal) == true;
    }

    private static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            // Assets are shared between source and copy, not duplicated.
            case IAsset or string:
                return value;
            case Array array:
            {
                // The runtime element type is used, so a Component[] held in a field of a base
                // type stays a Component[].
                var elementType = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), elementType, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var elementType = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, elementType, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsDefined(typeof(ContentDataAttribute), false))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var member in ContentMember.Of(type))
                member.Set(copy, Remap(member.Get(value), member.Type, map));
            return copy;
        }
        _ = declared;
        // What remains, such as numbers, enums and vectors, is returned as it is. A nullable that
        // has a value arrives boxed as its underlying type and needs no case.
        return value;
    }
}
