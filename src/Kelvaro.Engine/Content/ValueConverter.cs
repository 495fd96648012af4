using System.Collections;
using System.Globalization;
using System.Text.Json;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Content;

/// <summary>Turns JSON values into field values of a known type. The field's type decides, never the data.</summary>
public sealed class ValueConverter
{
    private readonly Dictionary<Type, Func<JsonElement, BindContext, object?>> custom = new();

    /// <summary>Adds a conversion for a type of the engine or the game (layer masks, assets).</summary>
    public void Register(Type type, Func<JsonElement, BindContext, object?> convert) => custom[type] = convert;

    public bool CanConvert(Type t)
    {
        if (custom.ContainsKey(t)) return true;
        if (Nullable.GetUnderlyingType(t) is { } inner) return CanConvert(inner);
        if (t.IsPrimitive || t.IsEnum || t == typeof(string)) return true;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion) || t == typeof(Color)) return true;
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return true;
        if (t.IsArray) return CanConvert(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return CanConvert(t.GetGenericArguments()[0]);
        return t.IsDefined(typeof(ContentDataAttribute), false);
    }

    public object? Convert(JsonElement v, Type t, BindContext ctx)
    {
        if (custom.TryGetValue(t, out var conv)) return conv(v, ctx);
        if (Nullable.GetUnderlyingType(t) is { } inner) return v.ValueKind == JsonValueKind.Null ? null : Convert(v, inner, ctx);
        if (t == typeof(bool))
            return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw ctx.Error("expected true or false") };
        if (t == typeof(string))
            return v.ValueKind switch { JsonValueKind.String => v.GetString(), JsonValueKind.Null => null, _ => throw ctx.Error("expected a text") };
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long l)) throw ctx.Error("expected a whole number");
            try { return System.Convert.ChangeType(l, t, CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw ctx.Error($"{l} is out of range"); }
        }
        if (t == typeof(float) || t == typeof(double))
        {
            if (v.ValueKind != JsonValueKind.Number) throw ctx.Error("expected a number");
            double d = v.GetDouble();
            if (!double.IsFinite(d)) throw ctx.Error("the number must be finite");
            return t == typeof(float) ? (object)(float)d : d;
        }
        if (t.IsEnum) return ConvertEnum(v, t, ctx);
        if (t == typeof(Vector2))
        {
            var v3 = ReadNumbers(v, ctx, 2, 2);
            return new Vector2(v3[0], v3[1]);
        }
        if (t == typeof(Vector3))
        {
            var n = ReadNumbers(v, ctx, 2, 3);
            return new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0);
        }
        if (t == typeof(Quaternion))
        {
            if (v.ValueKind == JsonValueKind.Number) return MathUtil.FromEuler(0, 0, v.GetSingle());
            var n = ReadNumbers(v, ctx, 3, 3);
            return MathUtil.FromEuler(n[0], n[1], n[2]);
        }
        if (t == typeof(Color)) return ConvertColor(v, ctx);
        if (t == typeof(SceneObject)) return ConvertObjectRef(v, ctx);
        if (t == typeof(Transform)) return (ConvertObjectRef(v, ctx) as SceneObject)?.Transform;
        if (typeof(Component).IsAssignableFrom(t))
        {
            if (ConvertObjectRef(v, ctx) is not SceneObject o) return null;
            return o.GetComponent(t) ?? throw ctx.Error($"'{o.Path}' has no {t.Name} component");
        }
        if (t.IsArray)
        {
            var items = ConvertList(v, t.GetElementType()!, ctx);
            var array = Array.CreateInstance(t.GetElementType()!, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in ConvertList(v, t.GetGenericArguments()[0], ctx)) list.Add(item);
            return list;
        }
        if (t.IsDefined(typeof(ContentDataAttribute), false)) return ConvertData(v, t, ctx);
        throw ctx.Error($"a field of type {t.Name} cannot be set from content");
    }

    /// <summary>Fills a data object's members from a JSON object; unknown keys are errors.</summary>
    public object ConvertData(JsonElement v, Type t, BindContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Object) throw ctx.Error($"expected an object for {t.Name}");
        var instance = Activator.CreateInstance(t, nonPublic: true)!;
        var members = ComponentTypeInfo.Get(t).MembersByName;
        string field = ctx.Field;
        try
        {
            foreach (var p in v.EnumerateObject())
            {
                ctx.Field = field + "." + p.Name;
                if (!members.TryGetValue(p.Name, out var m)) throw ctx.Error($"{t.Name} has no field '{p.Name}'");
                m.Set(instance, Convert(p.Value, m.Type, ctx));
            }
        }
        finally
        {
            ctx.Field = field;
        }
        return instance;
    }

    private List<object?> ConvertList(JsonElement v, Type element, BindContext ctx)
    {
        if (v.ValueKind == JsonValueKind.Null) return [];
        if (v.ValueKind != JsonValueKind.Array) throw ctx.Error("expected a list");
        var result = new List<object?>();
        string field = ctx.Field;
        int i = 0;
        try
        {
            foreach (var item in v.EnumerateArray())
            {
                ctx.Field = $"{field}[{i++}]";
                result.Add(Convert(item, element, ctx));
            }
        }
        finally
        {
            ctx.Field = field;
        }
        return result;
    }

    private static object ConvertEnum(JsonElement v, Type t, BindContext ctx)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            foreach (var name in Enum.GetNames(t))
                if (name == s) return Enum.Parse(t, name);
            throw ctx.Error($"unknown value '{s}' (expected {string.Join(", ", Enum.GetNames(t))})");
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return Enum.ToObject(t, n);
        throw ctx.Error($"expected one of {string.Join(", ", Enum.GetNames(t))}");
    }

    private static object ConvertColor(JsonElement v, BindContext ctx)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(v.GetString()!, out var c)) return c;
            throw ctx.Error($"'{v.GetString()}' is not a colour (expected \"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        var n = ReadNumbers(v, ctx, 3, 4);
        return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f);
    }

    private static object? ConvertObjectRef(JsonElement v, BindContext ctx)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.Object)
        {
            if (v.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String) return ctx.ResolveObject(r.GetString()!);
            if (v.TryGetProperty("prefab", out var p) && p.ValueKind == JsonValueKind.String) return ctx.Store.LoadPrefabFor(p.GetString()!, ctx);
        }
        throw ctx.Error("expected {\"ref\": \"path/of/object\"}, {\"prefab\": \"name\"} or null");
    }

    internal static float[] ReadNumbers(JsonElement v, BindContext ctx, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) throw ctx.Error($"expected a list of {min}{(max > min ? "–" + max : "")} numbers");
        var list = new List<float>();
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw ctx.Error("expected numbers");
            float f = x.GetSingle();
            if (!float.IsFinite(f)) throw ctx.Error("numbers must be finite");
            list.Add(f);
        }
        if (list.Count < min || list.Count > max) throw ctx.Error($"expected {min}{(max > min ? "–" + max : "")} numbers, found {list.Count}");
        return list.ToArray();
    }
}
