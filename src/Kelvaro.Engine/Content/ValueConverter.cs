/*
 * Converts by looking at the target type: registered conversions come first, then the built-in
 * cases in Convert, which calls itself for nullable types, list elements and the members of data
 * objects. SceneBuilder calls it for each field value and hands in the BindContext, which the
 * built-in cases use only to resolve object references. CanConvert decides from the type alone,
 * without a value, so a type added to one of the two methods needs adding to the other.
 */
using System.Collections;
using Kelvaro.Engine.Content.Json;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Content;

/// <summary>Turns JSON values into field values of a known type. The field's type decides, never the data.</summary>
public sealed class ValueConverter
{
    /// <summary>
    /// Looked up by exact type, so a conversion registered for a base class does not serve its
    /// subclasses. Registering a type again replaces the earlier conversion.
    /// </summary>
    private readonly Dictionary<Type, Func<JsonCursor, BindContext, object?>> custom = new();

    /// <summary>Adds a conversion for a type of the engine or the game (layer masks, assets).</summary>
    public void Register(Type type, Func<JsonCursor, BindContext, object?> convert) => custom[type] = convert;

    /// <summary>
    /// Unwraps containers until a plain type is left: List&lt;int?[]&gt; leads to int?[], then
    /// int?, then int, which is accepted.
    /// </summary>
    public bool CanConvert(Type t)
    {
        if (custom.ContainsKey(t)) return true;
        if (Nullable.GetUnderlyingType(t) is { } inner) return CanConvert(inner);
        if (t.IsPrimitive || t.IsEnum || t == typeof(string)) return true;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion) || t == typeof(Color)) return true;
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return true;
        if (t.IsArray) return CanConvert(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return CanConvert(t.GetGenericArguments()[0]);
        // The attribute has to be on the type itself; one on a base class does not count.
        return t.IsDefined(typeof(ContentDataAttribute), false);
    }

    public object? Convert(JsonCursor v, Type t, BindContext ctx)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(t);
        // Comes before all the built-in cases, so a registration can also replace one of those.
        if (custom.TryGetValue(t, out var conv)) return conv(v, ctx);
        // Has to precede the plain types, since int? is not equal to typeof(int) and would match
        // none of them.
        if (Nullable.GetUnderlyingType(t) is { } inner) return v.IsNull ? null : Convert(v, inner, ctx);
        if (t == typeof(bool)) return v.Bool();
        if (t == typeof(string)) return v.StringOrNull();
        if (t == typeof(int)) return v.Int();
        if (t == typeof(long)) return v.Long(long.MinValue, long.MaxValue);
        // The bounds passed to Long are those of the target type, so the cast after it loses
        // nothing; for the byte below, 300 lies outside 0 to 255.
        if (t == typeof(short)) return (short)v.Long(short.MinValue, short.MaxValue);
        if (t == typeof(byte)) return (byte)v.Long(byte.MinValue, byte.MaxValue);
        if (t == typeof(float)) return v.Float();
        if (t == typeof(double)) return v.Double();
        if (t.IsEnum) return v.IsNumber ? EnumNumber(v, t) : v.Enum(t);
        if (t == typeof(Vector2)) return v.Vector2();
        if (t == typeof(Vector3)) return v.Vector3();
        if (t == typeof(Quaternion))
        {
            // A single number is a turn about the z axis: 90 becomes the Euler angles (0, 0, 90).
            // Otherwise three angles are expected.
            if (v.IsNumber) return MathUtil.FromEuler(0, 0, v.Float());
            var n = v.Floats(3, 3);
            return MathUtil.FromEuler(n[0], n[1], n[2]);
        }
        if (t == typeof(Color)) return ConvertColor(v);
        if (t == typeof(SceneObject)) return ConvertObjectRef(v, ctx);
        if (t == typeof(Transform)) return ConvertObjectRef(v, ctx)?.Transform;
        if (typeof(Component).IsAssignableFrom(t))
        {
            // A null reference is a valid value and leaves the field empty, but an object that
            // lacks the wanted component is an error. This needs the components to exist already,
            // which SceneBuilder ensures by applying fields last.
            if (ConvertObjectRef(v, ctx) is not SceneObject o) return null;
            return o.GetComponent(t) ?? throw v.Error($"'{o.Path}' has no {t.Name} component");
        }
        if (t.IsArray)
        {
            var items = ConvertList(v, t.GetElementType()!, ctx);
            // ConvertList returns boxed items, so the array is created with the real element type
            // for the field to accept it. JSON null gives an empty array, not null.
            var array = Array.CreateInstance(t.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The non-generic IList lets items be added without knowing the element type at
            // compile time.
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in ConvertList(v, t.GetGenericArguments()[0], ctx)) list.Add(item);
            return list;
        }
        if (t.IsDefined(typeof(ContentDataAttribute), false)) return ConvertData(v, t, ctx);
        throw v.Error($"a field of type {t.Name} cannot be set from content");
    }

    /// <summary>Fills a data object's members from a JSON object; unknown keys are errors.</summary>
    public object ConvertData(JsonCursor v, Type t, BindContext ctx)
    {
        ArgumentNullException.ThrowIfNull(v);
        ArgumentNullException.ThrowIfNull(t);
        if (!v.IsObject) throw v.Error($"expected an object for {t.Name}");
        // Accepts a constructor that is not public. Members the JSON leaves out keep what that
        // constructor gave them.
        var instance = Activator.CreateInstance(t, nonPublic: true)!;
        var members = ComponentTypeInfo.Get(t).MembersByName;
        foreach (var p in v.Properties())
        {
            if (!members.TryGetValue(p.Key!, out var m)) throw p.Error($"{t.Name} has no field '{p.Key}'");
            // Goes back through Convert, so data objects may contain lists and further data
            // objects.
            m.Set(instance, Convert(p, m.Type, ctx));
        }
        return instance;
    }

    /// <summary>
    /// ToList converts all items at once, so one bad item fails the whole list here.
    /// </summary>
    private List<object?> ConvertList(JsonCursor v, Type element, BindContext ctx) =>
        v.IsNull ? [] : v.Items().Select(item => Convert(item, element, ctx)).ToList();

    /// <summary>An enum written as its number: only a number the enum names (or, for flags, a sum of named flags).</summary>
    private static object EnumNumber(JsonCursor v, Type t)
    {
        int n = v.Int();
        var value = Enum.ToObject(t, n);
        // Accepts a number that has a name of its own, whether or not the enum is a flags type.
        if (Enum.IsDefined(t, value)) return value;
        if (t.IsDefined(typeof(FlagsAttribute), false))
        {
            // Joins all named bits and refuses any bit outside them. With flags 1, 2 and 4 the
            // mask is 7: 5 leaves nothing over and passes, 8 leaves 8 and fails, and 0 passes even
            // without a name.
            long all = 0;
            foreach (var f in Enum.GetValues(t)) all |= System.Convert.ToInt64(f, System.Globalization.CultureInfo.InvariantCulture);
            if ((n & ~all) == 0) return value;
        }
        throw v.Error($"{v.RawText} is not a value of {t.Name} (expected one of {string.Join(", ", Enum.GetNames(t))})");
    }

    private static Color ConvertColor(JsonCursor v)
    {
        if (v.IsString)
        {
            string s = v.String();
            return Color.TryParseHex(s, out var c) ? c : throw v.Error($"'{s}' is not a colour (expected \"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        var n = v.Floats(3, 4);
        // With three numbers the alpha is 1, which makes the colour opaque.
        return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f);
    }

    private static SceneObject? ConvertObjectRef(JsonCursor v, BindContext ctx)
    {
        if (v.IsNull) return null;
        if (v.IsObject)
        {
            // "ref" is tried first and wins if both keys hold text. A key whose value is not text
            // counts as missing, so it can end in the error below.
            if (v.Optional("ref") is { IsString: true } r) return ctx.ResolveObject(r.String(), v);
            if (v.Optional("prefab") is { IsString: true } p) return ctx.Store.LoadPrefabFor(p.String(), v);
        }
        throw v.Error("expected {\"ref\": \"path/of/object\"}, {\"prefab\": \"name\"} or null");
    }
}
