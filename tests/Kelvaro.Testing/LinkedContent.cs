using System.Text.Json.Nodes;

namespace Kelvaro.Testing;

/// <summary>
/// A copy of a content folder made of links to its files, in which a test breaks one thing: it writes, edits or
/// deletes a file, which then stands in the copy as a file of its own. Deleted with the copy.
/// </summary>
public sealed class LinkedContent : IDisposable
{
    public LinkedContent(string source)
    {
        Root = Path.Combine(Path.GetTempPath(), "kelvaro-linked-" + Guid.NewGuid().ToString("N"));
        foreach (string path in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(Root, Path.GetRelativePath(source, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.CreateSymbolicLink(target, Path.GetFullPath(path));
        }
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, byte[] bytes)
    {
        Delete(relative);
        File.WriteAllBytes(PathOf(relative), bytes);
    }

    public void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public byte[] Read(string relative) => File.ReadAllBytes(PathOf(relative));

    public void Delete(string relative) => File.Delete(PathOf(relative));

    /// <summary>Parses a JSON file, lets <paramref name="edit"/> change it, and writes it back.</summary>
    public void EditJson(string relative, Action<JsonNode> edit)
    {
        ArgumentNullException.ThrowIfNull(edit);
        var root = JsonNode.Parse(Read(relative), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        edit(root);
        Write(relative, root.ToJsonString());
    }

    /// <summary>The object entry at <paramref name="path"/> ("Forms/levelFinishedForm") of a scene file, or a template's root for "".</summary>
    public static JsonObject Entry(JsonNode file, string path)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(path);
        JsonObject? at = file["objects"] is null ? file.AsObject() : null;
        JsonArray? level = at is null ? file["objects"]!.AsArray() : null;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            level ??= at!["children"]?.AsArray() ?? throw new ArgumentException($"'{part}' of '{path}' has no parent with children");
            at = level.Select(n => n!.AsObject()).FirstOrDefault(o => (string?)(o["name"] ?? o["prefab"]) == part)
                ?? throw new ArgumentException($"no object '{part}' in '{path}'");
            level = null;
        }
        return at ?? throw new ArgumentException("a scene file needs a path");
    }

    /// <summary>The component entry of <paramref name="type"/> on an object entry.</summary>
    public static JsonObject Component(JsonObject entry, string type)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return entry["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);
    }

    /// <summary>Removes the child named <paramref name="name"/> from an object entry.</summary>
    public static void RemoveChild(JsonObject entry, string name)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var children = entry["children"]!.AsArray();
        var child = children.First(c => (string?)c!["name"] == name);
        children.Remove(child);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
