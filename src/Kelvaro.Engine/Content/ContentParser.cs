/*
 * Turns the JSON of a scene or template into ObjectDefinition trees, without building objects or
 * loading assets. ParseScene and ParsePrefab both go through ParseObject, which recurses into
 * children and hands components and overrides to ParseComponent and ParseOverride; those two share
 * SplitFields. Along the way cursors are renamed with As, so that an error names the scene object
 * and the field. Component field values stay unread cursors for later conversion, and the first
 * problem found ends the parse with a ContentException.
 */
using Kelvaro.Engine.Content.Json;

namespace Kelvaro.Engine.Content;

/// <summary>Reads scene and template files into definitions, checking their shape in one place.</summary>
internal static class ContentParser
{
    /// <summary>Names the generator a file was written by; the engine ignores it.</summary>
    public const string GeneratedKey = "generated";

    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "prefab", "components", "children", "overrides",
    };

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below ObjectKeys, which it
    /// reads.
    /// </summary>
    private static readonly HashSet<string> FileRootKeys = new(ObjectKeys.Append(GeneratedKey), StringComparer.Ordinal);

    /// <summary>A scene file: {"objects": [ ... ]}.</summary>
    public static List<ObjectDefinition> ParseScene(JsonCursor root)
    {
        const string shape = "a scene file must be an object with an \"objects\" list";
        // IsObject is tested first because Optional throws its own error on a non-object, which
        // would replace this message.
        if (!root.IsObject || root.Optional("objects") is not { IsArray: true } objects) throw root.Error(shape);
        root.OnlyKeys(["objects", GeneratedKey], "unknown key at the top of a scene file");
        return objects.Items().Select(o => ParseObject(o, "")).ToList();
    }

    /// <summary>A template file: one object, which alone may carry the generator's mark.</summary>
    public static ObjectDefinition ParsePrefab(JsonCursor root) => ParseObject(root, "", fileRoot: true);

    private static ObjectDefinition ParseObject(JsonCursor item, string parentPath, bool fileRoot = false)
    {
        if (!item.IsObject) throw item.As(parentPath).Error("an object entry must be a JSON object");
        // Until the entry has a name, its problems are told as the parent's unnamed child.
        var unnamed = item.As(parentPath.Length == 0 ? "(unnamed)" : parentPath + "/(unnamed)");
        string? prefab = unnamed.Optional("prefab")?.StringOrNull();
        string? name = unnamed.Optional("name")?.StringOrNull();
        if (name is null && prefab is null) throw unnamed.ErrorAt("name", "every object needs a name");
        name ??= prefab!;
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        // OnlyKeys lists the whole object, so a duplicate key fails here too; it returns the same
        // cursor, whose cached properties serve the Optional lookups below.
        var e = item.As(path).OnlyKeys(fileRoot ? FileRootKeys : ObjectKeys, "unknown key of an object entry");

        var components = e.Optional("components")?.Items().Select(c => ParseComponent(c, path)).ToList() ?? [];
        var children = e.Optional("children")?.Items().Select(k => ParseObject(k, path)).ToList() ?? [];
        var overrides = new List<OverrideDefinition>();
        if (e.Optional("overrides") is { } ovs)
        {
            if (prefab is null) throw ovs.Error("only a template instance (with \"prefab\") has overrides");
            if (!ovs.IsObject) throw ovs.Error("expected {\"child/path\": {\"Type\": {fields}}}");
            foreach (var target in ovs.Properties())
            {
                if (!target.IsObject) throw target.Error("expected {\"Type\": {fields}}");
                // An empty key targets the instance itself; under "Yard/Barn" the key "Door" is
                // reported as "Yard/Barn/Door".
                string where = target.Key!.Length == 0 ? path : path + "/" + target.Key;
                foreach (var typed in target.Properties()) overrides.Add(ParseOverride(target, typed, where));
            }
        }
        // Absent settings stay null instead of taking a default here. A rotation of 90 becomes (0,
        // 0, 90), a scale of 2 becomes (2, 2, 1) and a scale of [2, 3] becomes (2, 3, 1).
        return new ObjectDefinition(
            name, path,
            e.Optional("tag")?.StringOrNull(),
            e.Optional("layer")?.StringOrNull(),
            e.Optional("active")?.Bool(),
            Placed(e.Optional("position"), c => c.Vector3(0f)),
            Placed(e.Optional("rotation"), r => r.IsNumber ? new Vector3(0, 0, r.Float()) : r.Vector3(0f)),
            Placed(e.Optional("scale"), s => s.IsNumber ? new Vector3(s.Float(), s.Float(), 1f) : s.Vector3(1f)),
            prefab, components, children, overrides, e);
    }

    /// <summary>How far from the origin, and how large, anything in a scene may be: beyond it floats lose their metres.</summary>
    public const float MaxPlacement = 1e6f;

    private static Vector3? Placed(JsonCursor? c, Func<JsonCursor, Vector3> read)
    {
        if (c is null) return null;
        var v = read(c);
        float[] parts = [v.X, v.Y, v.Z];
        for (int i = 0; i < 3; i++)
        {
            if (Math.Abs(parts[i]) <= MaxPlacement) continue;
            // Blames the single entry where there is one: [0, 2000000] under "position" is
            // reported at position[1], while a bare number is reported as the whole field.
            var at = c.IsArray && i < c.Items().Count ? c.Items()[i] : c;
            throw at.Error($"{at.RawText} is out of range (-{MaxPlacement:0} to {MaxPlacement:0})");
        }
        return v;
    }

    private static OverrideDefinition ParseOverride(JsonCursor target, JsonCursor typed, string where)
    {
        string type = typed.Key!;
        int ordinal = 0;
        int hash = type.IndexOf('#', StringComparison.Ordinal);
        // "Text#2" gives type "Text" and ordinal 2, plain "Text" gives ordinal 0, and "Text#" or
        // "Text#-1" fails.
        if (hash >= 0)
        {
            if (!int.TryParse(type.AsSpan(hash + 1), out ordinal) || ordinal < 0)
                throw typed.Error("expected \"Type#n\" with a number n");
            type = type[..hash];
        }
        if (!typed.IsObject) throw typed.Error("expected an object of fields");
        // From here errors start at the bare type, as in Text.color, while the checks above report
        // the path through "overrides". A key named "type" is kept as a field, since the type came
        // from the property name.
        var (enabled, fields) = SplitFields(typed.As(where, type), skipType: false);
        return new OverrideDefinition(target.Key!, type, ordinal, enabled, fields, target, typed);
    }

    private static ComponentDefinition ParseComponent(JsonCursor c, string path)
    {
        if (!c.IsObject || c.Optional("type") is not { IsString: true } t) throw c.Error("each component needs a \"type\"");
        string type = t.String();
        var entry = c.As(path, type);
        var (enabled, fields) = SplitFields(entry, skipType: true);
        return new ComponentDefinition(type, enabled, fields, entry);
    }

    /// <summary>
    /// Takes "enabled" out of the fields, which keep their file order. A null result means the
    /// content did not mention it; a JSON null fails in Bool.
    /// </summary>
    private static (bool?, List<JsonCursor>) SplitFields(JsonCursor entry, bool skipType)
    {
        bool? enabled = null;
        var fields = new List<JsonCursor>();
        foreach (var p in entry.Properties())
        {
            if (skipType && p.Key == "type") continue;
            if (p.Key == "enabled") enabled = p.Bool();
            else fields.Add(p);
        }
        return (enabled, fields);
    }
}
