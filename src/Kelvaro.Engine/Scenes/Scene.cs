namespace Kelvaro.Engine.Scenes;

/// <summary>One loaded scene: its name, its index in the build list and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex, Lifecycle lifecycle)
    {
        Name = name;
        BuildIndex = buildIndex;
        Lifecycle = lifecycle;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for a scene outside it.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public bool IsUnloading { get; internal set; }

    internal Lifecycle Lifecycle { get; }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>Every object of the scene in tree order (pre-order), active or not.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    /// <summary>Active objects in tree order; inactive subtrees are skipped entirely.</summary>
    internal void VisitActive(Func<SceneObject, bool> visit)
    {
        foreach (var root in roots.ToArray())
            if (!VisitActive(root, visit)) return;
    }

    private static bool VisitActive(SceneObject obj, Func<SceneObject, bool> visit)
    {
        if (!obj.ActiveInHierarchy) return true;
        if (!visit(obj)) return false;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (!VisitActive(t.GetChild(i).SceneObject, visit)) return false;
        return true;
    }

    /// <summary>The object at a path of names from a root, "a/b/c", active or not.</summary>
    public SceneObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != first) continue;
            if (slash < 0) return root;
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
