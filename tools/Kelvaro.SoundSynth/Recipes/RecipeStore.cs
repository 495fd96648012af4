/*
 * Loads recipes as JSON from one root folder and lists which ones exist. Sound and Song read their
 * file again on every call, while Instrument keeps what it has read for the life of the store.
 * They share Read, which adds the file path to JSON errors, and Parse, which applies the strict
 * options to text from any source.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvaro.SoundSynth.Recipes;

/// <summary>Finds and reads the recipe tree: sounds at the top, music/ and instruments/ below.</summary>
internal sealed class RecipeStore
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    private readonly ConcurrentDictionary<string, Instrument> _instruments = new(StringComparer.Ordinal);

    public RecipeStore(string root)
    {
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"no recipe folder at {root}");
        }

        Root = root;
    }

    public string Root { get; }

    public IReadOnlyList<string> SoundNames => Names(Root);

    public IReadOnlyList<string> SongNames => Names(Path.Combine(Root, "music"));

    public SoundRecipe Sound(string name) => Read<SoundRecipe>(Path.Combine(Root, name + ".json"));

    public Song Song(string name) => Read<Song>(Path.Combine(Root, "music", name + ".json"));

    /// <summary>
    /// Callers asking for the same name share one object, so changing it would affect later users.
    /// A read that throws is not cached and is tried again next time.
    /// </summary>
    public Instrument Instrument(string name) =>
        _instruments.GetOrAdd(name, n => Read<Instrument>(Path.Combine(Root, "instruments", n + ".json")));

    /// <summary>
    /// The JSON literal null deserializes to a null reference, which is turned into an error here.
    /// </summary>
    public static T Parse<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new InvalidDataException("recipe is null");

    private static T Read<T>(string path)
    {
        try
        {
            return Parse<T>(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// A missing folder counts as empty. Ordinal sorting keeps the order independent of file system
    /// and culture.
    /// </summary>
    private static List<string> Names(string dir) =>
        Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList()
            : [];
}
