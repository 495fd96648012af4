using System.Buffers;
using Kelvaro.Engine.Content.Json;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Content;

/// <summary>
/// The content folder: the project file, scenes, templates and assets. Assets are loaded once and
/// shared; templates are built once and copied for every use.
/// </summary>
public sealed class ContentStore
{
    private readonly Dictionary<(Type, string), IAsset?> assets = new();
    private readonly Dictionary<Type, AssetType> assetTypes = new();
    private readonly Dictionary<string, SceneObject> prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (byte[] Bytes, List<ObjectDefinition> Definitions)> scenes = new(StringComparer.Ordinal);
    private readonly HashSet<string> prefabsLoading = new(StringComparer.Ordinal);

    private ContentStore(string root, ProjectSettings project, ComponentRegistry registry)
    {
        Root = Path.GetFullPath(root);
        Project = project;
        Registry = registry;
    }

    public string Root { get; }

    public ProjectSettings Project { get; }

    public ComponentRegistry Registry { get; }

    public ValueConverter Converter { get; } = new();

    /// <summary>Opens a content folder; fails with a content error when its project file is missing or wrong.</summary>
    public static ContentStore Open(string root, ComponentRegistry registry)
    {
        string file = Path.Combine(root, "project.json");
        if (!Directory.Exists(root)) throw new ContentException("project.json", null, null, $"the content folder '{root}' does not exist");
        if (!File.Exists(file)) throw new ContentException("project.json", null, null, $"no project file in the content folder '{Path.GetFullPath(root)}'");
        var project = ProjectSettings.Parse(File.ReadAllText(file), "project.json");
        return new ContentStore(root, project, registry);
    }

    /// <summary>
    /// Teaches the store an asset type: how to read a file of it, and which extension a resource path
    /// ("Sounds/fairy") gets. Fields of the type then take a content path.
    /// </summary>
    public void RegisterAssetType<T>(string resourceExtension, Func<string, string, T> load) where T : class, IAsset
    {
        assetTypes[typeof(T)] = new AssetType(resourceExtension, (rel, full) => load(rel, full));
        Converter.Register(typeof(T), (v, _) =>
        {
            if (v.IsNull) return null;
            if (!v.IsString) throw v.Error("expected a content path");
            string path = v.String();
            try
            {
                return LoadAsset<T>(path);
            }
            catch (ContentException e)
            {
                // A problem of the file as a whole reads well after the field; one inside it keeps its own place.
                throw v.Error(e.File == path && e.ObjectPath is null && e.Field is null ? e.Problem : e.Message);
            }
        });
    }

    public string? FullPath(string relative) => ContentPath.Resolve(Root, relative);

    public bool Exists(string relative) => FullPath(relative) is { } full && File.Exists(full);

    public string ReadText(string relative)
    {
        string full = FullPath(relative) ?? throw new ContentException(relative, null, null, "not a path inside the content folder");
        if (!File.Exists(full)) throw new ContentException(relative, null, null, "the file does not exist");
        try
        {
            return File.ReadAllText(full);
        }
        catch (IOException e)
        {
            throw new ContentException(relative, null, null, "cannot be read: " + e.Message);
        }
    }

    /// <summary>Loads (once) the asset at a content path; fails with a content error naming the file.</summary>
    public T LoadAsset<T>(string relative) where T : class, IAsset => (T)LoadAsset(typeof(T), relative);

