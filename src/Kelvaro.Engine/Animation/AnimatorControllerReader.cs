/*
 * Turns the JSON text of a controller into an AnimatorController, checking it on the way and
 * stopping at the first problem by throwing an error tied to the spot. Parse reads parameters,
 * then clips, then layers, because states look up clips by name and conditions look up parameters
 * by name. Names become list indices here: conditions hold a parameter index, transitions hold a
 * state index. Key times given in frames become seconds through the clip's frame rate, and keys
 * and events are sorted by time. No state is kept between calls; sprites come from the loadSprite
 * callback.
 */
using System.Globalization;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Content.Json;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Engine.Animation;

/// <summary>
/// Reads and checks a controller file. Every problem is a content error naming the file and the place in
/// it ("animations/bunny.json: field 'layers[0].transitions[2].to': ...").
/// </summary>
internal static class AnimatorControllerReader
{
    /// <summary>
    /// Stands in a transition's "from" for every state of the layer. ReadLayer refuses it as a
    /// state name, so the two meanings cannot clash, and as a "to" it fails as an unknown state.
    /// </summary>
    public const string AnyState = "*";

    /// <summary>The parameter type names, in the order of <see cref="AnimatorParameterType"/>.</summary>
    private static readonly string[] ParameterTypes = ["bool", "trigger", "float", "int"];

    public static AnimatorController Parse(string path, string json, Func<string, Sprite> loadSprite)
    {
        var root = JsonCursor.Parse(json, path).OnlyKeys("parameters", "layers", "clips", ContentParser.GeneratedKey);

        // Conditions store positions in this list, so its order must stay the same from here to
        // the finished controller.
        var parameters = new List<AnimatorParameter>();
        foreach (var p in root.OptionalItems("parameters"))
        {
            p.OnlyKeys("name", "type", "default");
            var nameAt = p.Required("name");
            string name = nameAt.NonEmptyString();
            if (parameters.Exists(x => x.Name == name)) throw nameAt.Error($"the parameter '{name}' is declared twice");
            // The position of the chosen name is cast straight to the enum, so a new type must be
            // put at the same place in both.
            var type = (AnimatorParameterType)p.Required("type").Choice(ParameterTypes);
            // Defaults of all types are kept as one float. A bool becomes 1 or 0, which suits the
            // test against zero in AnimatorCondition.Holds; without a "default" the value is 0.
            float value = 0;
            if (p.Optional("default") is { } d)
            {
                value = type switch
                {
                    AnimatorParameterType.Bool => d.Bool() ? 1 : 0,
                    AnimatorParameterType.Trigger => throw d.Error("a trigger has no default"),
                    AnimatorParameterType.Int => d.Int(),
                    _ => d.Float(),
                };
            }
            parameters.Add(new AnimatorParameter(name, type, value));
        }

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (root.Optional("clips") is { } clipsAt)
        {
            if (!clipsAt.IsObject) throw clipsAt.Error("expected an object of clips by name");
            foreach (var c in clipsAt.Properties()) clips[c.Key!] = ReadClip(c, loadSprite);
        }

        var layers = new List<AnimatorLayer>();
        // The count is taken before the new layer is added, so it equals the zero-based index of
        // the layer being read.
        foreach (var l in root.OptionalItems("layers")) layers.Add(ReadLayer(l, layers.Count, parameters, clips));
        // A missing "layers" field and an empty list both end here.
        if (layers.Count == 0) throw root.ErrorAt("layers", "a controller needs at least one layer");

        // Clips that no state refers to are passed on as well.
        return new AnimatorController(path, parameters, layers, clips.Values.ToList());
    }

