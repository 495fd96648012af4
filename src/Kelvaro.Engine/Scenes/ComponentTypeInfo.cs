/*
 * Reflects over a component or data type once and caches what the engine needs from it: which
 * per-step callbacks it overrides, which members content may set, and which method a call by name
 * reaches. Get is the way in; its first call for a type runs the constructor, which fills the
 * callback flags and the member list, while message targets are looked up on demand and
 * remembered. The lifecycle reads the flags to decide which callback lists a behaviour joins.
 * ContentMember hides whether a value sits in a field or a property.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kelvaro.Engine.Scenes;

/// <summary>What the engine needs to know about a component type, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private const BindingFlags InstanceAll = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    /// <summary>
    /// Keyed by name and the argument's runtime type, with null for no argument. A failed lookup is
    /// stored as null too, so a missing name is searched for once.
    /// </summary>
    private readonly ConcurrentDictionary<(string, Type?), MethodInfo?> messageTargets = new();

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        // Data classes also come through here, by way of ContentMember.Of; they have no callbacks,
        // so their flags stay false.
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            HasFixedUpdate = Overrides(type, "FixedUpdate");
            HasUpdate = Overrides(type, "Update");
            HasLateUpdate = Overrides(type, "LateUpdate");
            HasOnGui = Overrides(type, "OnGUI");
            HasCollisionEnter = Overrides(type, "OnCollisionEnter2D");
            HasTriggerEnter = Overrides(type, "OnTriggerEnter2D");
        }
        Members = FindMembers(type);
        var byName = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        // FindMembers has already dropped repeated names, so each name maps to the same member
        // that the list holds.
        foreach (var m in Members) byName.TryAdd(m.Name, m);
        MembersByName = byName;
    }

    public Type Type { get; }

    public bool HasFixedUpdate { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasOnGui { get; }

    public bool HasCollisionEnter { get; }

    public bool HasTriggerEnter { get; }

    /// <summary>Fields and properties that content may set and that copies carry over.</summary>
    public IReadOnlyList<ContentMember> Members { get; }

    public IReadOnlyDictionary<string, ContentMember> MembersByName { get; }

    public static ComponentTypeInfo Get(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    /// <summary>An instance operation with this name taking no argument or one that fits <paramref name="argument"/>.</summary>
    public MethodInfo? FindMessageTarget(string name, object? argument) =>
        messageTargets.GetOrAdd((name, argument?.GetType()), key => Resolve(key.Item1, key.Item2));

    /// <summary>
    /// Walks from the most derived type upwards. A method whose one parameter fits wins at once,
    /// even over a parameterless one found lower down; the first parameterless one is only the
    /// fallback.
    /// </summary>
    private MethodInfo? Resolve(string name, Type? argType)
    {
        MethodInfo? noArg = null;
        for (var t = Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly at each level also finds private methods of base classes, which an
            // inherited lookup leaves out.
            foreach (var m in t.GetMethods(InstanceAll | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // Null fits a parameter of reference type only, so with a null argument a method
                // taking a string matches and one taking an int does not.
                if (ps.Length == 1 && (argType is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(argType)))
                    return m;
                if (ps.Length == 0) noArg ??= m;
            }
        }
        return noArg;
    }

    /// <summary>
    /// An inherited empty callback reports Behaviour as its declaring type; an override anywhere
    /// below reports the subclass. A type overriding just Update gets HasUpdate true and
    /// HasLateUpdate false, and so never costs a call in the late pass.
    /// </summary>
    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, InstanceAll);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    private static List<ContentMember> FindMembers(Type type)
    {
        var list = new List<ContentMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse(); // base members first, like declaration order
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(InstanceAll | BindingFlags.DeclaredOnly))
            {
                // Readonly fields and constants cannot take a value from content.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotContentAttribute), false)) continue;
                if (f.Name.Contains('<', StringComparison.Ordinal)) continue; // compiler-made backing fields
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                bool marked = f.IsDefined(typeof(ContentFieldAttribute), false);
                if (!(f.IsPublic || marked)) continue;
                // The first declaration of a name wins, and base types come first, so a field that
                // hides a base field is left out.
                if (seen.Add(f.Name)) list.Add(new ContentMember(f));
            }
            foreach (var p in t.GetProperties(InstanceAll | BindingFlags.DeclaredOnly))
            {
                // Properties are opt-in: without the mark even a public one is passed over, and
                // both accessors must exist because copying reads and writes.
                if (!p.IsDefined(typeof(ContentFieldAttribute), false) || !p.CanRead || !p.CanWrite) continue;
                if (p.GetIndexParameters().Length > 0) continue;
                if (seen.Add(p.Name)) list.Add(new ContentMember(p));
            }
        }
        return list;
    }
}

/// <summary>A field or property of a component or data class that content can set.</summary>
internal sealed class ContentMember
{
    /// <summary>
    /// Exactly one of these two is set, by whichever constructor ran; Get and Set rely on that.
    /// </summary>
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public ContentMember(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
        Range = f.GetCustomAttribute<ContentRangeAttribute>();
    }

    public ContentMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
        Range = p.GetCustomAttribute<ContentRangeAttribute>();
    }

    /// <summary>The values content may give this number, when it says.</summary>
    public ContentRangeAttribute? Range { get; }

    public string Name { get; }

    public Type Type { get; }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    /// <summary>
    /// For a struct the target is its box, and the change lands in that box, so the caller has to
    /// unbox it afterwards to see the new value.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    public static IReadOnlyList<ContentMember> Of(Type type) => ComponentTypeInfo.Get(type).Members;
}
