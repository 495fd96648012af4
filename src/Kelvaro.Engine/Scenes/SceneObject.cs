using System.Diagnostics.CodeAnalysis;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Scenes;

/// <summary>
/// A named, tagged object of a scene with a transform and components. An object outside any scene
/// (a template loaded from a prefab file, or one being built) gets no callbacks until it is placed.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> componentList = new();
    private bool activeSelf = true;
    private string name;

    /// <summary>Makes a new active object at the root of the running scene.</summary>
    public SceneObject(string name = "New Object")
        : this(name, detached: true)
    {
        var scene = EngineRuntime.Current.Scenes.ActiveScene
            ?? throw new InvalidOperationException("No scene is loaded.");
        scene.Lifecycle.PlaceRoot(this, scene);
    }

    internal SceneObject(string name, bool detached)
    {
        _ = detached;
        this.name = name ?? "";
        Transform = new Transform(this);
    }

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Own flag and all ancestors' flags set, and placed in a scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    internal Lifecycle? Lifecycle => Scene?.Lifecycle;

    public IReadOnlyList<Component> Components => componentList;

    /// <summary>"Root/Child/Grandchild".</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] Transform? t) => t is not null && !t.SceneObject.IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Lifecycle?.RefreshActivity(this);
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        c.Attach(this);
        componentList.Add(c);
        Lifecycle?.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentSilently(Component c) => componentList.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in componentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in componentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in componentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First match on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Matches on this object and its descendants, in tree order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    private static void Collect<T>(SceneObject o, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy && o.Scene is not null) return;
        foreach (var c in o.componentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, list, includeInactive);
    }

    /// <summary>First match on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the operation named <paramref name="method"/> on every behaviour of this object that has one. Only the
    /// operations content may call are reached (the public ones of the game's components, see
    /// <see cref="Content.ComponentRegistry.Operations(Type)"/>), as the name comes from content (an animation event).
    /// </summary>
    public bool SendMessage(string method, object? argument = null)
    {
        bool any = false;
        var registry = Lifecycle is not null ? EngineRuntime.CurrentOrNull?.Content.Registry : null;
        if (registry is null) return false;
        foreach (var c in componentList.ToArray())
        {
            if (c is not Behaviour b || c.IsDestroyed) continue;
            var target = registry.FindOperation(c.GetType(), method, argument);
            if (target is null) continue;
            any = true;
            if (Lifecycle is { } lc) lc.Call(b, "message " + method, () => target.Invoke(b, target.GetParameters().Length == 0 ? null : [argument]));
            else target.Invoke(b, target.GetParameters().Length == 0 ? null : [argument]);
        }
        return any;
    }

    internal void BeforeReparent() { }

    internal void AfterReparent()
    {
        if (Transform.Parent is { } p && p.SceneObject.Scene is { } scene && Scene is null)
        {
            scene.Lifecycle.AdoptIntoScene(this, scene);
            return;
        }
        if (Transform.Parent is null && Scene is { } s && !s.roots.Contains(this)) s.roots.Add(this);
        if (Transform.Parent is not null && Scene is { } s2) s2.roots.Remove(this);
        Lifecycle?.RefreshActivity(this);
    }

    // ---- lookups over the running scene --------------------------------------------------------

    /// <summary>The first active object with this name in the running scene, or null.</summary>
    public static SceneObject? Find(string name)
    {
        SceneObject? found = null;
        EngineRuntime.Current.Scenes.ActiveScene?.VisitActive(o =>
        {
            if (o.Name != name) return true;
            found = o;
            return false;
        });
        return found;
    }

    /// <summary>Every active object with this tag, in tree order.</summary>
    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        EngineRuntime.Current.Scenes.ActiveScene?.VisitActive(o =>
        {
            if (o.Tag == tag) list.Add(o);
            return true;
        });
        return list;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        SceneObject? found = null;
        EngineRuntime.Current.Scenes.ActiveScene?.VisitActive(o =>
        {
            if (o.Tag != tag) return true;
            found = o;
            return false;
        });
        return found;
    }

    /// <summary>Every component of the type on active objects of the running scene, in tree order.</summary>
    public static List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        EngineRuntime.Current.Scenes.ActiveScene?.VisitActive(o =>
        {
            foreach (var c in o.componentList)
                if (c is T t && !c.IsDestroyed) list.Add(t);
            return true;
        });
        return list;
    }

    public static T? FindComponent<T>() where T : class
    {
        T? found = null;
        EngineRuntime.Current.Scenes.ActiveScene?.VisitActive(o =>
        {
            found = o.GetComponent<T>();
            return found is null;
        });
        return found;
    }

    // ---- copies and destruction ----------------------------------------------------------------

    /// <summary>Copies a template or a live object into the running scene, at the template's own pose.</summary>
    public static SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation, null);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) =>
        Instantiate(template, position, rotation, null);

    /// <summary>
    /// Copies <paramref name="template"/> with all its content fields; references inside the copy
    /// point into the copy. The copy is placed at a world pose under <paramref name="parent"/>.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot copy '{template.Name}': it has been destroyed.");
        var scene = parent?.SceneObject.Scene ?? EngineRuntime.Current.Scenes.ActiveScene
            ?? throw new InvalidOperationException("No scene is loaded.");
        var copy = ObjectCloner.Clone(template);
        copy.Name = template.Name + "(Clone)";
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent is not null && !parent.SceneObject.IsDestroyed)
        {
            parent.AttachChildSilently(copy.Transform);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        scene.Lifecycle.PlaceRoot(copy, scene, asRoot: copy.Transform.Parent is null);
        return copy;
    }

    /// <summary>Destroys the object (and everything below it) at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.Lifecycle is { } lc) lc.QueueDestroy(obj);
        else obj.IsDestroyed = true;
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of scaled game time.</summary>
    public static void Destroy(SceneObject? obj, float seconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (seconds <= 0 || obj.Lifecycle is null) Destroy(obj);
        else obj.Lifecycle.ScheduleDestroy(obj, seconds);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (component.SceneObject.Lifecycle is { } lc) lc.QueueDestroy(component);
        else
        {
            component.IsDestroyed = true;
            component.SceneObject.RemoveComponentSilently(component);
        }
    }

    public override string ToString() => Name;
}
