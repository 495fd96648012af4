using System.Text.Json;

namespace Kelvaro.Engine.Content;

/// <summary>Reads scene and template files into definitions, checking their shape in one place.</summary>
internal static class ContentParser
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "prefab", "components", "children", "overrides",
    };

    /// <summary>Names the generator a file was written by; the engine ignores it.</summary>
    public const string GeneratedKey = "generated";

    public static JsonDocument ParseDocument(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, null, "not valid JSON: " + e.Message);
        }
    }

    /// <summary>A scene file: {"objects": [ ... ]}.</summary>
    public static List<ObjectDefinition> ParseScene(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, null, null, "a scene file must be an object with an \"objects\" list");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects" && p.Name != GeneratedKey) throw new ContentException(file, null, p.Name, "unknown key at the top of a scene file");
        return objects.EnumerateArray().Select(o => ParseObject(o, file, "")).ToList();
    }

    /// <summary>A template file: one object.</summary>
    public static ObjectDefinition ParsePrefab(JsonElement root, string file) => ParseObject(root, file, "", fileRoot: true);

    private static ObjectDefinition ParseObject(JsonElement e, string file, string parentPath, bool fileRoot = false)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, parentPath, null, "an object entry must be a JSON object");
        string? prefab = OptString(e, "prefab", file, parentPath);
        string? name = OptString(e, "name", file, parentPath);
        if (name is null && prefab is null) throw new ContentException(file, parentPath.Length == 0 ? "(unnamed)" : parentPath + "/(unnamed)", "name", "every object needs a name");
        name ??= prefab!;
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        foreach (var p in e.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name) && !(fileRoot && p.Name == GeneratedKey)) throw new ContentException(file, path, p.Name, "unknown key of an object entry");

        var components = new List<ComponentDefinition>();
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new ContentException(file, path, "components", "expected a list");
            foreach (var c in comps.EnumerateArray()) components.Add(ParseComponent(c, file, path));
        }
        var children = new List<ObjectDefinition>();
        if (e.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) throw new ContentException(file, path, "children", "expected a list");
            foreach (var k in kids.EnumerateArray()) children.Add(ParseObject(k, file, path));
        }
        var overrides = new List<OverrideDefinition>();
        if (e.TryGetProperty("overrides", out var ovs))
        {
            if (prefab is null) throw new ContentException(file, path, "overrides", "only a template instance (with \"prefab\") has overrides");
            if (ovs.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "overrides", "expected {\"child/path\": {\"Type\": {fields}}}");
            foreach (var target in ovs.EnumerateObject())
            {
                if (target.Value.ValueKind != JsonValueKind.Object) throw new ContentException(file, path, "overrides." + target.Name, "expected {\"Type\": {fields}}");
                foreach (var typed in target.Value.EnumerateObject())
                {
                    string type = typed.Name;
                    int ordinal = 0;
                    int hash = type.IndexOf('#', StringComparison.Ordinal);
                    if (hash >= 0)
                    {
                        if (!int.TryParse(type.AsSpan(hash + 1), out ordinal) || ordinal < 0)
                            throw new ContentException(file, path, "overrides." + target.Name + "." + type, "expected \"Type#n\" with a number n");
                        type = type[..hash];
                    }
                    if (typed.Value.ValueKind != JsonValueKind.Object)
                        throw new ContentException(file, path, "overrides." + target.Name + "." + typed.Name, "expected an object of fields");
                    var (enabled, fields) = SplitFields(typed.Value, file, path, skipType: false);
                    overrides.Add(new OverrideDefinition(target.Name, type, ordinal, enabled, fields));
                }
            }
        }
        return new ObjectDefinition(
            name, path,
            OptString(e, "tag", file, path),
            OptString(e, "layer", file, path),
            OptBool(e, "active", file, path),
            OptVector(e, "position", file, path, 0f),
            OptRotation(e, file, path),
            OptVector(e, "scale", file, path, 1f),
            prefab, components, children, overrides);
    }

    private static ComponentDefinition ParseComponent(JsonElement c, string file, string path)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path, "components", "each component needs a \"type\"");
        var (enabled, fields) = SplitFields(c, file, path, skipType: true);
        return new ComponentDefinition(t.GetString()!, enabled, fields);
    }

    private static (bool?, List<KeyValuePair<string, JsonElement>>) SplitFields(JsonElement e, string file, string path, bool skipType)
    {
        bool? enabled = null;
        var fields = new List<KeyValuePair<string, JsonElement>>();
        foreach (var p in e.EnumerateObject())
        {
            if (skipType && p.Name == "type") continue;
            if (p.Name == "enabled")
            {
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw new ContentException(file, path, "enabled", "expected true or false");
                enabled = p.Value.GetBoolean();
                continue;
            }
            fields.Add(new(p.Name, p.Value.Clone()));
        }
        return (enabled, fields);
    }

    private static string? OptString(JsonElement e, string key, string file, string path)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new ContentException(file, path, key, "expected a text");
    }

    private static bool? OptBool(JsonElement e, string key, string file, string path)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentException(file, path, key, "expected true or false"),
        };
    }

    private static Vector3? OptVector(JsonElement e, string key, string file, string path, float defaultZ)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        if (key == "scale" && v.ValueKind == JsonValueKind.Number) return new Vector3(v.GetSingle(), v.GetSingle(), 1f);
        return ReadVector(v, file, path, key, defaultZ);
    }

    private static Vector3? OptRotation(JsonElement e, string file, string path)
    {
        if (!e.TryGetProperty("rotation", out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number) return new Vector3(0, 0, v.GetSingle());
        return ReadVector(v, file, path, "rotation", 0f);
    }

    internal static Vector3 ReadVector(JsonElement v, string file, string path, string field, float defaultZ)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, path, field, "expected [x, y] or [x, y, z]");
        var n = new List<float>();
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw new ContentException(file, path, field, "expected numbers");
            n.Add(x.GetSingle());
        }
        if (n.Count is < 2 or > 3) throw new ContentException(file, path, field, "expected [x, y] or [x, y, z]");
        if (n.Any(f => !float.IsFinite(f))) throw new ContentException(file, path, field, "numbers must be finite");
        return new Vector3(n[0], n[1], n.Count == 3 ? n[2] : defaultZ);
    }
}
