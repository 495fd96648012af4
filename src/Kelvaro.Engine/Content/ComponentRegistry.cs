using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Content;

/// <summary>
/// The component types content may name. A type name not registered here is an error; content
/// never causes a type to be looked up by name anywhere else.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => types.Keys;

    public void Register<T>() where T : Component, new() => Register<T>(typeof(T).Name);

    public void Register<T>(string name) where T : Component, new()
    {
        var type = typeof(T);
        if (types.TryGetValue(name, out var existing) && existing != type)
            throw new InvalidOperationException($"Component name '{name}' is registered twice ({existing.FullName}, {type.FullName}).");
        types[name] = type;
    }

    public bool TryGet(string name, out Type type) => types.TryGetValue(name, out type!);

    /// <summary>The registered name of a type, for dumps and messages.</summary>
    public string NameOf(Type type)
    {
        foreach (var (name, t) in types)
            if (t == type) return name;
        return type.Name;
    }
}
