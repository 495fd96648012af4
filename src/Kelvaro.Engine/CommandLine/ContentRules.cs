/*
 * Tests a scene or template already built in memory, and the asset files of a content store, and
 * turns what it finds into content errors or their messages. Problems flattens the object trees
 * into one list with Collect, then goes through the components: the needs registered for a
 * component's type are answered by Met, while buttons, toggles and animators go to CheckCalls and
 * CheckEvents. These checks add to one shared list and carry on, so a single pass can report many
 * faults, in tree order. CheckAssets stands apart: it needs no scene and reads the files that the
 * store lists.
 */
using System.Globalization;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.CommandLine;

/// <summary>
/// What <c>kelvaro check</c> asks of a built scene or template beyond its file's shape: that every component finds the
/// content it needs (<see cref="ContentNeed"/>), that every button and toggle call and every animation event names a
/// public operation of the game's components on its object (<see cref="ComponentRegistry.Operations(Type)"/>). One
/// line for each problem, naming the file, the object and the field.
/// </summary>
public static class ContentRules
{
    /// <param name="scene">The scene's name, or null for a template (which is checked only for what it can hold itself).</param>
    public static List<string> Check(ContentStore store, string file, string? scene, IReadOnlyList<SceneObject> roots) =>
        Problems(store, file, scene, roots).Select(p => p.Message).ToList();

