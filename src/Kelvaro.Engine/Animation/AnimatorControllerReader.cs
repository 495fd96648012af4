using System.Globalization;
using System.Text.Json;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Engine.Animation;

/// <summary>
/// Reads and checks a controller file. Every problem is an <see cref="InvalidDataException"/> that says
/// where in the file it is ("layers[0].transitions[2]: ..."); the content store adds the file name.
/// </summary>
internal static class AnimatorControllerReader
{
    public const string AnyState = "*";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static AnimatorController Parse(string path, string json, Func<string, Sprite> loadSprite)
    {
        using var doc = JsonDocument.Parse(json, Options);
        var root = doc.RootElement;
        Keys(root, "", "parameters", "layers", "clips", ContentParser.GeneratedKey);

        var parameters = new List<AnimatorParameter>();
        foreach (var (p, where) in List(root, "parameters", ""))
        {
            Keys(p, where, "name", "type", "default");
            string name = Str(p, "name", where);
            if (parameters.Exists(x => x.Name == name)) throw Error(where, $"the parameter '{name}' is declared twice");
            var type = Str(p, "type", where) switch
            {
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                "float" => AnimatorParameterType.Float,
                "int" => AnimatorParameterType.Int,
                var other => throw Error(where + ".type", $"unknown parameter type '{other}' (bool, trigger, float, int)"),
            };
            float value = 0;
            if (p.TryGetProperty("default", out var d))
            {
                value = type switch
                {
                    AnimatorParameterType.Bool => Bool(d, where + ".default") ? 1 : 0,
                    AnimatorParameterType.Trigger => throw Error(where + ".default", "a trigger has no default"),
                    AnimatorParameterType.Int => Whole(d, where + ".default"),
                    _ => Num(d, where + ".default"),
                };
            }
            parameters.Add(new AnimatorParameter(name, type, value));
        }

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (root.TryGetProperty("clips", out var clipsElement))
        {
            if (clipsElement.ValueKind != JsonValueKind.Object) throw Error("clips", "expected an object of clips by name");
            foreach (var c in clipsElement.EnumerateObject())
                clips[c.Name] = ReadClip(c.Name, c.Value, "clips." + c.Name, loadSprite);
        }

        var layers = new List<AnimatorLayer>();
        foreach (var (l, where) in List(root, "layers", ""))
            layers.Add(ReadLayer(l, where, layers.Count, parameters, clips));
        if (layers.Count == 0) throw Error("layers", "a controller needs at least one layer");

        return new AnimatorController(path, parameters, layers, clips.Values.ToList());
    }

