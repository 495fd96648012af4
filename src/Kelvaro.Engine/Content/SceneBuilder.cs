/*
 * Turns the parsed definitions of one scene or template file into live object trees. Build first
 * runs BuildObject over each root, which recurses through the children, creates or clones objects
 * and queues component fields in the pending list. Only when all the trees stand does Apply
 * convert the queued values through the store's converter and set them. The queue is not emptied
 * afterwards, so use a new builder for each build; a second call would apply the earlier values
 * again.
 */
using Kelvaro.Engine.Content.Json;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Content;

/// <summary>
/// Builds detached object trees from definitions: first every object and component, then the field
/// values, so that references can point anywhere in the file.
/// </summary>
internal sealed class SceneBuilder
{
    private readonly ContentStore store;
    private readonly string file;
    private readonly bool isPrefab;
    /// <summary>
    /// Kept in the order of building: an object's own components, then its overrides, then its
    /// children. If two entries set the same field, the later one wins.
    /// </summary>
    private readonly List<PendingFields> pending = new();

    public SceneBuilder(ContentStore store, string file, bool isPrefab)
    {
        this.store = store;
        this.file = file;
        this.isPrefab = isPrefab;
    }

    public List<SceneObject> Build(IReadOnlyList<ObjectDefinition> definitions)
    {
        var roots = new List<SceneObject>();
        foreach (var d in definitions) roots.Add(BuildObject(d, null));
        // Created after the loop so that references are resolved against the complete set of
        // roots.
        var ctx = new BindContext(store, file, isPrefab, roots);
        foreach (var p in pending) Apply(p, ctx);
        return roots;
    }

    private SceneObject BuildObject(ObjectDefinition d, SceneObject? parent)
    {
        SceneObject obj;
        if (d.Prefab is not null)
        {
            SceneObject template;
            // A failure inside another file is reported again at the entry here that asked for the
            // template, with the first message kept. An error that already belongs to this file
            // passes through unchanged.
            try
            {
                template = store.LoadPrefab(d.Prefab);
            }
            catch (ContentException e) when (e.File != file)
            {
                throw d.Entry.ErrorAt("prefab", $"template '{d.Prefab}' cannot be used: {e.Message}");
            }
            // Everything set below goes to the copy, so the object the store returned is not
            // altered by this instance.
            obj = ObjectCloner.Clone(template);
            obj.Name = d.Name;
        }
        else
        {
            obj = new SceneObject(d.Name, detached: true);
        }
        // Null means the entry does not mention the setting, so the template's value, or that of a
        // new object, stays. The same holds for layer, active, position, rotation and scale.
        if (d.Tag is not null)
        {
            if (!store.Project.Tags.Contains(d.Tag)) throw d.Entry.ErrorAt("tag", $"unknown tag '{d.Tag}' (tags are declared in project.json)");
            obj.Tag = d.Tag;
        }
        if (d.Layer is not null)
        {
            int layer = store.Project.LayerIndex(d.Layer);
            if (layer < 0) throw d.Entry.ErrorAt("layer", $"unknown layer '{d.Layer}' (layers are declared in project.json)");
            obj.Layer = layer;
        }
        if (d.Active is bool active) obj.SetActiveSilently(active);
        if (d.Position is Vector3 pos) obj.Transform.LocalPosition = pos;
        if (d.Rotation is Vector3 rot) obj.Transform.LocalRotation = MathUtil.FromEuler(rot);
        if (d.Scale is Vector3 scale) obj.Transform.LocalScale = scale;
        parent?.Transform.AttachChildSilently(obj.Transform);

        foreach (var cd in d.Components)
        {
            if (!store.Registry.TryGet(cd.Type, out var type))
                throw cd.Entry.Error($"unknown component type '{cd.Type}'");
            var c = Make(type, cd);
            c.Attach(obj);
            obj.componentList.Add(c);
            // The flag takes effect only on a Behaviour; on other components it is passed over.
            if (cd.Enabled is bool en && c is Behaviour b) b.SetEnabledSilently(en);
            pending.Add(new PendingFields(c, cd.Type, cd.Fields, null));
        }
        foreach (var od in d.Overrides)
        {
            // An empty path means the instance's own root. The entry's children are attached only
            // after this loop, so an override cannot target them.
            var target = od.TargetPath.Length == 0 ? obj : obj.Transform.Find(od.TargetPath)?.SceneObject
                ?? throw od.Target.Error($"template '{d.Prefab}' has no object '{od.TargetPath}'");
            if (!store.Registry.TryGet(od.Type, out var type))
                throw od.Entry.Error($"unknown component type '{od.Type}'");
            // Matches derived types too, in list order, and on the root also counts components
            // added by the loop above. The ordinal starts at zero: with two matches, 1 picks the
            // second and 2 is an error.
            var matches = target.componentList.Where(type.IsInstanceOfType).ToList();
            if (od.Ordinal >= matches.Count)
                throw od.Entry.Error($"'{target.Path}' has {matches.Count} {od.Type} component(s)");
            var c = matches[od.Ordinal];
            if (od.Enabled is bool en && c is Behaviour b) b.SetEnabledSilently(en);
            pending.Add(new PendingFields(c, od.Type, od.Fields, obj));
        }
        foreach (var child in d.Children) BuildObject(child, obj);
        return obj;
    }

    private void Apply(PendingFields p, BindContext ctx)
    {
        var info = ComponentTypeInfo.Get(p.Component.GetType());
        // The context is shared by all entries, so the root is set anew for each one; it is null
        // for a component that the file declares itself.
        ctx.InstanceRoot = p.InstanceRoot;
        foreach (var value in p.Fields)
        {
            if (!info.MembersByName.TryGetValue(value.Key!, out var member))
                throw value.Error($"{p.TypeName} has no field '{value.Key}'");
            object? converted = store.Converter.Convert(value, member.Type, ctx);
            // Runs before Set, so a value out of range never reaches the component. Only
            // convertible values such as int or float are tested; null or a list goes through
            // without a range check.
            if (member.Range is { } range && converted is IConvertible number && !range.Contains(number.ToDouble(System.Globalization.CultureInfo.InvariantCulture)))
                throw value.Error($"{value.RawText} is out of range ({range.Describe()})");
            // Reflection wraps whatever a setter throws, so the inner exception is unwrapped to
            // report the real cause at the value's place in the file.
            try
            {
                member.Set(p.Component, converted);
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException is { } inner)
            {
                throw value.Error($"cannot be set: {Describe(inner)}");
            }
        }
        ctx.InstanceRoot = null;
    }

    /// <summary>A component whose constructor fails is a problem of the entry that names it, not a crash of the loader.</summary>
    private static Component Make(Type type, ComponentDefinition cd)
    {
        try
        {
            return (Component)Activator.CreateInstance(type)!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw cd.Entry.Error($"{cd.Type} cannot be made: {Describe(inner)}");
        }
    }

    /// <summary>
    /// Line breaks are replaced by spaces so that the text fits into a one-line error message.
    /// </summary>
    private static string Describe(Exception e) => $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";

    private sealed record PendingFields(Component Component, string TypeName, IReadOnlyList<JsonCursor> Fields, SceneObject? InstanceRoot);
}
