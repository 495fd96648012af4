using System.Text.Json;
using Kelvaro.Engine.InputSystem;

namespace Kelvaro.Engine.CommandLine;

/// <summary>Reads a run script: {"actions": [ ... ]}. Every problem names the action's position.</summary>
public static class ScriptReader
{
    public static List<ScriptAction> Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ScriptException($"{file}: not valid JSON: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("actions", out var actions) || actions.ValueKind != JsonValueKind.Array)
                throw new ScriptException($"{file}: a script is an object with an \"actions\" list");
            var list = new List<ScriptAction>();
            int i = 0;
            foreach (var a in actions.EnumerateArray())
            {
                i++;
                list.Add(ParseAction(a, i, file));
            }
            return list;
        }
    }

    private static ScriptAction ParseAction(JsonElement a, int i, string file)
    {
        string where = $"{file}: action {i}";
        if (a.ValueKind != JsonValueKind.Object) throw new ScriptException($"{where}: expected an object such as {{\"wait\": 1}}");
        var props = a.EnumerateObject().ToList();
        if (props.Count != 1) throw new ScriptException($"{where}: an action has exactly one key");
        var (name, v) = (props[0].Name, props[0].Value);
        try
        {
            return name switch
            {
                "wait" => new ScriptAction.Wait(i, NonNegative(Number(v))),
                "key" => new ScriptAction.KeyPress(i, Enum.TryParse<Key>(Text(v), ignoreCase: false, out var k) && k != Key.None
                    ? k : throw new FormatException($"unknown key '{Text(v)}'")),
                "down" => new ScriptAction.Down(i, Finger(v), Point(Get(v, "at"))),
                "move" => new ScriptAction.Move(i, Finger(v), Point(Get(v, "to")), Seconds(v)),
                "up" => new ScriptAction.Up(i, Finger(v)),
                "tap" => new ScriptAction.Tap(i, Text(v)),
                "drag" => new ScriptAction.Drag(i, Text(Get(v, "from")), Text(Get(v, "to")), Seconds(v)),
                "swipe" => new ScriptAction.Swipe(i, Text(Get(v, "on")), Point(Get(v, "by")), Seconds(v)),
                "click" => new ScriptAction.Click(i, Text(v)),
                "scene" => new ScriptAction.LoadScene(i, Text(v)),
                _ => throw new FormatException($"unknown action '{name}'"),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new ScriptException($"{where} ({name}): {e.Message}");
        }
    }

    private static JsonElement Get(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.Object && v.TryGetProperty(key, out var x) ? x : throw new FormatException($"needs \"{key}\"");

    private static int Finger(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new FormatException("expected an object");
        if (!v.TryGetProperty("finger", out var f)) return 0;
        return f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out int n) && n is >= 0 and < 10 ? n : throw new FormatException("\"finger\" is a number from 0 to 9");
    }

    private static float Seconds(JsonElement v) =>
        v.ValueKind == JsonValueKind.Object && v.TryGetProperty("seconds", out var s) ? NonNegative(Number(s)) : 0.25f;

    private static float Number(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw new FormatException("expected a number");

    private static float NonNegative(float f) => f >= 0 ? f : throw new FormatException("expected 0 or more");

    private static string Text(JsonElement v) =>
        v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0 ? v.GetString()! : throw new FormatException("expected a text");

    private static Vector2 Point(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException("expected [x, y]");
        var n = v.EnumerateArray().Select(Number).ToArray();
        return n.Length == 2 ? new Vector2(n[0], n[1]) : throw new FormatException("expected [x, y]");
    }
}