    /// <summary>As <see cref="Check"/>, each problem as the content error it is.</summary>
    public static List<ContentException> Problems(ContentStore store, string file, string? scene, IReadOnlyList<SceneObject> roots)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(roots);
        var problems = new List<ContentException>();
        // The trees are flattened before the first check because a need may look beyond its own
        // object: tagged objects, scene objects and the main camera are searched for in this list.
        var all = new List<(SceneObject Obj, bool Active)>();
        foreach (var r in roots) Collect(r, true, all);
        // Inactive objects are checked as well. The Active flag only matters inside Met, where
        // some needs accept active objects alone.
        foreach (var (obj, _) in all)
        {
            foreach (var c in obj.Components)
            {
                string type = store.Registry.NameOf(c.GetType());
                foreach (var need in store.Registry.Needs(c.GetType()))
                {
                    // A need tied to one scene is skipped elsewhere. For a template the scene is
                    // null, which differs from any name, so such a need is skipped there too.
                    if (need.Scene is not null && need.Scene != scene) continue;
                    if (scene is null && need.IsAboutScene) continue;
                    // Handled here and not in Met because one need can give several problems: with
                    // three objects of the tag and the child under one of them, two lines are
                    // added. If no object has the tag, nothing is reported. Only direct children
                    // count.
                    if (need.Kind == ContentNeedKind.ChildOfTagged)
                    {
                        // told at each object that lacks the child, where it has to be added
                        foreach (var (tagged, _) in all.Where(x => x.Obj.Tag == need.Tag && !x.Obj.Transform.Children.Any(k => k.SceneObject.Name == need.Name)))
                            problems.Add(Line(file, tagged, type, $"has no child '{need.Name}', which {type} on '{obj.Path}' needs on every object tagged '{need.Tag}'"));
                    }
                    else if (!Met(need, c, store, all))
                    {
                        problems.Add(Line(file, obj, type, need.Missing()));
                    }
                }
                // The two UI calls differ in the value they hand on: null for a button, which
                // supplies none, and a bool for a toggle.
                switch (c)
                {
                    case Button b: CheckCalls(store, file, obj, "Button.OnClick", b.OnClick, null, problems); break;
                    case Toggle t: CheckCalls(store, file, obj, "Toggle.OnValueChanged", t.OnValueChanged, true, problems); break;
                    case Animator a: CheckEvents(store, file, obj, a, problems); break;
                }
            }
        }
        return problems;
    }

    /// <summary>
    /// Every sprite, sound and animation file of the content read whole, used by a scene or not: a file that would fail
    /// later, when it is drawn or played, is one line now.
    /// </summary>
    public static List<string> CheckAssets(ContentStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var problems = new List<string>();
        foreach (string file in store.ListFiles("sprites", "*.svg"))
        {
            // The try sits inside the loop so that one unreadable file becomes a line and the next
            // file is still read. Exceptions of other types than those caught leave the method.
            try
            {
                Sprite.Validate(store.FullPath(file)!);
            }
            catch (Exception e) when (e is System.Xml.XmlException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // The exception is built only for its message and is not thrown. Line breaks are
                // replaced because a problem has to stay on one line.
                problems.Add(new ContentException(file, null, null, "cannot be read: " + e.Message.ReplaceLineEndings(" ")).Message);
            }
        }
        foreach (string file in store.ListFiles("sounds", "*.wav").Concat(store.ListFiles("music", "*.wav")))
        {
            try
            {
                // The loaded clip is dropped: that it loads is the whole test.
                store.LoadAsset<Audio.AudioClip>(file);
            }
            catch (ContentException e)
            {
                problems.Add(e.Message);
            }
        }
        return problems;
    }

    private static void Collect(SceneObject o, bool parentActive, List<(SceneObject, bool)> into)
    {
        // An object is active only if its ancestors are too: a child with ActiveSelf true under an
        // inactive parent is recorded as inactive.
        bool active = parentActive && o.ActiveSelf;
        // Parents go in before their children, which fixes the order of the reported problems and
        // which camera counts as the first.
        into.Add((o, active));
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, active, into);
    }

    private static bool Met(ContentNeed need, Component c, ContentStore store, List<(SceneObject Obj, bool Active)> all)
    {
        var obj = c.SceneObject;
        // A missing object fails. Without a required component, being there is enough; otherwise a
        // component of a derived type also satisfies the need.
        bool Has(SceneObject? o) => o is not null && (need.Component is null || o.Components.Any(need.Component.IsInstanceOfType));
        switch (need.Kind)
        {
            case ContentNeedKind.Child:
                // An empty name means the object itself, so such a need asks for another component
                // beside this one.
                return Has(need.Name.Length == 0 ? obj : obj.Transform.Find(need.Name)?.SceneObject);
            case ContentNeedKind.Descendant:
                // Several objects below may share the name; one of them with the component is
                // enough.
                return Below(obj).Any(o => o.Name == need.Name && Has(o));
            case ContentNeedKind.SceneObject:
                return all.Any(x => x.Active && x.Obj.Name == need.Name && Has(x.Obj));
            case ContentNeedKind.CameraChild:
                // If no camera matches, the default tuple has a null Obj and the need is unmet.
                // Only the first active match in tree order is asked for the child, even if a
                // later camera has it.
                var camera = all.FirstOrDefault(x => x.Active && x.Obj.Tag == "MainCamera" && x.Obj.Components.Any(k => k is Camera)).Obj;
                return camera?.Transform.Find(need.Name) is not null;
            case ContentNeedKind.Tag:
                // This asks whether the project declares the tag, not whether some object carries
                // it.
                return store.Project.Tags.Contains(need.Name);
            default:
                // The remaining kind names a field of the component. A name that content cannot
                // set is a mistake in the component's code, so it throws and ends the check
                // instead of becoming a problem line.
                var member = ContentMember.Of(c.GetType()).FirstOrDefault(m => m.Name == need.Name)
                    ?? throw new InvalidOperationException($"{c.GetType().Name} declares a need of its field '{need.Name}', which content cannot set");
                // Null, an empty string, an empty list and a list with a null entry are unmet.
                // Other values pass, even 0 or false, because they are not null.
                return member.Get(c) switch
                {
                    null => false,
                    string text => text.Length > 0,
                    System.Collections.IList list => list.Count > 0 && list.Cast<object?>().All(x => x is not null),
                    _ => true,
                };
        }
    }

    /// <summary>
    /// Walks depth first and lazily, leaving out the object itself, so the search in Met stops at
    /// its first match.
    /// </summary>
    private static IEnumerable<SceneObject> Below(SceneObject o)
    {
        foreach (var child in o.Transform.Children)
        {
            yield return child.SceneObject;
            foreach (var d in Below(child.SceneObject)) yield return d;
        }
    }

    private static void CheckCalls(ContentStore store, string file, SceneObject obj, string field, List<UiCall> calls, bool? value, List<ContentException> problems)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            // The index counts from 0, so the third call of a button is reported as
            // Button.OnClick[2].
            string at = field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            // A call without a method is passed over, whether or not it has a target.
            if (string.IsNullOrEmpty(call.Method)) continue;
            // The target is tested first because the second check and its message both use it.
            if (call.Target is null)
                problems.Add(Line(file, obj, at + ".Target", $"calls '{call.Method}' on no object"));
            else if (!UiCallInvoker.CanReach(store.Registry, call.Target, call, value))
                problems.Add(Line(file, obj, at + ".Method", $"no component of '{call.Target.Path}' has a public operation '{call.Method}' it can call"));
        }
    }

    private static void CheckEvents(ContentStore store, string file, SceneObject obj, Animator animator, List<ContentException> problems)
    {
        // Without a controller there are no events to check, and no problem is added here.
        if (animator.Controller is not { } controller) return;
        foreach (var clip in controller.Clips)
        {
            foreach (var e in clip.Events)
            {
                // One behaviour on the animator's own object that offers the operation is enough.
                // The event's argument takes part in the search, so the right name with an
                // unsuitable argument can still be a problem.
                if (obj.Components.Any(c => c is Behaviour && store.Registry.FindOperation(c.GetType(), e.Function, e.Argument) is not null)) continue;
                problems.Add(Line(file, obj, "Animator.Controller",
                    $"the event '{e.Function}' of clip '{clip.Name}' in {controller.Path} calls no public operation of the object's components"));
            }
        }
    }

    private static ContentException Line(string file, SceneObject obj, string field, string problem) => new(file, obj.Path, field, problem);
}