    /// <summary>
    /// States are read before the default and the transitions, since both name states that may
    /// stand anywhere in the list. The index only serves to name a layer that has no name: the
    /// first becomes "Layer 0".
    /// </summary>
    private static AnimatorLayer ReadLayer(JsonCursor l, int index, List<AnimatorParameter> parameters,
        Dictionary<string, AnimationClip> clips)
    {
        l.OnlyKeys("name", "default", "states", "transitions");
        string name = l.Optional("name")?.NonEmptyString() ?? "Layer " + index.ToString(CultureInfo.InvariantCulture);
        var states = new List<AnimatorState>();
        foreach (var s in l.OptionalItems("states"))
        {
            s.OnlyKeys("name", "clip", "speed");
            var nameAt = s.Required("name");
            string stateName = nameAt.NonEmptyString();
            if (stateName == AnyState) throw nameAt.Error($"'{AnyState}' means any state and cannot name one");
            if (states.Exists(x => x.Name == stateName)) throw nameAt.Error($"the state '{stateName}' is declared twice");
            // A state without a clip is legal, whether the field is left out or null; only a name
            // that is not found is an error.
            AnimationClip? clip = null;
            if (s.Optional("clip") is { IsNull: false } clipAt)
            {
                string clipName = clipAt.NonEmptyString();
                if (!clips.TryGetValue(clipName, out clip)) throw clipAt.Error($"there is no clip '{clipName}' in \"clips\"");
            }
            var speedAt = s.Optional("speed");
            float speed = speedAt?.Float() ?? 1f;
            // The fallback speed is 1, so a negative value can only come from the field and
            // speedAt is not null here. Zero is accepted.
            if (speed < 0) throw speedAt!.Error("the speed cannot be negative");
            states.Add(new AnimatorState(stateName, clip, speed));
        }
        if (states.Count == 0) throw l.ErrorAt("states", "a layer needs at least one state");
        // This provisional layer exists so that IndexOf and UnknownState can work on the states
        // already read. Its default state and any-state transitions are placeholders, replaced in
        // the copy returned at the end.
        var layer = new AnimatorLayer(name, states, 0, new List<AnimatorTransition>());
        // Without a "default" field the layer starts in the first state listed.
        int defaultState = 0;
        if (l.Optional("default") is { } defaultAt)
        {
            string d = defaultAt.NonEmptyString();
            defaultState = layer.IndexOf(d);
            if (defaultState < 0) throw defaultAt.Error(UnknownState(d, layer));
        }
        var any = new List<AnimatorTransition>();
        foreach (var t in l.OptionalItems("transitions"))
        {
            t.OnlyKeys("from", "to", "conditions", "exitTime", "duration", "toSelf");
            var fromAt = t.Required("from");
            string from = fromAt.NonEmptyString();
            var toAt = t.Required("to");
            string to = toAt.NonEmptyString();
            int toIndex = layer.IndexOf(to);
            if (toIndex < 0) throw toAt.Error(UnknownState(to, layer));
            // ToList reads the conditions at once, so their errors surface here and the count can
            // be checked below.
            var conditions = t.OptionalItems("conditions").Select(c => ReadCondition(c, parameters)).ToList();
            float? exitTime = null;
            if (t.Optional("exitTime") is { } et)
            {
                // True means exit time 1, false means none, just as if the field were missing, and
                // a number is taken as it is. An exit time of 0 therefore still counts as one in
                // the check for an unconditional transition.
                exitTime = et.IsBool ? (et.Bool() ? 1f : null) : et.Float();
                if (exitTime < 0) throw et.Error("the exit time cannot be negative");
            }
            var durationAt = t.Optional("duration");
            float duration = durationAt?.Float() ?? 0f;
            if (duration < 0) throw durationAt!.Error("the duration cannot be negative");
            bool toSelf = t.Optional("toSelf")?.Bool() ?? false;
            if (conditions.Count == 0 && exitTime is null)
                throw t.Error("a transition needs conditions or an exit time (without either it would fire at once)");
            var transition = new AnimatorTransition(toIndex, conditions, exitTime, duration, toSelf);
            if (from == AnyState)
            {
                // An exit time alone passes the check above, but it is not enough for a transition
                // that can start from any state.
                if (conditions.Count == 0) throw t.Error("a transition from any state needs conditions");
                any.Add(transition);
            }
            else
            {
                int fromIndex = layer.IndexOf(from);
                if (fromIndex < 0) throw fromAt.Error(UnknownState(from, layer));
                // Each state owns its outgoing transitions, added in file order. The layer shares
                // this states list, so the copy returned below sees them too.
                states[fromIndex].Transitions.Add(transition);
            }
        }
        return layer with { DefaultState = defaultState, AnyStateTransitions = any };
    }

