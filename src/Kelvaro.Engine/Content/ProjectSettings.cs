/*
 * Reads the project's JSON text into one settings object that the rest of the content code
 * queries. Parse walks the top-level properties in file order and stores each value as it meets
 * it, so a key that is left out keeps its property's initial value. Validate then runs once over
 * the finished object, because checks such as layer pairs need several settings together, and it
 * fills the two name lookups behind BuildIndexOf and LayerIndex. The setters are private, so
 * callers only read the result.
 */
using Kelvaro.Engine.Content.Json;

namespace Kelvaro.Engine.Content;

/// <summary>The project file: the scene build list, tags, layers, sorting layers and configuration values.</summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;
    public const string IgnoreRaycastLayer = "Ignore Raycast";

    /// <summary>
    /// Filled by Validate, so an instance that has not come from Parse finds no layer at all.
    /// Unused slots are left out, which is why an empty name gives -1.
    /// </summary>
    private readonly Dictionary<string, int> layerIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> sceneIndex = new(StringComparer.Ordinal);

    public string Name { get; private set; } = "Kelvaro";

    /// <summary>
    /// The position in this list is the build index, so reordering the entries changes what
    /// BuildIndexOf returns.
    /// </summary>
    public IReadOnlyList<string> Scenes { get; private set; } = [];

    /// <summary>
    /// After Parse this set contains "Untagged", whether or not the project lists it.
    /// </summary>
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

    /// <summary>
    /// Gives -1 for a scene outside the build list; names are compared ordinally, so case matters.
    /// </summary>
    public int BuildIndexOf(string scene) => sceneIndex.TryGetValue(scene, out int i) ? i : -1;

    /// <summary>The layer's index, or -1 when the project has no such layer.</summary>
    public int LayerIndex(string name) => layerIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>
    /// An index out of range gives the same empty text as an unused slot: with three layers, both
    /// -1 and 7 return "".
    /// </summary>
    public string LayerName(int index) => index >= 0 && index < Layers.Count ? Layers[index] : "";

    /// <summary>
    /// Scans in list order, so a name that occurs twice resolves to its first position.
    /// </summary>
    public int SortingLayerIndex(string name)
    {
        for (int i = 0; i < SortingLayers.Count; i++)
            if (SortingLayers[i] == name) return i;
        return -1;
    }

    /// <summary>
    /// The fallback stands in only for a missing key; a value configured as empty text is returned
    /// as it is.
    /// </summary>
    public string ConfigValue(string key, string fallback = "") =>
        Config.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>The smallest and largest screen (or window) the game is laid out for, as --size takes them.</summary>
    public const int MinScreenWidth = 200, MinScreenHeight = 150, MaxScreenSide = 8192;

    /// <summary>The strongest gravity a project may set, in units per second squared along each axis.</summary>
    public const float MaxGravity = 1000f;

    public static ProjectSettings Parse(string json, string file)
    {
        var root = JsonCursor.Parse(json, file);
        if (!root.IsObject) throw root.Error("the top level must be an object");
        var p = new ProjectSettings();
        foreach (var v in root.Properties())
        {
            // Each setting needs its own case here, since a key without one ends in the default
            // branch and stops the load.
            switch (v.Key)
            {
                case "name": p.Name = v.String(); break;
                case "scenes": p.Scenes = v.Strings(); break;
                case "tags": p.Tags = new HashSet<string>(v.Strings(), StringComparer.Ordinal); break;
                case "layers": p.Layers = v.Strings(); break;
                case "sortingLayers": p.SortingLayers = v.Strings(); break;
                case "ignoreCollisions":
                    // ToList runs the check on every pair now; left lazy, a malformed pair would
                    // surface only when someone enumerated the property. The names are not looked
                    // up yet, as "layers" may come later in the file.
                    p.IgnoredLayerPairs = v.Items().Select(pair =>
                    {
                        var two = pair.Strings();
                        return two.Count == 2 ? (two[0], two[1]) : throw pair.Error("each entry must name two layers");
                    }).ToList();
                    break;
                case "pixelsPerUnit": p.PixelsPerUnit = v.Float(); break;
                // The upper bound works out at 8192 * 16 = 131072.
                case "designWidth": p.DesignWidth = v.Float(1, MaxScreenSide * 16); break;
                case "fixedStep": p.FixedStep = v.Float(); break;
                case "gravity":
                    p.Gravity = v.Vector2();
                    // Reads each axis again through its own cursor to apply the limits of -1000 to
                    // 1000. The value is already stored by then, but a throw abandons the whole
                    // settings object, so it never gets out.
                    for (int i = 0; i < 2; i++) v.Items()[i].Float(-MaxGravity, MaxGravity); // a world that falls faster than that is a slip of the keys
                    break;
                case "screen":
                    // The list pattern matches exactly two elements, so one or three end in the
                    // error as well. IsArray is tested first so that Items is only asked of an
                    // array.
                    if (!v.IsArray || v.Items() is not [var width, var height]) throw v.Error("expected [width, height]");
                    p.ScreenWidth = width.Int(MinScreenWidth, MaxScreenSide);
                    p.ScreenHeight = height.Int(MinScreenHeight, MaxScreenSide);
                    break;
                case "config":
                    if (!v.IsObject) throw v.Error("expected an object of texts");
                    p.Config = v.Properties().ToDictionary(c => c.Key!, c => c.String(), StringComparer.Ordinal);
                    break;
                case "gestures": p.Gestures = ParseGestures(v); break;
                default:
                    throw v.Error("unknown setting");
            }
        }
        // Has to wait for the end of the loop, because keys may come in any order.
        p.Validate(root);
        return p;
    }

    private void Validate(JsonCursor root)
    {
        // The initial list is empty too, so a project without "scenes" fails here just like one
        // with an empty list.
        if (Scenes.Count == 0) throw root.ErrorAt("scenes", "the build list is empty");
        for (int i = 0; i < Scenes.Count; i++)
        {
            if (!sceneIndex.TryAdd(Scenes[i], i)) throw root.ErrorAt("scenes", $"'{Scenes[i]}' is listed twice");
        }
        if (Layers.Count > LayerCount) throw root.ErrorAt("layers", $"at most {LayerCount} layers");
        for (int i = 0; i < Layers.Count; i++)
        {
            // An empty name still takes up its slot: ["Default", "", "Water"] puts Water at index
            // 2. Skipping it also lets several slots stay unused without counting as duplicates.
            if (Layers[i].Length == 0) continue;
            if (!layerIndex.TryAdd(Layers[i], i)) throw root.ErrorAt("layers", $"'{Layers[i]}' is listed twice");
        }
        // Relies on the lookup filled just above. LayerIndex gives -1 when "Default" is missing,
        // so a project with no layers is refused here as well.
        if (LayerIndex("Default") != 0) throw root.ErrorAt("layers", "layer 0 must be \"Default\"");
        foreach (var (a, b) in IgnoredLayerPairs)
        {
            if (LayerIndex(a) < 0) throw root.ErrorAt("ignoreCollisions", $"unknown layer '{a}'");
            if (LayerIndex(b) < 0) throw root.ErrorAt("ignoreCollisions", $"unknown layer '{b}'");
        }
        // The property offers no way to add to the set, so a new one is built, again with ordinal
        // comparison.
        if (!Tags.Contains("Untagged")) Tags = new HashSet<string>(Tags.Append("Untagged"), StringComparer.Ordinal);
        if (SortingLayers.Count == 0) SortingLayers = ["Default"];
        if (PixelsPerUnit <= 0 || PixelsPerUnit > 10000) throw root.ErrorAt("pixelsPerUnit", "must be above 0 and at most 10000");
        // The upper end is included: a step of exactly 0.5 passes, while 0 does not.
        if (FixedStep <= 0 || FixedStep > 0.5f) throw root.ErrorAt("fixedStep", "must be between 0 and 0.5 seconds");
    }

    private static InputSystem.GestureSettings ParseGestures(JsonCursor v)
    {
        if (!v.IsObject) throw v.Error("expected an object");
        v.OnlyKeys(["swipeThreshold", "swipeWindow", "referenceWidth"], "unknown setting (expected swipeThreshold, swipeWindow or referenceWidth)");
        // A fresh instance supplies the value for each key that is left out, so the defaults are
        // kept in GestureSettings alone.
        var d = new InputSystem.GestureSettings();
        return new InputSystem.GestureSettings
        {
            SwipeThreshold = Positive(v.Optional("swipeThreshold")) ?? d.SwipeThreshold,
            SwipeWindow = Positive(v.Optional("swipeWindow")) ?? d.SwipeWindow,
            ReferenceWidth = Positive(v.Optional("referenceWidth")) ?? d.ReferenceWidth,
        };
    }

    /// <summary>
    /// Null means the key was absent and lets the caller's ?? choose the default. Zero or a
    /// negative number throws instead of falling back.
    /// </summary>
    private static float? Positive(JsonCursor? v)
    {
        if (v is null) return null;
        float n = v.Float();
        return n > 0 ? n : throw v.Error("must be a positive number");
    }
}
