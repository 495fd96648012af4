using Kelvaro.Engine.Content.Json;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Content;

/// <summary>What a field value is read against: the store, the file's objects, and how references resolve. The value's cursor says where it is.</summary>
public sealed class BindContext
{
    internal BindContext(ContentStore store, string file, bool isPrefab, IReadOnlyList<SceneObject> roots)
    {
        Store = store;
        File = file;
        IsPrefab = isPrefab;
        Roots = roots;
    }

    public ContentStore Store { get; }

    public string File { get; }

    public bool IsPrefab { get; }

    public IReadOnlyList<SceneObject> Roots { get; internal set; }

    /// <summary>The root of the template instance an override belongs to; "./" paths start there.</summary>
    internal SceneObject? InstanceRoot { get; set; }

    /// <summary>Finds the object a reference path names, or fails with a content error at <paramref name="at"/>.</summary>
    public SceneObject ResolveObject(string path, JsonCursor at)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(at);
        SceneObject? found = null;
        if (path == ".")
        {
            found = InstanceRoot ?? (IsPrefab ? Roots[0] : null);
        }
        else if (path.StartsWith("./", StringComparison.Ordinal))
        {
            var root = InstanceRoot ?? (IsPrefab ? Roots[0] : null);
            found = root?.Transform.Find(path[2..])?.SceneObject;
        }
        else if (IsPrefab)
        {
            found = Roots[0].Transform.Find(path)?.SceneObject;
        }
        else
        {
            int slash = path.IndexOf('/', StringComparison.Ordinal);
            string first = slash < 0 ? path : path[..slash];
            foreach (var r in Roots)
            {
                if (r.Name != first) continue;
                found = slash < 0 ? r : r.Transform.Find(path[(slash + 1)..])?.SceneObject;
                if (found is not null) break;
            }
        }
        return found ?? throw at.Error($"reference to '{path}', but no object has that path");
    }
}