    /// <summary>
    /// Resolves the parameter by name and picks the mode from the one test key, checked against the
    /// parameter's type. For example, a float parameter at index 2 with "greater": 0.1 gives (2,
    /// Greater, 0.1).
    /// </summary>
    private static AnimatorCondition ReadCondition(JsonCursor c, List<AnimatorParameter> parameters)
    {
        c.OnlyKeys("parameter", "is", "greater", "less", "equals", "notEquals");
        var nameAt = c.Required("parameter");
        string name = nameAt.NonEmptyString();
        int index = parameters.FindIndex(p => p.Name == name);
        if (index < 0) throw nameAt.Error($"there is no parameter '{name}'");
        var type = parameters[index].Type;
        bool numeric = type is AnimatorParameterType.Float or AnimatorParameterType.Int;
        // OnlyKeys has limited the field names, so whatever is left besides "parameter" is a test.
        var tests = c.Properties().Where(p => p.Key != "parameter").ToList();
        if (tests.Count > 1) throw c.Error("one test per condition (is, greater, less, equals or notEquals)");
        // A bool or trigger may be named alone, which means the same as "is": true. A number has
        // no such natural test and must state one.
        if (tests.Count == 0)
        {
            if (numeric) throw c.Error($"'{name}' is a number: say greater, less, equals or notEquals");
            return new AnimatorCondition(index, AnimatorConditionMode.If, 0);
        }
        var test = tests[0];
        if (test.Key == "is")
        {
            if (numeric) throw test.Error($"'{name}' is a number: say greater, less, equals or notEquals");
            bool value = test.Bool();
            if (!value && type == AnimatorParameterType.Trigger) throw test.Error("a trigger condition waits for the trigger: leave out \"is\"");
            // The threshold is 0 only to fill the field, as Holds ignores it for If and IfNot.
            return new AnimatorCondition(index, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0);
        }
        if (!numeric) throw test.Error($"'{name}' is a {(type == AnimatorParameterType.Bool ? "bool" : "trigger")}: use \"is\"");
        float threshold = type == AnimatorParameterType.Int ? test.Int() : test.Float();
        // The last arm can only be "notEquals", since "is" was handled above. A new test key needs
        // its own arm here, or it would be read as NotEquals.
        var mode = test.Key switch
        {
            "greater" => AnimatorConditionMode.Greater,
            "less" => AnimatorConditionMode.Less,
            "equals" => AnimatorConditionMode.Equals,
            _ => AnimatorConditionMode.NotEquals,
        };
        return new AnimatorCondition(index, mode, threshold);
    }

