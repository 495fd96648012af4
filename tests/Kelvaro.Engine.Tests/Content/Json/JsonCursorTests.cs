/*
 * Tests JsonCursor, the checked view of JSON that content readers use, and then the readers
 * themselves. The first half runs a small sample reader, Read, over bad values and compares whole
 * messages. The second half takes a valid text for each kind of file, lets Mutations spoil every
 * place in it in turn, and feeds each result to the real reader. A changed file may load or may
 * fail with a one-line ContentException; any other exception escapes the loop and fails the test.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Content.Json;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Storage;
using Kelvaro.Testing;

namespace Kelvaro.Engine.Tests.Content.Json;

public sealed class JsonCursorTests
{
    public enum Size { Small, Big }

    /// <summary>A reader of the shape every file's reader has: closed keys, typed fields, a list of named entries and an unnamed one.</summary>
    private static void Read(string json)
    {
        // OnlyKeys closes the object: a key outside this list is an error, and the message repeats
        // the list in this order.
        var root = JsonCursor.Parse(json, "test.json").OnlyKeys("name", "speed", "weight", "count", "on", "size", "at", "points", "items");
        root.Required("name").NonEmptyString();
        // A missing key gives null and skips the read. A key that is present with a JSON null is
        // not missing: it reaches Float and fails with "expected a number".
        root.Optional("speed")?.Float(0, 100);
        // Without limits of its own the value must still fit a float, so 1e300 is refused with
        // float's full range.
        root.Optional("weight")?.Float();
        root.Optional("count")?.Int(0, 10);
        root.Optional("on")?.Bool();
        root.Optional("size")?.Enum<Size>();
        root.Optional("at")?.Vector2();
        foreach (var p in root.OptionalItems("points")) p.Vector3();
        foreach (var item in root.OptionalItems("items"))
        {
            // As renames the place from an index to an object, so later errors say "object
            // 'items/lamp'". The id is read first, and an entry without one is therefore still
            // reported as 'items[0].id'. A duplicate key in the entry shows up under the new name.
            var named = item.As("items/" + item.Required("id").String()).OnlyKeys("id", "glow", "parts");
            named.Optional("glow")?.Bool();
            // Double has a wider range than Float: 1e300 would pass here, but 1e400 is beyond any
            // finite double and is refused.
            foreach (var part in named.OptionalItems("parts")) part.OnlyKeys("mass").Required("mass").Double();
        }
    }

    /// <summary>
    /// For count, 11 and 99999999999999999999 are both "out of range", though the second fits no
    /// built-in int, while 2.5 is "expected a whole number". Nested places add up: the bad element
    /// of the second point is 'points[1][1]'. An enum is read by name only here, so 1 is refused
    /// although Big has that value.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": 5 }""", "test.json: field 'name': expected a text")]
    [InlineData("""{ }""", "test.json: field 'name': required field is missing")]
    [InlineData("""{ "name": "" }""", "test.json: field 'name': expected a non-empty text")]
    [InlineData("""{ "name": "a", "nmae": "b" }""", "test.json: field 'nmae': unknown key (expected name, speed, weight, count, on, size, at, points, items)")]
    [InlineData("""{ "name": "a", "name": "b" }""", "test.json: field 'name': duplicate key")]
    [InlineData("""{ "name": "a", "speed": "fast" }""", "test.json: field 'speed': expected a number")]
    [InlineData("""{ "name": "a", "speed": null }""", "test.json: field 'speed': expected a number")]
    [InlineData("""{ "name": "a", "speed": 120 }""", "test.json: field 'speed': 120 is out of range (0 to 100)")]
    [InlineData("""{ "name": "a", "weight": 1e300 }""", "test.json: field 'weight': 1e300 is out of range (-3.4028235E+38 to 3.4028235E+38)")]
    [InlineData("""{ "name": "a", "count": 1e40 }""", "test.json: field 'count': 1e40 is out of range (0 to 10)")]
    [InlineData("""{ "name": "a", "count": 99999999999999999999 }""", "test.json: field 'count': 99999999999999999999 is out of range (0 to 10)")]
    [InlineData("""{ "name": "a", "count": 11 }""", "test.json: field 'count': 11 is out of range (0 to 10)")]
    [InlineData("""{ "name": "a", "count": 2.5 }""", "test.json: field 'count': expected a whole number")]
    [InlineData("""{ "name": "a", "on": 1 }""", "test.json: field 'on': expected true or false")]
    [InlineData("""{ "name": "a", "size": "Huge" }""", "test.json: field 'size': unknown value 'Huge' (expected Small, Big)")]
    [InlineData("""{ "name": "a", "size": 1 }""", "test.json: field 'size': expected one of Small, Big")]
    [InlineData("""{ "name": "a", "at": [1, 2, 3] }""", "test.json: field 'at': expected [x, y]")]
    [InlineData("""{ "name": "a", "points": {} }""", "test.json: field 'points': expected a list")]
    [InlineData("""{ "name": "a", "points": [[1, 2], [3]] }""", "test.json: field 'points[1]': expected [x, y] or [x, y, z]")]
    [InlineData("""{ "name": "a", "points": [[1, 2], [3, "x"]] }""", "test.json: field 'points[1][1]': expected a number")]
    [InlineData("""{ "name": "a", "items": [ { "glow": true } ] }""", "test.json: field 'items[0].id': required field is missing")]
    [InlineData("""{ "name": "a", "items": [ { "id": "lamp", "glow": true, "glow": false } ] }""", "test.json: object 'items/lamp', field 'glow': duplicate key")]
    [InlineData("""{ "name": "a", "items": [ { "id": "lamp", "parts": [ { "mass": 1 }, { "mass": 1e400 } ] } ] }""", "test.json: object 'items/lamp', field 'parts[1].mass': 1e400 is out of range (not a finite number)")]
    [InlineData("""{ "name": "a", "items": [ { "id": "lamp", "parts": [ { "mass": 1, "mass": 2 } ] } ] }""", "test.json: object 'items/lamp', field 'parts[0].mass': duplicate key")]
    [InlineData("""[1, 2]""", "test.json: expected an object")]
    public void A_bad_value_is_one_line_naming_the_file_the_object_and_the_field(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Read(json));
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void Text_that_is_no_JSON_is_one_line_and_only_hand_written_files_may_carry_comments()
    {
        var broken = Assert.Throws<ContentException>(() => JsonCursor.Parse("""{ "name": """, "test.json"));
        Assert.StartsWith("test.json: not valid JSON: ", broken.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', broken.Message);

        // Holds both a block comment and a trailing comma. The default mode reads past them; with
        // machineWritten set the same text is not valid JSON.
        const string commented = """{ /* a note */ "name": "a", }""";
        Assert.Equal("a", JsonCursor.Parse(commented, "test.json").Required("name").String());
        Assert.StartsWith("prefs.json: not valid JSON", Assert.Throws<ContentException>(() => JsonCursor.Parse(commented, "prefs.json", machineWritten: true)).Message,
            StringComparison.Ordinal);
    }

    // ---- every reader, any value anywhere: a good read or one content line, never another exception ----

    public sealed class Everything : Behaviour
    {
        /// <summary>
        /// One field for each kind of value a component can be given, lists and arrays included.
        /// The names are the keys used in Scene and Template, so a field renamed only here makes
        /// the valid text fail before any change is tried.
        /// </summary>
        public int count;
        public byte level;
        public float speed;
        public double weight;
        public bool on;
        public string? label;
        public Size size;
        public Vector2 at;
        public Vector3 to;
        public Quaternion turn;
        public Color tint;
        public SceneObject? other;
        public Transform? place;
        public SpriteRenderer? look;
        public List<int> numbers = [];
        public float[] steps = [];
        public FloatRange span;
        public LayerMask mask;
        public List<ParticleBurst> bursts = [];
    }

    /// <summary>
    /// Uses as many features as fit in one scene, since only places that exist in the valid text
    /// get spoiled. A new field kind is covered once it appears here. The second object needs the
    /// template "thing", and its mask is a number where the first object's is a list of layer
    /// names.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "a", "tag": "ball", "layer": "Water", "active": true, "position": [1, 2, 3], "rotation": 30, "scale": [1, 2],
            "components": [
              { "type": "SpriteRenderer", "enabled": true },
              { "type": "Everything", "count": 3, "level": 7, "speed": 1.5, "weight": 2, "on": true, "label": "x", "size": "Big",
                "at": [1, 2], "to": [1, 2, 3], "turn": [0, 0, 90], "tint": "#ff000080", "other": { "ref": "a/b" }, "place": { "ref": "a" },
                "look": { "ref": "a" }, "numbers": [1, 2], "steps": [0.5], "span": [1, 2], "mask": ["Water", "Enemy"],
                "bursts": [ { "Time": 0, "Count": 2 } ] } ],
            "children": [ { "name": "b", "position": [0, 1] } ] },
          { "prefab": "thing", "name": "copy", "overrides": { "": { "Everything": { "count": 4, "mask": 3 } }, "part": { "Everything#0": { "on": false } } } }
        ] }
        """;

    /// <summary>
    /// Serves twice: as the "thing" that Scene refers to, and as the valid text of the template
    /// case.
    /// </summary>
    private const string Template = """
        { "name": "thing", "components": [ { "type": "Everything" } ], "children": [ { "name": "part", "components": [ { "type": "Everything", "tint": [1, 0, 0] } ] } ] }
        """;

    /// <summary>
    /// Gives alternatives side by side: keyframes by time and by frame, conditions by "is", by
    /// "greater" and with no comparison, and event arguments as text and as a number.
    /// </summary>
    private const string Controller = """
        { "parameters": [ { "name": "walking", "type": "bool", "default": false }, { "name": "hurt", "type": "trigger" },
                          { "name": "speed", "type": "float", "default": 0 }, { "name": "lives", "type": "int", "default": 3 } ],
          "layers": [ { "name": "Base", "default": "idle",
            "states": [ { "name": "idle", "clip": "idle" }, { "name": "walk", "clip": "walk", "speed": 1.5 } ],
            "transitions": [ { "from": "idle", "to": "walk", "conditions": [ { "parameter": "walking", "is": true }, { "parameter": "lives", "greater": 1 } ] },
                             { "from": "*", "to": "idle", "conditions": [ { "parameter": "hurt" } ], "duration": 0.2, "toSelf": true },
                             { "from": "walk", "to": "idle", "exitTime": 0.5 } ] } ],
          "clips": {
            "idle": { "frameRate": 8, "loop": true, "tracks": [ { "frames": ["sprites/a.svg", "sprites/b.svg"] } ] },
            "walk": { "length": 0.5, "tracks": [
                { "path": "body", "sprites": [ { "time": 0, "sprite": "sprites/a.svg" }, { "frame": 15, "sprite": "sprites/b.svg" } ] },
                { "path": "body", "position": [ { "time": 0, "value": [0, 0] }, { "time": 0.25, "value": [0, 0.1] } ], "alpha": [ { "frame": 1, "value": 1 } ] } ],
              "events": [ { "time": 0.25, "function": "Step", "argument": "left" }, { "time": 0.3, "function": "Hop", "argument": 3 } ] } } }
        """;

    private const string Script = """
        { "actions": [ { "wait": 0.5 }, { "key": "Escape" }, { "down": { "at": [1, 2], "finger": 1 } }, { "move": { "to": [3, 4], "seconds": 0.1 } },
          { "up": { "finger": 1 } }, { "tap": "a" }, { "drag": { "from": "a", "to": "b", "seconds": 0.2 } },
          { "swipe": { "on": "a", "by": [10, 0], "seconds": 0.1 } }, { "click": "button" }, { "scene": "Second" } ] }
        """;

    private const string Preferences = """{ "int": { "LastLevel": 3 }, "float": { "BestTime1": 42.5 }, "string": { "Language": "English" } }""";

    /// <summary>
    /// Begins with a comma and ends with the closing brace, because the project case cuts the last
    /// brace off the default project and appends this. The gesture keys are spoiled along with the
    /// others that way.
    /// </summary>
    private const string Gestures = """, "gestures": { "swipeThreshold": 40, "swipeWindow": 0.25, "referenceWidth": 1280 } }""";

    /// <summary>Values that a reader must turn away in one line wherever they stand (or may take, where they fit).</summary>
    private static readonly string[] Nasty =
    [
        "null", "true", "\"x\"", "\"\"", "0", "-1", "2.5", "1e400", "-1e400", "1e40", "99999999999999999999",
        "[]", "[null]", "[1e300, 1]", "[[]]", "{}", """{ "a": 1, "a": 2 }""", """{ "ref": 5 }""",
    ];

    /// <summary>
    /// Each name picks an arm of the switch in the test below. "preferences" is the fallback arm,
    /// so a new kind needs an arm of its own or it would be read as preferences.
    /// </summary>
    public static TheoryData<string> FileKinds() => ["project", "scene", "template", "animation", "script", "preferences"];

    [Theory]
    [MemberData(nameof(FileKinds))]
    public void Any_value_anywhere_reads_or_fails_as_one_content_line_and_never_as_another_exception(string kind)
    {
        // The template must be on disk before the scene case runs, or even the valid scene would
        // fail on "thing".
        using var content = new TestContent(new Dictionary<string, string> { ["prefabs/thing.json"] = Template });
        var store = Boot.OpenContent(content.Root, new TestContent.Module(r => r.Register<Everything>()));
        // Stands in for loading images. A path outside "sprites/" fails as a missing file does, so
        // a path spoiled to "x" counts as refused content.
        Sprite LoadSprite(string path) => path.StartsWith("sprites/", StringComparison.Ordinal) ? new Sprite(path, path, 10, 10, 100) : throw new ContentException(path, null, null, "the file does not exist");
        var clock = new DateTime(2026, 1, 1);
        (string Valid, Action<string> Read) subject = kind switch
        {
            "project" => (TestProject.Default.ToJson().TrimEnd()[..^1] + Gestures, json => ProjectSettings.Parse(json, "project.json")),
            "scene" => (Scene, json =>
            {
                content.Write("scenes/Empty.json", json);
                store.BuildScene("Empty");
            }),
            "template" => (Template, json =>
            {
                content.Write("prefabs/other.json", json);
                // Opens the content anew for every text, so that a template loaded for an earlier
                // change cannot answer for this one.
                Boot.OpenContent(content.Root, new TestContent.Module(r => r.Register<Everything>())).LoadPrefab("other");
            }),
            "animation" => (Controller, json => AnimatorControllerReader.Parse("animations/a.json", json, LoadSprite)),
            "script" => (Script, json =>
            {
                try
                {
                    ScriptReader.Parse(json, "script.json");
                }
                catch (ScriptException e)
                {
                    // A script's error is wrapped, so the ContentException inside is taken out for
                    // the loop to count. If the inner exception is of another type, the
                    // assertion's own exception gets past the loop and fails the test.
                    throw Assert.IsType<ContentException>(e.InnerException);
                }
            }),
            _ => (Preferences, json =>
            {
                content.Write("prefs.json", json);
                var log = new Logger();
                // The lambda below reads this variable when called, so each opened store sees a
                // time one second later than the one before.
                clock = clock.AddSeconds(1);
                PreferenceStore.Open(content.PathOf("prefs.json"), log, () => clock);
                // Opening preferences reports a bad file in the log instead of throwing. The entry
                // is turned into a ContentException so that all kinds are judged alike, and Single
                // also demands that one bad file gives exactly one entry.
                if (log.Entries.Count > 0) throw new ContentException("prefs.json", null, null, Assert.Single(log.Entries).Text);
            }),
        };

        // Runs outside any catch: if the valid text itself were refused, every change of it would
        // be too and the count below would prove nothing.
        subject.Read(subject.Valid);
        int refused = 0, mutations = 0;
        foreach (string json in Mutations(subject.Valid))
        {
            mutations++;
            try
            {
                subject.Read(json);
            }
            catch (ContentException e)
            {
                refused++;
                // Checks the shape of the message only; the exact wording is left to the tests
                // with expected texts.
                Assert.DoesNotContain('\n', e.Message);
            }
        }
        // Guards against a reader that accepts everything. Some changes are valid, such as
        // dropping an optional key, so not all can be refused, but more than half must be: with
        // 114 changed files, at least 58.
        Assert.True(refused > mutations / 2, $"{refused} of {mutations} changed files were refused");
    }

    /// <summary>The file with one value replaced by each of <see cref="Nasty"/>, or left out, at every place in it.</summary>
    private static IEnumerable<string> Mutations(string valid)
    {
        // Holds the place of the value until the file is text again. Values such as 1e400 or an
        // object with a repeated key have to be in the text as written, so they are put in after
        // serialising. The marker must not occur in a valid file, and its characters must come out
        // of the serialiser unescaped.
        const string marker = "@@nasty@@";
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var places = new List<List<object>>();
        // Records the path to every value below the root, as a list of keys (string) and indexes
        // (int). A container is recorded before its children, so whole lists and objects get
        // replaced as well as single values. The root is left out because it has no parent to
        // edit.
        void Walk(JsonNode? node, List<object> path)
        {
            if (path.Count > 0) places.Add(path);
            if (node is JsonObject o)
                foreach (var (k, v) in o) Walk(v, [.. path, k]);
            else if (node is JsonArray a)
                for (int i = 0; i < a.Count; i++) Walk(a[i], [.. path, i]);
        }
        Walk(JsonNode.Parse(valid, documentOptions: options), []);

        foreach (var path in places)
        {
            // The extra null is not the JSON "null", which is a text in the list; it means "leave
            // the value out". Eighteen values and this one make 19 files per place, so the six
            // places of Preferences give 114.
            foreach (string? value in Nasty.Append(null))
            {
                // Parsed again for each file, because the edit changes the tree in place and must
                // not carry over into the next one.
                var root = JsonNode.Parse(valid, documentOptions: options)!;
                // Follows all steps but the last to reach the parent. For the path "objects", 0,
                // "name" that is the first object, and "name" is then the key to change.
                var parent = path[..^1].Aggregate(root, (n, step) => step is string k ? n[k]! : n[(int)step]!);
                if (path[^1] is string key)
                {
                    if (value is null) parent.AsObject().Remove(key);
                    else parent[key] = marker;
                }
                else
                {
                    if (value is null) parent.AsArray().RemoveAt((int)path[^1]);
                    else parent[(int)path[^1]] = marker;
                }
                // The quotes around the marker are replaced with it, so a value lands as raw JSON:
                // 0 becomes a number and not the text "0". When the value was left out there is no
                // marker and the text stays as it is.
                yield return root.ToJsonString().Replace("\"" + marker + "\"", value, StringComparison.Ordinal);
            }
        }
    }
}
