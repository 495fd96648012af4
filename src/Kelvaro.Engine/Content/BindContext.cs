using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Content;

/// <summary>Where a field value is being read: the file, the object, the field, and how references resolve.</summary>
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

    public string ObjectPath { get; internal set; } = "";

    public string Field { get; internal set; } = "";

    /// <summary>The root of the template instance an override belongs to; "./" paths start there.</summary>
    internal SceneObject? InstanceRoot { get; set; }

    public ContentException Error(string problem) => new(File, ObjectPath, Field, problem);

    /// <summary>Finds the object a reference path names, or fails with a content error.</summary>
    public SceneObject ResolveObject(string path)
    {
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
        return found ?? throw Error($"reference to '{path}', but no object has that path");
    }
}