    private static AnimatorLayer ReadLayer(JsonElement l, string where, int index, List<AnimatorParameter> parameters,
        Dictionary<string, AnimationClip> clips)
    {
        Keys(l, where, "name", "default", "states", "transitions");
        string name = l.TryGetProperty("name", out _) ? Str(l, "name", where) : "Layer " + index.ToString(CultureInfo.InvariantCulture);
        var states = new List<AnimatorState>();
        foreach (var (s, sw) in List(l, "states", where))
        {
            Keys(s, sw, "name", "clip", "speed");
            string stateName = Str(s, "name", sw);
            if (stateName == AnyState) throw Error(sw + ".name", $"'{AnyState}' means any state and cannot name one");
            if (states.Exists(x => x.Name == stateName)) throw Error(sw + ".name", $"the state '{stateName}' is declared twice");
            AnimationClip? clip = null;
            if (s.TryGetProperty("clip", out var ce) && ce.ValueKind != JsonValueKind.Null)
            {
                string clipName = Str(s, "clip", sw);
                if (!clips.TryGetValue(clipName, out clip))
                    throw Error(sw + ".clip", $"there is no clip '{clipName}' in \"clips\"");
            }
            float speed = s.TryGetProperty("speed", out var sp) ? Num(sp, sw + ".speed") : 1f;
            if (speed < 0) throw Error(sw + ".speed", "the speed cannot be negative");
            states.Add(new AnimatorState(stateName, clip, speed));
        }
        if (states.Count == 0) throw Error(where + ".states", "a layer needs at least one state");
        var layer = new AnimatorLayer(name, states, 0, new List<AnimatorTransition>());
        int defaultState = 0;
        if (l.TryGetProperty("default", out _))
        {
            string d = Str(l, "default", where);
            defaultState = layer.IndexOf(d);
            if (defaultState < 0) throw Error(where + ".default", UnknownState(d, layer));
        }
        var any = new List<AnimatorTransition>();
        foreach (var (t, tw) in List(l, "transitions", where))
        {
            Keys(t, tw, "from", "to", "conditions", "exitTime", "duration", "toSelf");
            string from = Str(t, "from", tw);
            string to = Str(t, "to", tw);
            int toIndex = layer.IndexOf(to);
            if (toIndex < 0) throw Error(tw + ".to", UnknownState(to, layer));
            var conditions = new List<AnimatorCondition>();
            foreach (var (c, cw) in List(t, "conditions", tw)) conditions.Add(ReadCondition(c, cw, parameters));
            float? exitTime = null;
            if (t.TryGetProperty("exitTime", out var et))
            {
                if (et.ValueKind is JsonValueKind.True or JsonValueKind.False) exitTime = et.GetBoolean() ? 1f : null;
                else exitTime = Num(et, tw + ".exitTime");
                if (exitTime < 0) throw Error(tw + ".exitTime", "the exit time cannot be negative");
            }
            float duration = t.TryGetProperty("duration", out var du) ? Num(du, tw + ".duration") : 0f;
            if (duration < 0) throw Error(tw + ".duration", "the duration cannot be negative");
            bool toSelf = t.TryGetProperty("toSelf", out var ts) && Bool(ts, tw + ".toSelf");
            if (conditions.Count == 0 && exitTime is null)
                throw Error(tw, "a transition needs conditions or an exit time (without either it would fire at once)");
            var transition = new AnimatorTransition(toIndex, conditions, exitTime, duration, toSelf);
            if (from == AnyState)
            {
                if (conditions.Count == 0) throw Error(tw, "a transition from any state needs conditions");
                any.Add(transition);
            }
            else
            {
                int fromIndex = layer.IndexOf(from);
                if (fromIndex < 0) throw Error(tw + ".from", UnknownState(from, layer));
                states[fromIndex].Transitions.Add(transition);
            }
        }
        return layer with { DefaultState = defaultState, AnyStateTransitions = any };
    }

    private static AnimatorCondition ReadCondition(JsonElement c, string where, List<AnimatorParameter> parameters)
    {
        Keys(c, where, "parameter", "is", "greater", "less", "equals", "notEquals");
        string name = Str(c, "parameter", where);
        int index = parameters.FindIndex(p => p.Name == name);
        if (index < 0) throw Error(where + ".parameter", $"there is no parameter '{name}'");
        var type = parameters[index].Type;
        bool numeric = type is AnimatorParameterType.Float or AnimatorParameterType.Int;
        var tests = c.EnumerateObject().Where(p => p.Name != "parameter").ToList();
        if (tests.Count > 1) throw Error(where, "one test per condition (is, greater, less, equals or notEquals)");
        if (tests.Count == 0)
        {
            if (numeric) throw Error(where, $"'{name}' is a number: say greater, less, equals or notEquals");
            return new AnimatorCondition(index, AnimatorConditionMode.If, 0);
        }
        var test = tests[0];
        string tw = where + "." + test.Name;
        if (test.Name == "is")
        {
            if (numeric) throw Error(tw, $"'{name}' is a number: say greater, less, equals or notEquals");
            bool value = Bool(test.Value, tw);
            if (!value && type == AnimatorParameterType.Trigger) throw Error(tw, "a trigger condition waits for the trigger: leave out \"is\"");
            return new AnimatorCondition(index, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0);
        }
        if (!numeric) throw Error(tw, $"'{name}' is a {(type == AnimatorParameterType.Bool ? "bool" : "trigger")}: use \"is\"");
        float threshold = type == AnimatorParameterType.Int ? Whole(test.Value, tw) : Num(test.Value, tw);
        var mode = test.Name switch
        {
            "greater" => AnimatorConditionMode.Greater,
            "less" => AnimatorConditionMode.Less,
            "equals" => AnimatorConditionMode.Equals,
            _ => AnimatorConditionMode.NotEquals,
        };
        return new AnimatorCondition(index, mode, threshold);
    }