    /// <summary>
    /// Reads tracks and events while end keeps the latest moment any of them reaches, which becomes
    /// the clip's length unless the file gives one.
    /// </summary>
    private static AnimationClip ReadClip(JsonCursor c, Func<string, Sprite> loadSprite)
    {
        c.OnlyKeys("frameRate", "loop", "length", "tracks", "events");
        var frameRateAt = c.Optional("frameRate");
        float frameRate = frameRateAt?.Float() ?? 60f;
        // Frame numbers are divided by this rate, so zero must be refused before any key is read.
        // The fallback of 60 passes, so frameRateAt is not null when this throws.
        if (frameRate <= 0) throw frameRateAt!.Error("the frame rate must be positive");
        bool loop = c.Optional("loop")?.Bool() ?? false;
        var sprites = new List<SpriteTrack>();
        var curves = new List<AnimationCurve>();
        float end = 0;
        foreach (var t in c.OptionalItems("tracks"))
        {
            t.OnlyKeys("path", "frames", "sprites", "position", "scale", "rotation", "alpha");
            string path = t.Optional("path") is { IsNull: false } pathAt ? pathAt.NonEmptyString() : "";
            if (t.Optional("frames") is { } frames)
            {
                if (t.Has("sprites")) throw t.Error("give \"frames\" or \"sprites\", not both");
                if (!frames.IsArray || frames.Items().Count == 0) throw frames.Error("expected a list of sprite paths");
                var list = frames.Items().Select(f => LoadSprite(f, loadSprite)).ToArray();
                // Frame i starts at i / frameRate. Six sprites at 12 frames per second start at 0,
                // 1/12 and so on up to 5/12, and end at 6/12 = 0.5 s, so the last one is also
                // shown for a full frame.
                var times = Enumerable.Range(0, list.Length).Select(i => i / frameRate).ToArray();
                sprites.Add(new SpriteTrack(path, times, list));
                end = Math.Max(end, list.Length / frameRate);
            }
            if (t.Has("sprites"))
            {
                var keys = new List<(float Time, Sprite Sprite)>();
                foreach (var k in t.OptionalItems("sprites"))
                {
                    k.OnlyKeys("time", "frame", "sprite");
                    keys.Add((KeyTime(k, frameRate), LoadSprite(k.Required("sprite"), loadSprite)));
                }
                if (keys.Count == 0) throw t.ErrorAt("sprites", "expected at least one key");
                // Keys may stand in any order in the file. OrderBy is stable, so keys with equal
                // times keep their file order.
                var sorted = keys.OrderBy(k => k.Time).ToArray();
                sprites.Add(new SpriteTrack(path, sorted.Select(k => k.Time).ToArray(), sorted.Select(k => k.Sprite).ToArray()));
                // The last sprite gets one frame of its own: a last key at 0.5 s with 10 frames
                // per second ends at 0.6 s.
                end = Math.Max(end, sorted[^1].Time + 1f / frameRate);
            }
            // One track may carry several curves next to its sprites; each property present
            // becomes a separate curve with the same path.
            foreach (var (prop, key, min, max) in CurveKinds)
            {
                if (!t.Has(key)) continue;
                var curve = ReadCurve(t, key, path, prop, min, max, frameRate);
                curves.Add(curve);
                // A curve ends on its last key, with no extra frame as sprites have, because a
                // value is reached at that moment.
                end = Math.Max(end, curve.LastTime);
            }
        }
        var events = new List<AnimationEvent>();
        foreach (var e in c.OptionalItems("events"))
        {
            e.OnlyKeys("time", "frame", "function", "argument");
            float time = KeyTime(e, frameRate);
            string function = e.Required("function").NonEmptyString();
            object? argument = e.Optional("argument") is { } a ? Argument(a) : null;
            events.Add(new AnimationEvent(time, function, argument));
            end = Math.Max(end, time);
        }
        float length = end;
        // A given length wins even if it is shorter than the tracks. Events are the exception: one
        // beyond the length is an error, with a small tolerance so that rounding in frame /
        // frameRate does not reject an event placed right at the end.
        if (c.Optional("length") is { } lengthAt)
        {
            length = lengthAt.Float();
            if (length < 0) throw lengthAt.Error("the length cannot be negative");
            var late = events.FirstOrDefault(ev => ev.Time > length + 1e-6f);
            if (late is not null) throw c.ErrorAt("events", $"the event '{late.Function}' at {late.Time.ToString(CultureInfo.InvariantCulture)} s lies beyond the clip's length");
        }
        return new AnimationClip(c.Key!, length, frameRate, loop, sprites, curves, events.OrderBy(ev => ev.Time).ToList());
    }

    /// <summary>
    /// Min and Max bound how many numbers a key's value may have. A Min of 1 allows a bare number,
    /// and a Max of 1 allows nothing else.
    /// </summary>
    private static readonly (AnimatedProperty Property, string Key, int Min, int Max)[] CurveKinds =
    [
        (AnimatedProperty.Position, "position", 2, 3),
        (AnimatedProperty.Scale, "scale", 1, 3),
        (AnimatedProperty.Rotation, "rotation", 1, 1),
        (AnimatedProperty.Alpha, "alpha", 1, 1),
    ];

