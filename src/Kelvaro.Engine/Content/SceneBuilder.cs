using System.Text.Json;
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
            try
            {
                template = store.LoadPrefab(d.Prefab);
            }
            catch (ContentException e) when (e.File != file)
            {
                throw new ContentException(file, d.Path, "prefab", $"template '{d.Prefab}' cannot be used: {e.Message}");
            }
            obj = ObjectCloner.Clone(template);
            obj.Name = d.Name;
        }
        else
        {
            obj = new SceneObject(d.Name, detached: true);
        }
        if (d.Tag is not null)
        {
            if (!store.Project.Tags.Contains(d.Tag)) throw new ContentException(file, d.Path, "tag", $"unknown tag '{d.Tag}' (tags are declared in project.json)");
            obj.Tag = d.Tag;
        }
        if (d.Layer is not null)
        {
            int layer = store.Project.LayerIndex(d.Layer);
            if (layer < 0) throw new ContentException(file, d.Path, "layer", $"unknown layer '{d.Layer}' (layers are declared in project.json)");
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
                throw new ContentException(file, d.Path, cd.Type, $"unknown component type '{cd.Type}'");
            var c = (Component)Activator.CreateInstance(type)!;
            c.Attach(obj);
            obj.componentList.Add(c);
            if (cd.Enabled is bool en && c is Behaviour b) b.SetEnabledSilently(en);
            pending.Add(new PendingFields(c, d.Path, cd.Type, cd.Fields, null));
        }
        foreach (var od in d.Overrides)
        {
            var target = od.TargetPath.Length == 0 ? obj : obj.Transform.Find(od.TargetPath)?.SceneObject
                ?? throw new ContentException(file, d.Path, "overrides." + od.TargetPath, $"template '{d.Prefab}' has no object '{od.TargetPath}'");
            if (!store.Registry.TryGet(od.Type, out var type))
                throw new ContentException(file, d.Path, "overrides." + od.TargetPath + "." + od.Type, $"unknown component type '{od.Type}'");
            var matches = target.componentList.Where(type.IsInstanceOfType).ToList();
            if (od.Ordinal >= matches.Count)
                throw new ContentException(file, d.Path, "overrides." + od.TargetPath + "." + od.Type, $"'{target.Path}' has {matches.Count} {od.Type} component(s)");
            var c = matches[od.Ordinal];
            if (od.Enabled is bool en && c is Behaviour b) b.SetEnabledSilently(en);
            string where = od.TargetPath.Length == 0 ? d.Path : d.Path + "/" + od.TargetPath;
            pending.Add(new PendingFields(c, where, od.Type, od.Fields, obj));
        }
        foreach (var child in d.Children) BuildObject(child, obj);
        return obj;
    }

    private void Apply(PendingFields p, BindContext ctx)
    {
        var info = ComponentTypeInfo.Get(p.Component.GetType());
        ctx.ObjectPath = p.ObjectPath;
        ctx.InstanceRoot = p.InstanceRoot;
        foreach (var (name, value) in p.Fields)
        {
            ctx.Field = p.TypeName + "." + name;
            if (!info.MembersByName.TryGetValue(name, out var member))
                throw ctx.Error($"{p.TypeName} has no field '{name}'");
            member.Set(p.Component, store.Converter.Convert(value, member.Type, ctx));
        }
        ctx.Field = "";
        ctx.InstanceRoot = null;
    }

    private sealed record PendingFields(Component Component, string ObjectPath, string TypeName,
        IReadOnlyList<KeyValuePair<string, JsonElement>> Fields, SceneObject? InstanceRoot);
}