    private static AnimationClip ReadClip(string name, JsonElement c, string where, Func<string, Sprite> loadSprite)
    {
        Keys(c, where, "frameRate", "loop", "length", "tracks", "events");
        float frameRate = c.TryGetProperty("frameRate", out var fr) ? Num(fr, where + ".frameRate") : 60f;
        if (frameRate <= 0) throw Error(where + ".frameRate", "the frame rate must be positive");
        bool loop = c.TryGetProperty("loop", out var lo) && Bool(lo, where + ".loop");
        var sprites = new List<SpriteTrack>();
        var curves = new List<AnimationCurve>();
        float end = 0;
        foreach (var (t, tw) in List(c, "tracks", where))
        {
            Keys(t, tw, "path", "frames", "sprites", "position", "scale", "rotation", "alpha");
            string path = t.TryGetProperty("path", out var pe) && pe.ValueKind != JsonValueKind.Null ? Str(t, "path", tw) : "";
            if (t.TryGetProperty("frames", out var frames))
            {
                if (t.TryGetProperty("sprites", out _)) throw Error(tw, "give \"frames\" or \"sprites\", not both");
                if (frames.ValueKind != JsonValueKind.Array || frames.GetArrayLength() == 0) throw Error(tw + ".frames", "expected a list of sprite paths");
                var list = frames.EnumerateArray().Select((f, i) => LoadSprite(f, $"{tw}.frames[{i}]", loadSprite)).ToArray();
                var times = Enumerable.Range(0, list.Length).Select(i => i / frameRate).ToArray();
                sprites.Add(new SpriteTrack(path, times, list));
                end = Math.Max(end, list.Length / frameRate);
            }
            if (t.TryGetProperty("sprites", out _))
            {
                var keys = new List<(float Time, Sprite Sprite)>();
                foreach (var (k, kw) in List(t, "sprites", tw))
                {
                    Keys(k, kw, "time", "frame", "sprite");
                    if (!k.TryGetProperty("sprite", out var se)) throw Error(kw, "a sprite key needs \"sprite\"");
                    keys.Add((KeyTime(k, kw, frameRate), LoadSprite(se, kw + ".sprite", loadSprite)));
                }
                if (keys.Count == 0) throw Error(tw + ".sprites", "expected at least one key");
                var sorted = keys.OrderBy(k => k.Time).ToArray();
                sprites.Add(new SpriteTrack(path, sorted.Select(k => k.Time).ToArray(), sorted.Select(k => k.Sprite).ToArray()));
                end = Math.Max(end, sorted[^1].Time + 1f / frameRate);
            }
            foreach (var (prop, key, min, max) in CurveKinds)
            {
                if (!t.TryGetProperty(key, out _)) continue;
                var curve = ReadCurve(t, key, tw, path, prop, min, max, frameRate);
                curves.Add(curve);
                end = Math.Max(end, curve.LastTime);
            }
        }
        var events = new List<AnimationEvent>();
        foreach (var (e, ew) in List(c, "events", where))
        {
            Keys(e, ew, "time", "frame", "function", "argument");
            float time = KeyTime(e, ew, frameRate);
            string function = Str(e, "function", ew);
            object? argument = e.TryGetProperty("argument", out var a) ? Argument(a, ew + ".argument") : null;
            events.Add(new AnimationEvent(time, function, argument));
            end = Math.Max(end, time);
        }
        float length = end;
        if (c.TryGetProperty("length", out var le))
        {
            length = Num(le, where + ".length");
            if (length < 0) throw Error(where + ".length", "the length cannot be negative");
            var late = events.FirstOrDefault(ev => ev.Time > length + 1e-6f);
            if (late is not null) throw Error(where + ".events", $"the event '{late.Function}' at {late.Time.ToString(CultureInfo.InvariantCulture)} s lies beyond the clip's length");
        }
        return new AnimationClip(name, length, frameRate, loop, sprites, curves, events.OrderBy(ev => ev.Time).ToList());
    }

    private static readonly (AnimatedProperty Property, string Key, int Min, int Max)[] CurveKinds =
    [
        (AnimatedProperty.Position, "position", 2, 3),
        (AnimatedProperty.Scale, "scale", 1, 3),
        (AnimatedProperty.Rotation, "rotation", 1, 1),
        (AnimatedProperty.Alpha, "alpha", 1, 1),
    ];

