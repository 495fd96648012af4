using System.Text.Json;

namespace Kelvaro.Engine.Content;

/// <summary>The project file: the scene build list, tags, layers, sorting layers and configuration values.</summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;
    public const string IgnoreRaycastLayer = "Ignore Raycast";

    private readonly Dictionary<string, int> layerIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> sceneIndex = new(StringComparer.Ordinal);

    public string Name { get; private set; } = "Kelvaro";

    public IReadOnlyList<string> Scenes { get; private set; } = [];

    public IReadOnlySet<string> Tags { get; private set; } = new HashSet<string>();

    /// <summary>Layer names by index; empty for unused slots.</summary>
    public IReadOnlyList<string> Layers { get; private set; } = [];

    public IReadOnlyList<(string A, string B)> IgnoredLayerPairs { get; private set; } = [];

    public IReadOnlyList<string> SortingLayers { get; private set; } = ["Default"];

    public float PixelsPerUnit { get; private set; } = 100f;

    public float DesignWidth { get; private set; } = 1200f;

    public float FixedStep { get; private set; } = 0.02f;

    public Vector2 Gravity { get; private set; } = new(0, -9.81f);

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Swipe recognition of the gesture layer.</summary>
    public InputSystem.GestureSettings Gestures { get; private set; } = new();

    /// <summary>Free-form configuration values of the build (store hosts, identifiers).</summary>
    public IReadOnlyDictionary<string, string> Config { get; private set; } = new Dictionary<string, string>();

    public int BuildIndexOf(string scene) => sceneIndex.TryGetValue(scene, out int i) ? i : -1;

    /// <summary>The layer's index, or -1 when the project has no such layer.</summary>
    public int LayerIndex(string name) => layerIndex.TryGetValue(name, out int i) ? i : -1;

    public string LayerName(int index) => index >= 0 && index < Layers.Count ? Layers[index] : "";

    public int SortingLayerIndex(string name)
    {
        for (int i = 0; i < SortingLayers.Count; i++)
            if (SortingLayers[i] == name) return i;
        return -1;
    }

    public string ConfigValue(string key, string fallback = "") =>
        Config.TryGetValue(key, out var v) ? v : fallback;

    public static ProjectSettings Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, null, "not valid JSON: " + e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, null, "the top level must be an object");
            var p = new ProjectSettings();
            foreach (var prop in root.EnumerateObject())
            {
                var v = prop.Value;
                string field = prop.Name;
                switch (prop.Name)
                {
                    case "name": p.Name = Str(v, file, field); break;
                    case "scenes": p.Scenes = StrList(v, file, field); break;
                    case "tags": p.Tags = new HashSet<string>(StrList(v, file, field), StringComparer.Ordinal); break;
                    case "layers": p.Layers = StrList(v, file, field); break;
                    case "sortingLayers": p.SortingLayers = StrList(v, file, field); break;
                    case "ignoreCollisions":
                        p.IgnoredLayerPairs = v.EnumerateArray().Select(pair =>
                        {
                            var two = StrList(pair, file, field);
                            if (two.Count != 2) throw new ContentException(file, null, field, "each entry must name two layers");
                            return (two[0], two[1]);
                        }).ToList();
                        break;
                    case "pixelsPerUnit": p.PixelsPerUnit = Num(v, file, field); break;
                    case "designWidth": p.DesignWidth = Num(v, file, field); break;
                    case "fixedStep": p.FixedStep = Num(v, file, field); break;
                    case "gravity":
                        var g = v.EnumerateArray().Select(x => Num(x, file, field)).ToArray();
                        if (g.Length != 2) throw new ContentException(file, null, field, "expected [x, y]");
                        p.Gravity = new Vector2(g[0], g[1]);
                        break;
                    case "screen":
                        var s = v.EnumerateArray().Select(x => (int)Num(x, file, field)).ToArray();
                        if (s.Length != 2 || s[0] <= 0 || s[1] <= 0) throw new ContentException(file, null, field, "expected [width, height]");
                        (p.ScreenWidth, p.ScreenHeight) = (s[0], s[1]);
                        break;
                    case "config":
                        if (v.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, field, "expected an object of texts");
                        p.Config = v.EnumerateObject().ToDictionary(c => c.Name, c => Str(c.Value, file, "config." + c.Name), StringComparer.Ordinal);
                        break;
                    case "gestures": p.Gestures = ParseGestures(v, file); break;
                    default:
                        throw new ContentException(file, null, prop.Name, "unknown setting");
                }
            }
            p.Validate(file);
            return p;
        }
    }

    private void Validate(string file)
    {
        if (Scenes.Count == 0) throw new ContentException(file, null, "scenes", "the build list is empty");
        for (int i = 0; i < Scenes.Count; i++)
        {
            if (!sceneIndex.TryAdd(Scenes[i], i)) throw new ContentException(file, null, "scenes", $"'{Scenes[i]}' is listed twice");
        }
        if (Layers.Count > LayerCount) throw new ContentException(file, null, "layers", $"at most {LayerCount} layers");
        for (int i = 0; i < Layers.Count; i++)
        {
            if (Layers[i].Length == 0) continue;
            if (!layerIndex.TryAdd(Layers[i], i)) throw new ContentException(file, null, "layers", $"'{Layers[i]}' is listed twice");
        }
        if (LayerIndex("Default") != 0) throw new ContentException(file, null, "layers", "layer 0 must be \"Default\"");
        foreach (var (a, b) in IgnoredLayerPairs)
        {
            if (LayerIndex(a) < 0) throw new ContentException(file, null, "ignoreCollisions", $"unknown layer '{a}'");
            if (LayerIndex(b) < 0) throw new ContentException(file, null, "ignoreCollisions", $"unknown layer '{b}'");
        }
        if (!Tags.Contains("Untagged")) Tags = new HashSet<string>(Tags.Append("Untagged"), StringComparer.Ordinal);
        if (SortingLayers.Count == 0) SortingLayers = ["Default"];
        if (PixelsPerUnit <= 0) throw new ContentException(file, null, "pixelsPerUnit", "must be positive");
        if (FixedStep <= 0 || FixedStep > 0.5f) throw new ContentException(file, null, "fixedStep", "must be between 0 and 0.5 seconds");
    }

    private static InputSystem.GestureSettings ParseGestures(JsonElement v, string file)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, "gestures", "expected an object");
        var d = new InputSystem.GestureSettings();
        float threshold = d.SwipeThreshold, window = d.SwipeWindow, width = d.ReferenceWidth;
        foreach (var g in v.EnumerateObject())
        {
            string field = "gestures." + g.Name;
            float n = Num(g.Value, file, field);
            if (!(n > 0) || !float.IsFinite(n)) throw new ContentException(file, null, field, "must be a positive number");
            switch (g.Name)
            {
                case "swipeThreshold": threshold = n; break;
                case "swipeWindow": window = n; break;
                case "referenceWidth": width = n; break;
                default: throw new ContentException(file, null, field, "unknown setting (expected swipeThreshold, swipeWindow or referenceWidth)");
            }
        }
        return new InputSystem.GestureSettings { SwipeThreshold = threshold, SwipeWindow = window, ReferenceWidth = width };
    }

    private static string Str(JsonElement v, string file, string field) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException(file, null, field, "expected a text");

    private static float Num(JsonElement v, string file, string field) =>
        v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new ContentException(file, null, field, "expected a number");

    private static List<string> StrList(JsonElement v, string file, string field)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, null, field, "expected a list of texts");
        return v.EnumerateArray().Select(x => Str(x, file, field)).ToList();
    }
}