    private static AnimationCurve ReadCurve(JsonCursor track, string key, string path, AnimatedProperty property,
        int min, int max, float frameRate)
    {
        var keys = new List<(float Time, Vector3 Value, int Dims)>();
        foreach (var k in track.OptionalItems(key))
        {
            k.OnlyKeys("time", "frame", "value");
            var (value, dims) = Value(k.Required("value"), min, max);
            keys.Add((KeyTime(k, frameRate), value, dims));
        }
        if (keys.Count == 0) throw track.ErrorAt(key, "expected at least one key");
        // The first key in the file sets the number of values for the whole curve, so a scale
        // curve cannot mix a bare number with a list.
        int d = keys[0].Dims;
        if (keys.Exists(k => k.Dims != d)) throw track.ErrorAt(key, "every key needs the same number of values");
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        return new AnimationCurve(path, property, d, sorted.Select(k => k.Time).ToArray(), sorted.Select(k => k.Value).ToArray());
    }

    /// <summary>
    /// Returns the value widened to three components together with how many were written. A scale
    /// of 2 gives (2, 2, 2) with 1, and a position of [3, 4] gives (3, 4, 0) with 2.
    /// </summary>
    private static (Vector3 Value, int Dims) Value(JsonCursor v, int min, int max)
    {
        if (v.IsNumber)
        {
            // A property that needs at least two numbers, such as position, refuses a bare one.
            if (min > 1) throw v.Error($"expected a list of {min}{(max > min ? " or " + max : "")} numbers");
            float n = v.Float();
            return (new Vector3(n, n, n), 1);
        }
        if (!v.IsArray || max == 1) throw v.Error(max == 1 ? "expected a number" : "expected a number or a list of numbers");
        var list = v.Items().Select(x => x.Float()).ToArray();
        // A list must hold at least two numbers even where Min is 1, so a scale of [3] is refused
        // while 3 is accepted.
        int least = Math.Max(min, 2);
        if (list.Length < least || list.Length > max) throw v.Error($"expected {least}{(max > least ? " or " + max : "")} numbers, found {list.Length}");
        return (new Vector3(list[0], list[1], list.Length > 2 ? list[2] : 0), list.Length);
    }

    /// <summary>A string, a bool, a whole number (an int) or a number with a fraction or exponent (a float).</summary>
    private static object Argument(JsonCursor a)
    {
        if (a.IsString) return a.String();
        if (a.IsBool) return a.Bool();
        // The cast to object keeps a whole number boxed as an int. Without it both branches would
        // take the common type float, and the int would be lost.
        if (a.IsNumber) return a.TryInt(out int i) ? (object)i : a.Float();
        throw a.Error("expected a text, a number or true/false");
    }

    /// <summary>
    /// Gives the time of a key or event in seconds, from exactly one of the two fields. Frame 6 at
    /// 12 frames per second gives 0.5; frames may be fractional.
    /// </summary>
    private static float KeyTime(JsonCursor k, float frameRate)
    {
        var time = k.Optional("time");
        var frame = k.Optional("frame");
        // The two null tests are equal when both fields are missing and when both are given, and
        // each case is an error.
        if ((time is null) == (frame is null)) throw k.Error("give either \"time\" (seconds) or \"frame\"");
        float seconds = time?.Float() ?? frame!.Float() / frameRate;
        if (seconds < 0) throw (time ?? frame!).Error("times cannot be negative");
        return seconds;
    }

    private static Sprite LoadSprite(JsonCursor e, Func<string, Sprite> loadSprite)
    {
        if (!e.IsString) throw e.Error("expected a sprite path (\"sprites/x.svg\")");
        string path = e.String();
        try
        {
            return loadSprite(path);
        }
        catch (ContentException x)
        {
            // A content error from the loader is raised again at the place in the controller file
            // that names the sprite, keeping its problem text. Other exceptions pass through
            // unchanged.
            throw e.Error($"sprite '{path}': {x.Problem}");
        }
    }

    /// <summary>
    /// Lists the layer's state names in the message so that a misspelt name is easy to spot.
    /// </summary>
    private static string UnknownState(string name, AnimatorLayer layer) =>
        $"there is no state '{name}' (the layer has {string.Join(", ", layer.States.Select(s => s.Name))})";
}
