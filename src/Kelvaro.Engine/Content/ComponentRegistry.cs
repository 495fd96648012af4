using System.Collections.Concurrent;
using System.Reflection;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Content;

/// <summary>
/// The component types content may name. A type name not registered here is an error; content
/// never causes a type to be looked up by name anywhere else. The registry also knows the operations content
/// may call by name (a button's call, an animation event): see <see cref="Operations"/>.
/// </summary>
public sealed class ComponentRegistry
{
    private static readonly Assembly Engine = typeof(Component).Assembly;
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);
    private readonly HashSet<Type> registered = new();
    private readonly ConcurrentDictionary<Type, MethodInfo[]> operations = new();
    private readonly ConcurrentDictionary<Type, ContentNeed[]> needs = new();

    public IEnumerable<string> Names => types.Keys;

    public IEnumerable<Type> Types => registered;

    public void Register<T>() where T : Component, new() => Register<T>(typeof(T).Name);

    public void Register<T>(string name) where T : Component, new()
    {
        var type = typeof(T);
        if (types.TryGetValue(name, out var existing) && existing != type)
            throw new InvalidOperationException($"Component name '{name}' is registered twice ({existing.FullName}, {type.FullName}).");
        types[name] = type;
        registered.Add(type);
    }

    public bool TryGet(string name, out Type type) => types.TryGetValue(name, out type!);

    /// <summary>The registered name of a type, for dumps and messages.</summary>
    public string NameOf(Type type)
    {
        foreach (var (name, t) in types)
            if (t == type) return name;
        return type.Name;
    }

    /// <summary>
    /// The operations content may call on a component of <paramref name="type"/>: the public instance methods, taking
    /// no argument or one, declared on the registered type and on its base classes outside the engine. The engine's own
    /// members (<see cref="Component"/>, <see cref="Behaviour"/>, the engine's components) are never reachable by name,
    /// so content cannot detach, disable or destroy anything behind the game's back; the few an engine component offers
    /// content are marked <see cref="ContentOperationAttribute"/> (a sound's Play). An unregistered type has none.
    /// </summary>
    public IReadOnlyList<MethodInfo> Operations(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return operations.GetOrAdd(type, t => registered.Contains(t) ? Find(t) : []);
    }

    /// <summary>The operations of <paramref name="type"/> named <paramref name="name"/>.</summary>
    public IEnumerable<MethodInfo> Operations(Type type, string name) => Operations(type).Where(m => m.Name == name);

    /// <summary>
    /// The operation named <paramref name="name"/> that takes <paramref name="argument"/> (one whose parameter accepts it;
    /// for a null argument, one taking an object), else one taking nothing; null when there is neither.
    /// </summary>
    public MethodInfo? FindOperation(Type type, string name, object? argument)
    {
        MethodInfo? noArg = null;
        foreach (var m in Operations(type, name))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) noArg ??= m;
            else if (argument is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)) return m;
        }
        return noArg;
    }

    /// <summary>What components of <paramref name="type"/> need from the content: the <see cref="IContentNeeds.Needs"/> of the type and of its base classes.</summary>
    public IReadOnlyList<ContentNeed> Needs(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return needs.GetOrAdd(type, static t =>
        {
            var list = new List<ContentNeed>();
            for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
            {
                if (!typeof(IContentNeeds).IsAssignableFrom(c)) continue;
                var p = c.GetProperty(nameof(IContentNeeds.Needs), BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
                if (p?.GetValue(null) is IEnumerable<ContentNeed> declared) list.AddRange(declared);
            }
            return [.. list.Distinct()];
        });
    }

    private static MethodInfo[] Find(Type type)
    {
        var list = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (m.IsSpecialName || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                // The engine's members only where it says so; an engine member a game type overrides stays the engine's.
                bool engine = t.Assembly == Engine || m.GetBaseDefinition().DeclaringType?.Assembly == Engine;
                if (engine && !m.IsDefined(typeof(ContentOperationAttribute), false)) continue;
                list.Add(m);
            }
        }
        return list.ToArray();
    }
}
