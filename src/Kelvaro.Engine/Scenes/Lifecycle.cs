/*
 * Decides when each behaviour's callbacks run, from entering a scene to being destroyed. Placing
 * or switching an object first updates the activity flags of its subtree, then wakes, enables or
 * disables the components whose object changed. Enabling puts a behaviour on the callback lists
 * for the methods it overrides and queues its Start; disabling takes it off those lists. The frame
 * runner calls RunPendingStarts before the fixed and update passes, then the delayed calls, and
 * ProcessDestroys near the end of the frame. Exceptions from callbacks go to the error sink, so
 * one failing behaviour does not stop the rest.
 */
using System.Reflection;

namespace Kelvaro.Engine.Scenes;

/// <summary>
/// Keeps the callback lists of the running scene and applies the lifecycle rules: creation,
/// activity cascades, pending starts, delayed calls and end-of-frame destruction.
/// </summary>
internal sealed class Lifecycle
{
    private readonly IErrorSink errors;
    private readonly Func<double> now;
    private readonly BehaviourList fixedUpdates = new();
    private readonly BehaviourList updates = new();
    private readonly BehaviourList lateUpdates = new();
    private readonly BehaviourList guis = new();
    /// <summary>
    /// The StartQueued flag on the behaviour keeps it from being in here twice.
    /// </summary>
    private readonly List<Behaviour> pendingStarts = new();
    /// <summary>
    /// Holds scene objects and single components in the order they were asked for; ProcessDestroys
    /// tells them apart by type.
    /// </summary>
    private readonly List<object> destroyQueue = new();
    private readonly List<(double Due, long Order, SceneObject Target)> delayedDestroys = new();
    private readonly List<Invocation> invokes = new();
    /// <summary>
    /// Built once in the constructor, so the passes of every frame reuse the same delegates instead
    /// of allocating new ones.
    /// </summary>
    private readonly Action<Behaviour> fixedUpdate, update, lateUpdate, onGui;
    /// <summary>
    /// Shared by delayed calls and delayed destroys, so each entry has its own number and equal due
    /// times fall back to the order of the requests.
    /// </summary>
    private long order;

    public Lifecycle(IErrorSink errors, Func<double> now)
    {
        this.errors = errors;
        this.now = now;
        fixedUpdate = b => Tick(b, "FixedUpdate", static x => x.CallFixedUpdate());
        update = b => Tick(b, "Update", static x => x.CallUpdate());
        lateUpdate = b => Tick(b, "LateUpdate", static x => x.CallLateUpdate());
        onGui = b => Tick(b, "OnGUI", static x => x.CallOnGui());
    }

    public int PendingStartCount => pendingStarts.Count;

    // ---- placing objects ----------------------------------------------------------------------

    /// <summary>Puts a detached tree into the scene and runs the callbacks of what became active.</summary>
    public void PlaceRoot(SceneObject root, Scene scene, bool asRoot = true)
    {
        // Has to come before the refresh: an object without a scene never counts as active.
        SetScene(root, scene);
        if (asRoot && root.Transform.Parent is null) scene.roots.Add(root);
        RefreshActivity(root);
    }

    /// <summary>Places several detached roots at once: every Awake and OnEnable runs before any Start.</summary>
    public void PlaceRoots(IReadOnlyList<SceneObject> roots, Scene scene)
    {
        // All roots join the scene and all flags are set before the first callback, so an Awake in
        // the first root already sees the last root active. Start is only queued here and runs at
        // the next RunPendingStarts.
        foreach (var r in roots)
        {
            SetScene(r, scene);
            scene.roots.Add(r);
        }
        var changed = new List<SceneObject>();
        foreach (var r in roots) MarkActivity(r, changed);
        Dispatch(changed);
    }

    /// <summary>
    /// Leaves the scene's root list alone, unlike PlaceRoot.
    /// </summary>
    public void AdoptIntoScene(SceneObject obj, Scene scene)
    {
        SetScene(obj, scene);
        RefreshActivity(obj);
    }