    private static AnimationCurve ReadCurve(JsonElement track, string key, string where, string path, AnimatedProperty property,
        int min, int max, float frameRate)
    {
        var keys = new List<(float Time, Vector3 Value, int Dims)>();
        foreach (var (k, kw) in List(track, key, where))
        {
            Keys(k, kw, "time", "frame", "value");
            if (!k.TryGetProperty("value", out var v)) throw Error(kw, "a key needs \"value\"");
            var (value, dims) = Value(v, kw + ".value", min, max);
            keys.Add((KeyTime(k, kw, frameRate), value, dims));
        }
        if (keys.Count == 0) throw Error(where + "." + key, "expected at least one key");
        int d = keys[0].Dims;
        if (keys.Exists(k => k.Dims != d)) throw Error(where + "." + key, "every key needs the same number of values");
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        return new AnimationCurve(path, property, d, sorted.Select(k => k.Time).ToArray(), sorted.Select(k => k.Value).ToArray());
    }

    private static (Vector3 Value, int Dims) Value(JsonElement v, string where, int min, int max)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (min > 1) throw Error(where, $"expected a list of {min}{(max > min ? " or " + max : "")} numbers");
            float n = Num(v, where);
            return (new Vector3(n, n, n), 1);
        }
        if (v.ValueKind != JsonValueKind.Array || max == 1) throw Error(where, max == 1 ? "expected a number" : "expected a number or a list of numbers");
        var list = v.EnumerateArray().Select((x, i) => Num(x, $"{where}[{i}]")).ToArray();
        if (list.Length < Math.Max(min, 2) || list.Length > max) throw Error(where, $"expected {Math.Max(min, 2)}{(max > Math.Max(min, 2) ? " or " + max : "")} numbers, found {list.Length}");
        return (new Vector3(list[0], list[1], list.Length > 2 ? list[2] : 0), list.Length);
    }

    /// <summary>A string, a bool, a whole number (an int) or a number with a fraction or exponent (a float).</summary>
    private static object Argument(JsonElement a, string where)
    {
        switch (a.ValueKind)
        {
            case JsonValueKind.String: return a.GetString()!;
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number:
                string raw = a.GetRawText();
                if (raw.AsSpan().IndexOfAny(".eE") < 0 && a.TryGetInt32(out int i)) return i;
                return Num(a, where);
            default:
                throw Error(where, "expected a text, a number or true/false");
        }
    }

    private static float KeyTime(JsonElement k, string where, float frameRate)
    {
        bool hasTime = k.TryGetProperty("time", out var t);
        bool hasFrame = k.TryGetProperty("frame", out var f);
        if (hasTime == hasFrame) throw Error(where, "give either \"time\" (seconds) or \"frame\"");
        float time = hasTime ? Num(t, where + ".time") : Num(f, where + ".frame") / frameRate;
        if (time < 0) throw Error(where, "times cannot be negative");
        return time;
    }

    private static Sprite LoadSprite(JsonElement e, string where, Func<string, Sprite> loadSprite)
    {
        if (e.ValueKind != JsonValueKind.String) throw Error(where, "expected a sprite path (\"sprites/x.svg\")");
        try
        {
            return loadSprite(e.GetString()!);
        }
        catch (ContentException x)
        {
            throw Error(where, $"sprite '{e.GetString()}': {x.Problem}");
        }
    }

    private static string UnknownState(string name, AnimatorLayer layer) =>
        $"there is no state '{name}' (the layer has {string.Join(", ", layer.States.Select(s => s.Name))})";

    private static IEnumerable<(JsonElement Item, string Where)> List(JsonElement parent, string key, string where)
    {
        string w = where.Length == 0 ? key : where + "." + key;
        if (!parent.TryGetProperty(key, out var list) || list.ValueKind == JsonValueKind.Null) yield break;
        if (list.ValueKind != JsonValueKind.Array) throw Error(w, "expected a list");
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            string iw = $"{w}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object) throw Error(iw, "expected an object");
            yield return (item, iw);
        }
    }

    private static void Keys(JsonElement e, string where, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(where, "expected an object");
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) throw Error(where, $"unknown key '{p.Name}' (expected {string.Join(", ", allowed)})");
    }

    private static string Str(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var v)) throw Error(where, $"\"{key}\" is missing");
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 } s) throw Error(Join(where, key), "expected a text");
        return s;
    }

    private static float Num(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Error(where, "expected a number");
        float f = v.GetSingle();
        if (!float.IsFinite(f)) throw Error(where, "the number must be finite");
        return f;
    }

    private static float Whole(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Error(where, "expected a whole number");

    private static bool Bool(JsonElement v, string where) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(where, "expected true or false"),
    };

    private static string Join(string where, string key) => where.Length == 0 ? key : where + "." + key;

    private static InvalidDataException Error(string where, string problem) =>
        new(where.Length == 0 ? problem : where + ": " + problem);
}
