/*
 * Exercises cloning, lookup, destruction and reparenting of scene objects in a small world built
 * from JSON text. Each test calls World(), which supplies the scene and prefab strings and
 * registers Holder so that the "Holder" components named in them can be created. The tests then
 * fetch objects by name and compare identities, because what matters for a copy is which object a
 * field points at. Every test disposes its own world and reads no live object of another test.
 */
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Scenes;

public sealed class SceneObjectTests
{
    /// <summary>
    /// The loader fills these public fields by name from the component's JSON, and fields the JSON
    /// omits keep their initial values. Together they cover the kinds of reference a copy has to
    /// redirect: object, transform, component, list element, nested data and prefab.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public SceneObject? target;
        public Transform? targetTransform;
        public Holder? buddy;
        public List<SceneObject> list = new();
        public SceneObject? template;
        public int number;
        public Detail detail = new();
        public object? notContent = new();
    }

    /// <summary>
    /// Nested data held by value: a copied Holder gets its own Detail, and the reference inside it
    /// is redirected like a direct field.
    /// </summary>
    [ContentData]
    public sealed class Detail
    {
        public SceneObject? where;
        public float amount;
    }

    /// <summary>
    /// A "ref" here is a slash-separated path starting at a top-level object. References to
    /// "root/inner" stay inside the subtree that gets cloned, while those to "outside" leave it.
    /// "hidden" shares the tag "ball" but is inactive, so lookups have something to skip.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "outside", "tag": "ball" },
          { "name": "root", "tag": "ball",
            "components": [ { "type": "Holder", "number": 7,
                "target": { "ref": "root/inner" }, "targetTransform": { "ref": "root/inner" },
                "buddy": { "ref": "root/inner" }, "list": [ { "ref": "root/inner" }, { "ref": "outside" } ],
                "detail": { "where": { "ref": "root/inner" }, "amount": 2.5 },
                "template": { "prefab": "thing" } } ],
            "children": [ { "name": "inner", "tag": "carrot", "components": [ { "type": "Holder", "target": { "ref": "outside" } } ] },
                          { "name": "hidden", "tag": "ball", "active": false, "components": [ { "type": "Holder" } ] } ] }
        ] }
        """;

    /// <summary>
    /// The reference "part" is resolved from the prefab's own top object, unlike scene references,
    /// which begin with a top-level name.
    /// </summary>
    private const string Prefab = """
        { "name": "thing", "tag": "carrot", "components": [ { "type": "Holder", "target": { "ref": "part" } } ],
          "children": [ { "name": "part" } ] }
        """;

    private static TestWorld World() => TestWorld.Create(
        new Dictionary<string, string> { ["scenes/Empty.json"] = Scene, ["prefabs/thing.json"] = Prefab },
        r => r.Register<Holder>());

    [Fact]
    public void A_copy_of_a_live_object_points_into_itself_and_keeps_outside_references()
    {
        using var w = World();
        var root = w.Object("root");
        var copy = SceneObject.Instantiate(root, new Vector3(5, 0, 0), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        var copyInner = copy.Transform.Find("inner")!.SceneObject;
        Assert.Same(copyInner, h.target);
        Assert.Same(copyInner.Transform, h.targetTransform);
        Assert.Same(copyInner.GetComponent<Holder>(), h.buddy);
        // Redirection is decided per element: the first entry moves to the copy's inner object,
        // the second stays on the shared outside one, and the order holds.
        Assert.Equal([copyInner, w.Object("outside")], h.list);
        Assert.Same(copyInner, h.detail.where);
        Assert.Equal(2.5f, h.detail.amount);
        Assert.NotSame(root.GetComponent<Holder>()!.detail, h.detail);
        Assert.Equal(7, h.number);
        // The inner Holder points out of the cloned subtree, so its copy must keep the same
        // target.
        Assert.Same(w.Object("outside"), copyInner.GetComponent<Holder>()!.target);
        Assert.NotSame(root.GetComponent<Holder>()!.notContent, h.notContent); // not content: freshly constructed
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Equal("root(Clone)", copy.Name);
        Assert.False(copy.Transform.Find("hidden")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_copy_of_a_template_is_placed_in_the_scene_and_the_template_stays_outside()
    {
        using var w = World();
        var template = w.Object("root").GetComponent<Holder>()!.template!;
        // A loaded prefab is a real object with components and children but belongs to no scene,
        // so scene lookups should not meet it.
        Assert.Null(template.Scene);
        Assert.Equal("carrot", template.Tag);
        var parent = w.Object("outside").Transform;
        var copy = SceneObject.Instantiate(template, new Vector3(1, 2, 0), Quaternion.Identity, parent);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.Position);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(copy.Transform.Find("part")!.SceneObject, copy.GetComponent<Holder>()!.target);
        Assert.Null(template.Scene);
        // Cloning must not rewrite the source: the template still points at its own part, not at
        // the copy's.
        Assert.Same(template.Transform.Find("part")!.SceneObject, template.GetComponent<Holder>()!.target);
    }

    [Fact]
    public void Lookups_by_name_tag_and_type_see_active_objects_in_tree_order()
    {
        using var w = World();
        // "inner" has another tag and "hidden" is inactive, which leaves two matches in the order
        // they stand in the scene.
        Assert.Equal(["outside", "root"], SceneObject.FindAllWithTag("ball").Select(o => o.Name));
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Equal(2, SceneObject.FindComponents<Holder>().Count);
        var root = w.Object("root");
        Assert.Equal(2, root.GetComponentsInChildren<Holder>().Count);
        // The third Holder sits on "hidden" and appears only when inactive objects are asked for.
        Assert.Equal(3, root.GetComponentsInChildren<Holder>(includeInactive: true).Count);
        var inner = root.Transform.Find("inner")!.SceneObject;
        Assert.Same(root.GetComponent<Holder>(), root.GetComponentInParent<Holder>());
        // The upward search starts at the object itself, so inner finds its own Holder before
        // root's.
        Assert.Same(inner.GetComponent<Holder>(), inner.GetComponentInParent<Holder>());
        Assert.Same(root.GetComponent<Holder>(), root.GetComponentInChildren<Holder>());
    }

    [Fact]
    public void A_destroyed_object_or_component_counts_as_absent()
    {
        using var w = World();
        var root = w.Object("root");
        var h = root.GetComponent<Holder>()!;
        Assert.True(SceneObject.IsAlive(root));
        Assert.True(Component.IsAlive(h));
        SceneObject.Destroy(h);
        // The checks follow a step after Destroy, so this test fixes nothing about the state in
        // between.
        w.Step();
        Assert.False(Component.IsAlive(h));
        Assert.Null(root.GetComponent<Holder>());
        SceneObject.Destroy(root);
        w.Step();
        Assert.False(SceneObject.IsAlive(root));
        Assert.False(SceneObject.IsAlive(root.Transform));
        Assert.False(SceneObject.IsAlive((SceneObject?)null));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_refreshes_activity()
    {
        using var w = World();
        var outside = w.Object("outside");
        outside.Transform.Position = new Vector3(3, 4, 0);
        var hidden = w.Object("root").Transform.Find("hidden")!;
        hidden.SceneObject.SetActive(true);
        var root = w.Object("root");
        root.Transform.Position = new Vector3(-1, 0, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        outside.Transform.SetParent(root.Transform);
        Assert.Equal(new Vector3(3, 4, 0), outside.Transform.Position);
        // Local position is the world offset divided by the parent's scale: (3 - (-1)) / 2 = 2 and
        // (4 - 0) / 2 = 2.
        Assert.Equal(new Vector3(2, 2, 0), outside.Transform.LocalPosition);
        Assert.DoesNotContain(outside, root.Scene!.RootObjects);
        root.SetActive(false);
        // "outside" was never switched off itself; it is inactive only through its new parent.
        Assert.False(outside.ActiveInHierarchy);
        // "outside" is now a child of root, so putting root under it would close a loop.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(outside.Transform));
    }
}