    public IAsset LoadAsset(Type type, string relative)
    {
        if (assets.TryGetValue((type, relative), out var cached) && cached is not null) return cached;
        if (!assetTypes.TryGetValue(type, out var at)) throw new ContentException(relative, null, null, $"no loader for {type.Name} assets");
        string full = FullPath(relative) ?? throw new ContentException(relative, null, null, "not a path inside the content folder");
        if (!File.Exists(full)) throw new ContentException(relative, null, null, "the file does not exist");
        IAsset asset;
        try
        {
            asset = at.Load(relative, full);
        }
        catch (ContentException)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidDataException or EndOfStreamException)
        {
            throw new ContentException(relative, null, null, "cannot be read: " + e.Message);
        }
        assets[(type, relative)] = asset;
        return asset;
    }

    /// <summary>
    /// A resource by engine path ("Sounds/fairy" is sounds/fairy.wav), or null when there is none.
    /// A file that exists but cannot be read is a content error.
    /// </summary>
    public T? LoadResource<T>(string resourcePath) where T : class, IAsset
    {
        if (!assetTypes.TryGetValue(typeof(T), out var at)) return null;
        string? relative = ResourceToContentPath(resourcePath, at.Extension);
        if (relative is null || !Exists(relative)) return null;
        return LoadAsset<T>(relative);
    }

    public static string? ResourceToContentPath(string resourcePath, string extension)
    {
        if (string.IsNullOrEmpty(resourcePath)) return null;
        int slash = resourcePath.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? resourcePath : resourcePath[..slash];
        string rest = slash < 0 ? "" : resourcePath[slash..];
        return first.ToLowerInvariant() + rest + extension;
    }

    public bool SceneExists(string name) => Exists(SceneFile(name));

    public static string SceneFile(string name) => "scenes/" + name + ".json";

    public static string PrefabFile(string name) => "prefabs/" + name + ".json";

    /// <summary>
    /// Builds the detached root objects of a scene file. What was parsed is kept (the definitions are immutable): loading
    /// the scene again reads the file into a pooled buffer and, while it holds the same bytes, builds from the kept
    /// definitions, so a reload allocates little more than the objects it makes.
    /// </summary>
    public List<SceneObject> BuildScene(string name)
    {
        string file = SceneFile(name);
        if (ContentPath.Resolve(Root, file) is null) throw new ContentException(file, null, null, $"'{name}' is not a valid scene name");
        return new SceneBuilder(this, file, isPrefab: false).Build(SceneDefinitions(name, file));
    }

    /// <summary>
    /// Reads and parses a scene file and loads the assets its fields name (a text ending in an asset type's extension
    /// that is a file), ahead of building the scene: a host runs it on another thread while its window opens, nothing
    /// else using the store meanwhile, and waits for it before the scene is built. It reports nothing: what is wrong is
    /// reported by the build, as it would be without it.
    /// </summary>
    public void PrepareScene(string name)
    {
        string file = SceneFile(name);
        if (ContentPath.Resolve(Root, file) is null || !Exists(file)) return;
        try
        {
            foreach (var d in SceneDefinitions(name, file)) PrepareAssets(d);
        }
        catch (ContentException)
        {
            // the build says it
        }
    }

    private void PrepareAssets(ObjectDefinition d)
    {
        foreach (var c in d.Components)
            foreach (var f in c.Fields) PrepareAssets(f);
        foreach (var o in d.Overrides)
            foreach (var f in o.Fields) PrepareAssets(f);
        foreach (var child in d.Children) PrepareAssets(child);
    }

    private void PrepareAssets(JsonCursor value)
    {
        if (value.IsArray)
        {
            foreach (var item in value.Items()) PrepareAssets(item);
            return;
        }
        if (!value.IsString) return;
        string path = value.String();
        foreach (var (type, at) in assetTypes)
        {
            if (!path.EndsWith(at.Extension, StringComparison.Ordinal) || !Exists(path)) continue;
            try
            {
                LoadAsset(type, path);
            }
            catch (ContentException)
            {
                // the build says it, where the field is
            }
            return;
        }
    }

    private List<ObjectDefinition> SceneDefinitions(string name, string file)
    {
        string full = FullPath(file)!;
        byte[] buffer;
        int length;
        try
        {
            using var f = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (f.Length > int.MaxValue / 2) throw new ContentException(file, null, null, "the file is too large");
            length = (int)f.Length;
            buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
            f.ReadExactly(buffer, 0, length);
        }
        catch (FileNotFoundException)
        {
            throw new ContentException(file, null, null, "the file does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, null, null, "cannot be read: " + e.Message);
        }
        try
        {
            var bytes = buffer.AsSpan(0, length);
            if (scenes.TryGetValue(name, out var kept) && bytes.SequenceEqual(kept.Bytes)) return kept.Definitions;
            // UTF-8 as written; another encoding named by its byte order mark is read as File.ReadAllText reads it.
            bool utf16or32 = bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]);
            var text = utf16or32 ? ReadText(file)
                : System.Text.Encoding.UTF8.GetString(bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes);
            var defs = ContentParser.ParseScene(JsonCursor.Parse(text, file));
            scenes[name] = (bytes.ToArray(), defs);
            return defs;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The template of a prefab file, built once. It is never placed in a scene itself.</summary>
    public SceneObject LoadPrefab(string name)
    {
        if (prefabs.TryGetValue(name, out var cached)) return cached;
        string file = PrefabFile(name);
        if (ContentPath.Resolve(Root, file) is null) throw new ContentException(file, null, null, $"'{name}' is not a valid template name");
        if (!prefabsLoading.Add(name)) throw new ContentException(file, null, null, "the template contains itself");
        try
        {
            var def = ContentParser.ParsePrefab(JsonCursor.Parse(ReadText(file), file));
            var root = new SceneBuilder(this, file, isPrefab: true).Build([def])[0];
            prefabs[name] = root;
            return root;
        }
        finally
        {
            prefabsLoading.Remove(name);
        }
    }

    internal SceneObject LoadPrefabFor(string name, JsonCursor at)
    {
        try
        {
            return LoadPrefab(name);
        }
        catch (ContentException e)
        {
            throw at.Error($"template '{name}' cannot be used: {e.Message}");
        }
    }

    public IEnumerable<string> ListFiles(string folder, string pattern)
    {
        string? full = folder.Length == 0 ? Root : FullPath(folder);
        if (full is null || !Directory.Exists(full)) yield break;
        foreach (var f in Directory.EnumerateFiles(full, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            yield return Path.GetRelativePath(Root, f).Replace('\\', '/');
    }

    private sealed record AssetType(string Extension, Func<string, string, IAsset> Load);
}
