using Kelvaro.Engine.Content;
using Kelvaro.Engine.Content.Json;
using Kelvaro.Engine.InputSystem;

namespace Kelvaro.Engine.CommandLine;

/// <summary>
/// Reads a run script: {"actions": [ ... ]}. A problem is a <see cref="ScriptException"/> whose line names the
/// file, the action (numbered from 1, as the player counts them) and the field.
/// </summary>
public static class ScriptReader
{
    /// <summary>Reads and parses a script file; a file that cannot be read (missing, a folder, not allowed) is a script error too.</summary>
    public static List<ScriptAction> ReadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ScriptException($"the script '{path}' cannot be read: {e.Message}", e);
        }
        return Parse(json, path);
    }

    private static readonly string[] Actions = ["wait", "key", "down", "move", "up", "tap", "drag", "swipe", "click", "scene"];

    private static readonly string[] KeyNames = Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).ToArray();

    public static List<ScriptAction> Parse(string json, string file)
    {
        try
        {
            var root = JsonCursor.Parse(json, file);
            if (!root.IsObject || root.Optional("actions") is not { IsArray: true } actions)
                throw root.Error("a script is an object with an \"actions\" list");
            root.Properties(); // other keys are free for notes, but none may stand twice
            return actions.Items().Select((a, i) => ParseAction(a.As("action " + (i + 1)), i + 1)).ToList();
        }
        catch (ContentException e)
        {
            throw new ScriptException(e.Message, e);
        }
    }

    private static ScriptAction ParseAction(JsonCursor a, int i)
    {
        if (!a.IsObject) throw a.Error("expected an object such as {\"wait\": 1}");
        var props = a.OnlyKeys(Actions, $"unknown action (expected {string.Join(", ", Actions)})").Properties();
        if (props.Count != 1) throw a.Error("an action has exactly one key");
        var v = props[0];
        return v.Key switch
        {
            "wait" => new ScriptAction.Wait(i, Seconds(v)),
            "key" => new ScriptAction.KeyPress(i, Enum.Parse<Key>(KeyNames[v.Choice(KeyNames, "a key name such as Escape, Space or A")])),
            "down" => new ScriptAction.Down(i, Finger(v.OnlyKeys("at", "finger")), v.Required("at").Vector2()),
            "move" => new ScriptAction.Move(i, Finger(v.OnlyKeys("to", "finger", "seconds")), v.Required("to").Vector2(), Duration(v)),
            "up" => new ScriptAction.Up(i, Finger(v.OnlyKeys("finger"))),
            "tap" => new ScriptAction.Tap(i, v.NonEmptyString()),
            "drag" => new ScriptAction.Drag(i, v.OnlyKeys("from", "to", "seconds").Required("from").NonEmptyString(), v.Required("to").NonEmptyString(), Duration(v)),
            "swipe" => new ScriptAction.Swipe(i, v.OnlyKeys("on", "by", "seconds").Required("on").NonEmptyString(), v.Required("by").Vector2(), Duration(v)),
            "click" => new ScriptAction.Click(i, v.NonEmptyString()),
            _ => new ScriptAction.LoadScene(i, v.NonEmptyString()),
        };
    }

    private static int Finger(JsonCursor v) => v.Optional("finger")?.Int(0, 9) ?? 0;

    private static float Duration(JsonCursor v) => v.Optional("seconds") is { } s ? Seconds(s) : 0.25f;

    // A script plays at most as long as a whole run may (an hour of virtual time).
    private static float Seconds(JsonCursor v)
    {
        float s = v.Float();
        if (s < 0) throw v.Error("expected 0 or more seconds");
        return s <= LaunchOptions.MaxSeconds ? s : throw v.Error($"{s:0.###} seconds is longer than a run may play ({LaunchOptions.MaxSeconds:0} s)");
    }
}
