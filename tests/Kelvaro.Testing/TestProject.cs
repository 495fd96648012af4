/*
 * Describes a test project as an immutable record and turns it into the JSON text of project.json.
 * The property initialisers make up the default project, and a with expression copies it with some
 * values replaced. ToJson writes the properties one after another through a Utf8JsonWriter into
 * memory, with Strings handling the plain name lists.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Kelvaro.Testing;

/// <summary>
/// The project.json of a test content folder. <see cref="Default"/> is the engine tests' project; a test that needs
/// other scenes, tags or layers says only what differs (<c>TestProject.Default with { Scenes = [...] }</c>).
/// </summary>
public sealed record TestProject
{
    /// <summary>
    /// One shared instance serves all callers; the init-only properties make a variant a new record
    /// and leave this one as it was.
    /// </summary>
    public static TestProject Default { get; } = new();

    public string Name { get; init; } = "Test";

    public IReadOnlyList<string> Scenes { get; init; } = ["Empty", "Second", "Third"];

    public IReadOnlyList<string> Tags { get; init; } = ["Untagged", "MainCamera", "ball", "carrot", "enemy", "Player"];

    /// <summary>By index; an empty name leaves the index unused.</summary>
    public IReadOnlyList<string> Layers { get; init; } =
        ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Enemy", "Wall", "Ground"];

    /// <summary>Pairs of layers whose colliders do not meet.</summary>
    public IReadOnlyList<(string, string)> IgnoreCollisions { get; init; } = [];

    public IReadOnlyList<string> SortingLayers { get; init; } = ["Background", "Default", "Foreground"];

    public int PixelsPerUnit { get; init; } = 100;

    public float DesignWidth { get; init; } = 1200;

    public float FixedStep { get; init; } = 0.02f;

    public Vector2 Gravity { get; init; } = new(0, -9.81f);

    public (int Width, int Height) Screen { get; init; } = (1280, 720);

    public IReadOnlyDictionary<string, string> Config { get; init; } = new Dictionary<string, string> { ["greeting"] = "hello" };

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer before the stream is read, which flushes its buffer;
        // reading earlier could give cut-off JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            Strings(w, "scenes", Scenes);
            Strings(w, "tags", Tags);
            Strings(w, "layers", Layers);
            // Pairs become nested arrays, so ("Enemy", "Wall") is written as ["Enemy", "Wall"]
            // inside the outer array. With no pairs the array is still written, empty.
            w.WriteStartArray("ignoreCollisions");
            foreach (var (a, b) in IgnoreCollisions)
            {
                w.WriteStartArray();
                w.WriteStringValue(a);
                w.WriteStringValue(b);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            Strings(w, "sortingLayers", SortingLayers);
            w.WriteNumber("pixelsPerUnit", PixelsPerUnit);
            w.WriteNumber("designWidth", DesignWidth);
            w.WriteNumber("fixedStep", FixedStep);
            // Gravity is written by position, x then y, so the default gives 0 followed by -9.81;
            // screen does the same with width and height.
            w.WriteStartArray("gravity");
            w.WriteNumberValue(Gravity.X);
            w.WriteNumberValue(Gravity.Y);
            w.WriteEndArray();
            w.WriteStartArray("screen");
            w.WriteNumberValue(Screen.Width);
            w.WriteNumberValue(Screen.Height);
            w.WriteEndArray();
            w.WriteStartObject("config");
            foreach (var (k, v) in Config) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Replaces the member listing a record generates, so a printed project reads as its JSON.
    /// </summary>
    public override string ToString() => ToJson();

    /// <summary>
    /// Keeps order and writes empty names too, since a layer's index is its position in the list.
    /// </summary>
    private static void Strings(Utf8JsonWriter w, string name, IReadOnlyList<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }
}
