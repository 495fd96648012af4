namespace Kelvaro.Engine.Content;

/// <summary>Where a <see cref="ContentNeed"/> looks for what it names.</summary>
public enum ContentNeedKind
{
    /// <summary>An object at a path below the component's object ("a" or "a/b").</summary>
    Child,

    /// <summary>An object of that name anywhere below the component's object.</summary>
    Descendant,

    /// <summary>An active object of that name anywhere in the scene (the game finds it by name).</summary>
    SceneObject,

    /// <summary>A child of the main camera's object.</summary>
    CameraChild,

    /// <summary>A tag declared in project.json.</summary>
    Tag,

    /// <summary>On every object of the scene with <see cref="ContentNeed.Tag"/>, a direct child of that name.</summary>
    ChildOfTagged,

    /// <summary>A field or property of the component that content must set (a template, a reference; a list: not empty, no gaps).</summary>
    Field,
}

/// <summary>
/// One thing a component relies on finding in the content: a child, a named object of the scene, a tag, a template.
/// Components declare what they need beside their code (<see cref="IContentNeeds"/>), the registry collects it, and
/// <c>kelvaro check</c> reports every need that a scene or template leaves unmet, one line each.
/// </summary>
public sealed record ContentNeed(ContentNeedKind Kind, string Name, Type? Component = null, string? Tag = null, string? Scene = null)
{
    public static ContentNeed Child(string path, Type? component = null) => new(ContentNeedKind.Child, path, component);

    /// <summary>A component of <paramref name="component"/>'s type on the same object.</summary>
    public static ContentNeed Beside(Type component) => new(ContentNeedKind.Child, "", component);

    public static ContentNeed Descendant(string name, Type? component = null) => new(ContentNeedKind.Descendant, name, component);

    public static ContentNeed SceneObject(string name, Type? component = null) => new(ContentNeedKind.SceneObject, name, component);

    public static ContentNeed CameraChild(string name) => new(ContentNeedKind.CameraChild, name);

    public static ContentNeed TagDeclared(string tag) => new(ContentNeedKind.Tag, tag);

    public static ContentNeed ChildOfTagged(string tag, string child) => new(ContentNeedKind.ChildOfTagged, child, Tag: tag);

    public static ContentNeed Field(string member) => new(ContentNeedKind.Field, member);

    /// <summary>The same need, only in the scene named <paramref name="scene"/>.</summary>
    public ContentNeed InScene(string scene) => this with { Scene = scene };

    /// <summary>Whether the need is about the scene around the component, which a template alone cannot meet.</summary>
    public bool IsAboutScene => Kind is ContentNeedKind.SceneObject or ContentNeedKind.CameraChild or ContentNeedKind.ChildOfTagged || Scene is not null;

    /// <summary>The need as a problem line says it is missing.</summary>
    public string Missing()
    {
        string with = Component is null ? "" : " with a " + Component.Name;
        return Kind switch
        {
            ContentNeedKind.Child when Name.Length == 0 => $"has no {Component?.Name} beside it",
            ContentNeedKind.Child => $"has no child '{Name}'{with}",
            ContentNeedKind.Descendant => $"has no object '{Name}'{with} below it",
            ContentNeedKind.SceneObject => $"the scene has no active object '{Name}'{with}",
            ContentNeedKind.CameraChild => $"the main camera has no child '{Name}'",
            ContentNeedKind.Tag => $"the tag '{Name}' is not declared in project.json",
            ContentNeedKind.ChildOfTagged => $"has no child '{Name}', which every object tagged '{Tag}' needs",
            _ => $"'{Name}' is not set (or a list of it is empty or has an empty entry)",
        };
    }
}

/// <summary>A component that relies on content it does not make itself says so in <see cref="Needs"/>.</summary>
public interface IContentNeeds
{
    static abstract IEnumerable<ContentNeed> Needs { get; }
}