    private static void SetScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.Children) SetScene(child.SceneObject, scene);
    }

    // ---- activity ------------------------------------------------------------------------------

    /// <summary>
    /// Recomputes the effective activity below <paramref name="obj"/>. All flags change first, then the
    /// callbacks run in tree order, so a callback sees the whole subtree in its new state.
    /// </summary>
    public void RefreshActivity(SceneObject obj)
    {
        var changed = new List<SceneObject>();
        MarkActivity(obj, changed);
        Dispatch(changed);
    }

    /// <summary>
    /// Collects the objects whose effective state flips, parents before children.
    /// </summary>
    private static void MarkActivity(SceneObject obj, List<SceneObject> changed)
    {
        var parent = obj.Transform.Parent?.SceneObject;
        bool should = obj.ActiveSelf && obj.Scene is not null && !obj.IsDestroyed
            && (parent is null || parent.ActiveInHierarchy);
        // A child's state depends on its parent's, so where nothing changes the walk can stop.
        // Switching on a root with child A on and child B off collects the root and A, and never
        // looks below B.
        if (should == obj.ActiveInHierarchy) return;
        // Set before going down, because the children read this flag through their parent.
        obj.ActiveInHierarchy = should;
        changed.Add(obj);
        foreach (var child in obj.Transform.Children) MarkActivity(child.SceneObject, changed);
    }

    private void Dispatch(List<SceneObject> changed)
    {
        foreach (var o in changed)
        {
            // A copy, since callbacks may add or remove components while this runs.
            foreach (var c in o.componentList.ToArray())
            {
                if (c.IsDestroyed) continue;
                // Reads the flag as it is now, not as it was when collected, so an object that an
                // earlier callback switched back is not activated by mistake.
                if (o.ActiveInHierarchy) Activate(c);
                else Deactivate(c);
            }
        }
    }

    public void OnComponentAdded(Component c)
    {
        // On an inactive object nothing happens yet; Awake comes when the object first becomes
        // active.
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    public void OnEnabledChanged(Behaviour b)
    {
        // Before Awake, or on an inactive object, only the flag changes; Activate reads it later.
        if (!b.SceneObject.ActiveInHierarchy || !b.Awoken || b.IsDestroyed) return;
        if (b.Enabled) EnableBehaviour(b);
        else DisableBehaviour(b);
    }

    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            // Set before the call, so an activation nested inside Awake cannot run Awake a second
            // time.
            c.Awoken = true;
            if (c is Behaviour awake) Run(awake, "Awake", static x => x.CallAwake());
        }
        // Awake may have destroyed the component or switched its object off, and then it must not
        // be enabled.
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c is Behaviour b)
        {
            if (b.Enabled) EnableBehaviour(b);
        }
        else
        {
            c.EngineEnable();
        }
    }

    private void Deactivate(Component c)
    {
        // A behaviour is undone only if EnableCalled says it was enabled; other components have no
        // such flag and go by Awoken.
        if (c is Behaviour b) DisableBehaviour(b);
        else if (c.Awoken) c.EngineDisable();
    }

    private void EnableBehaviour(Behaviour b)
    {
        // Keeps OnEnable and OnDisable in strict pairs, however many paths lead here.
        if (b.EnableCalled) return;
        b.EnableCalled = true;
        // The engine side comes first, so OnEnable runs with the component already joined to the
        // world; DisableBehaviour undoes this in reverse.
        Guard(b, "enable", static x => x.EngineEnable());
        Run(b, "OnEnable", static x => x.CallOnEnable());
        if (!b.EnableCalled || b.IsDestroyed) return; // OnEnable switched it off again
        // If OnEnable switched the behaviour off and on again, the nested call has already done
        // all of this; the lists ignore a second Add and StartQueued stops a second Start.
        var info = ComponentTypeInfo.Get(b.GetType());
        if (info.HasFixedUpdate) fixedUpdates.Add(b);
        if (info.HasUpdate) updates.Add(b);
        if (info.HasLateUpdate) lateUpdates.Add(b);
        if (info.HasOnGui) guis.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            pendingStarts.Add(b);
        }
    }

    private void DisableBehaviour(Behaviour b)
    {
        if (!b.EnableCalled) return;
        // Cleared first, so a disable nested inside OnDisable returns at once. A Start still
        // waiting stays queued and is passed over in RunPendingStarts.
        b.EnableCalled = false;
        fixedUpdates.Remove(b);
        updates.Remove(b);
        lateUpdates.Remove(b);
        guis.Remove(b);
        Run(b, "OnDisable", static x => x.CallOnDisable());
        Guard(b, "disable", static x => x.EngineDisable());
    }

    // ---- the frame -----------------------------------------------------------------------------

    /// <summary>Start for every behaviour that is enabled and has not started; starts made by starts run too.</summary>
    public void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            // The batch is a copy, so behaviours enabled by a Start go into the emptied list and
            // are taken by the next round of the loop.
            var batch = pendingStarts.ToArray();
            pendingStarts.Clear();
            foreach (var b in batch)
            {
                // Cleared before the checks, so a behaviour passed over below can be queued again
                // when it is next enabled.
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.IsActiveAndEnabled || !b.EnableCalled) continue; // queued again when enabled
                // Set before the call: a Start that throws counts as done, is not tried again, and
                // the behaviour still gets its updates.
                b.Started = true;
                Run(b, "Start", static x => x.CallStart());
            }
        }
    }

    public void RunFixedUpdate() => fixedUpdates.ForEach(fixedUpdate);

    public void RunUpdate() => updates.ForEach(update);

    public void RunLateUpdate() => lateUpdates.ForEach(lateUpdate);

    public void RunOnGui() => guis.ForEach(onGui);

    /// <summary>A per-step callback: only for started behaviours that are still enabled and active.</summary>
    private void Tick(Behaviour b, string phase, Action<Behaviour> call)
    {
        // A behaviour enabled during Update joins the list and is visited in the same walk, but it
        // has not started, so it is skipped here. It also misses that frame's LateUpdate, since no
        // pending starts run between the two.
        if (!b.Started || !b.IsActiveAndEnabled) return;
        Run(b, phase, call);
    }

    private void Run(Behaviour b, string phase, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            errors.ReportException(e, b, phase);
        }
    }

    private void Guard(Behaviour b, string phase, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { errors.ReportException(e, b, phase); }
    }

    /// <summary>Runs game code with the engine's error handling.</summary>
    public void Call(Behaviour b, string phase, Action action)
    {
        try { action(); }
        catch (Exception e) { errors.ReportException(e, b, phase); }
    }

    // ---- delayed calls -------------------------------------------------------------------------

    public void ScheduleInvoke(Behaviour b, string methodName, float seconds)
    {
        var method = ComponentTypeInfo.Get(b.GetType()).FindMessageTarget(methodName, null);
        // The lookup may return a method with one reference-type parameter; it is refused because
        // the call is later made without arguments.
        if (method is null || method.GetParameters().Length != 0)
        {
            errors.Warning($"Invoke: {b.GetType().Name} on '{b.SceneObject.Path}' has no operation '{methodName}' without arguments.");
            return;
        }
        // A negative delay counts as zero: at time 10 with a delay of -2 the call is due at 10 and
        // goes out with the next RunDueInvokes.
        invokes.Add(new Invocation(now() + Math.Max(0, seconds), order++, b, methodName, method));
    }

    public void CancelInvokes(Behaviour b, string? methodName) =>
        invokes.RemoveAll(i => ReferenceEquals(i.Target, b) && (methodName is null || i.Name == methodName));

    public bool IsInvoking(Behaviour b, string methodName) =>
        invokes.Exists(i => ReferenceEquals(i.Target, b) && i.Name == methodName);

    /// <summary>Runs the invokes that are due, earliest first; the clock is scaled game time.</summary>
    public void RunDueInvokes()
    {
        if (invokes.Count == 0) return;
        // The small margin absorbs rounding in the summed clock: a call due at 2.0 still runs when
        // the clock reads 1.9999999999.
        double t = now() + 1e-9;
        bool any = false;
        foreach (var i in invokes) any |= i.Due <= t;
        if (!any) return; // the usual frame: nothing due, nothing allocated
        var due = new List<Invocation>();
        foreach (var i in invokes)
            if (i.Due <= t) due.Add(i);
        // List.Sort does not keep equal items in order, so the request number has to break ties.
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        // All due calls leave the list before the first one runs, so a method that schedules
        // itself again with no delay waits for the next frame instead of looping here.
        foreach (var i in due) invokes.Remove(i);
        foreach (var i in due)
        {
            // An earlier call of this batch may have destroyed the target. Being disabled or
            // inactive does not stop a delayed call.
            if (!Component.IsAlive(i.Target)) continue;
            // Reflection wraps what the method throws, so the sink receives a
            // TargetInvocationException with the real error inside.
            Call(i.Target, "Invoke " + i.Name, () => i.Method.Invoke(i.Target, null));
        }
    }

    public void ScheduleDestroy(SceneObject obj, float seconds) =>
        delayedDestroys.Add((now() + seconds, order++, obj));

    /// <summary>
    /// Only marks and queues; the target stays alive until ProcessDestroys. The flag makes a
    /// repeated request do nothing.
    /// </summary>
    public void QueueDestroy(object target)
    {
        switch (target)
        {
            case SceneObject o when !o.DestroyQueued:
                o.DestroyQueued = true;
                destroyQueue.Add(o);
                break;
            case Component c when !c.DestroyQueued:
                c.DestroyQueued = true;
                destroyQueue.Add(c);
                break;
        }
    }

    /// <summary>The end of the frame: due delayed destroys join the queue, then everything queued goes.</summary>
    public void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double t = now();
            // Copied to a list because the loop removes from the source. Entries due at 3.0 (order
            // 5), 3.0 (order 2) and 2.5 (order 7) are queued as 7, 2, 5.
            var due = delayedDestroys.Where(d => d.Due <= t + 1e-9).OrderBy(d => d.Due).ThenBy(d => d.Order).ToList();
            foreach (var d in due)
            {
                delayedDestroys.Remove(d);
                QueueDestroy(d.Target);
            }
        }
        // Repeats until empty, so a destroy requested by an OnDisable or OnDestroy is carried out
        // in the same frame.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) DestroyNow(o);
                else DestroyNow((Component)item);
            }
        }
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = new List<SceneObject>();
        CollectTree(obj, all);
        // First pass: OnDisable runs through the whole tree before any OnDestroy. Objects that
        // were already inactive had theirs when they were switched off.
        foreach (var o in all)
        {
            if (!o.ActiveInHierarchy) continue;
            o.ActiveInHierarchy = false;
            foreach (var c in o.componentList.ToArray()) Deactivate(c);
        }
        foreach (var o in all)
        {
            foreach (var c in o.componentList.ToArray())
            {
                if (c.IsDestroyed) continue;
                // OnDestroy is owed only to behaviours that had their Awake.
                if (c.Awoken && c is Behaviour b) Run(b, "OnDestroy", static x => x.CallOnDestroy());
                // Set after the callback, so within its own OnDestroy the component does not yet
                // read as destroyed.
                c.IsDestroyed = true;
                c.EngineDestroyed();
            }
            o.IsDestroyed = true;
        }
        // Only the top object is unhooked, from the root list or from its parent; its descendants
        // go with it.
        if (obj.Transform.Parent is null) obj.Scene?.roots.Remove(obj);
        else obj.Transform.DetachFromParentSilently();
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        var o = c.SceneObject;
        if (o.ActiveInHierarchy) Deactivate(c);
        if (c.Awoken && c is Behaviour b) Run(b, "OnDestroy", static x => x.CallOnDestroy());
        c.IsDestroyed = true;
        c.EngineDestroyed();
        // Comes last, because the callbacks above still reach the object through the component.
        o.RemoveComponentSilently(c);
    }

    private static void CollectTree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children) CollectTree(child.SceneObject, into);
    }

    /// <summary>Destroys every object of the scene, also those its OnDestroy callbacks make, and forgets the scene.</summary>
    public void Unload(Scene scene)
    {
        scene.IsUnloading = true;
        // Takes the first root anew each time, since OnDestroy may add roots. The bound ends the
        // loop if callbacks keep making objects.
        for (int guard = 0; scene.roots.Count > 0 && guard < 100_000; guard++)
        {
            DestroyNow(scene.roots[0]);
        }
        // Empties the destroy queue as well; entries already destroyed with their root return at
        // once.
        ProcessDestroys();
        // These lists are not kept per scene, so whatever remains is dropped before the next scene
        // fills them.
        pendingStarts.Clear();
        invokes.Clear();
        delayedDestroys.Clear();
        fixedUpdates.Clear();
        updates.Clear();
        lateUpdates.Clear();
        guis.Clear();
    }

    /// <summary>
    /// Name is kept beside the method so that cancelling and IsInvoking can match on it.
    /// </summary>
    private sealed record Invocation(double Due, long Order, Behaviour Target, string Name, MethodInfo Method);
}

/// <summary>Where the lifecycle reports failures of game code.</summary>
internal interface IErrorSink
{
    void ReportException(Exception e, Component where, string phase);

    void Warning(string text);
}
