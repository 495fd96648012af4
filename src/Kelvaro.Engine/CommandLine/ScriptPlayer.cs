using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.CommandLine;

/// <summary>
/// Plays a run script through injected input, one frame at a time. Object targets are found when their
/// action starts; a missing one stops the script with an error naming it.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptAction> actions;
    private readonly EngineRuntime rt;
    private readonly InjectedInput input;

    public ScriptPlayer(IReadOnlyList<ScriptAction> actions, EngineRuntime runtime, InjectedInput input)
    {
        this.actions = actions;
        rt = runtime;
        this.input = input;
    }

    public static int FramesFor(float seconds) => Math.Max(1, (int)MathF.Round(seconds * 60f));

    /// <summary>Runs every action; <paramref name="frame"/> runs one engine frame. Stops early when the run failed.</summary>
    public void Run(Action frame)
    {
        foreach (var _ in Frames())
        {
            frame();
            if (rt.FatalError is not null || rt.QuitRequested) return;
        }
    }

    /// <summary>Each item is one frame to run, with the input for it already set.</summary>
    public IEnumerable<int> Frames()
    {
        foreach (var a in actions)
        {
            foreach (var f in FramesOf(a)) yield return f;
        }
    }

    private IEnumerable<int> FramesOf(ScriptAction a)
    {
        switch (a)
        {
            case ScriptAction.Wait w:
                for (int i = 0, n = (int)MathF.Round(w.Seconds * 60f); i < n; i++) yield return 0;
                break;
            case ScriptAction.KeyPress k:
                input.TapKey(k.Key);
                yield return 0;
                break;
            case ScriptAction.Down d:
                input.PointerDown(d.Finger, d.At);
                yield return 0;
                break;
            case ScriptAction.Move m:
                foreach (var f in MoveTo(m.Finger, m.To, m.Seconds)) yield return f;
                break;
            case ScriptAction.Up u:
                input.PointerUp(u.Finger);
                yield return 0;
                break;
            case ScriptAction.Tap t:
                input.PointerDown(0, PointOf(t.Target, a));
                yield return 0;
                input.PointerUp(0);
                yield return 0;
                break;
            case ScriptAction.Click c:
                input.PointerDown(0, ClickPointOf(c.Target, a));
                yield return 0;
                input.PointerUp(0);
                yield return 0;
                break;
            case ScriptAction.Drag d:
            {
                var from = PointOf(d.From, a);
                var to = PointOf(d.To, a);
                input.PointerDown(0, from);
                yield return 0;
                foreach (var f in MoveTo(0, to, d.Seconds)) yield return f;
                yield return 0;
                input.PointerUp(0);
                yield return 0;
                break;
            }
            case ScriptAction.Swipe s:
            {
                var from = PointOf(s.On, a);
                input.PointerDown(0, from);
                yield return 0;
                foreach (var f in MoveTo(0, from + s.By, s.Seconds)) yield return f;
                input.PointerUp(0);
                yield return 0;
                break;
            }
            case ScriptAction.LoadScene l:
                if (!rt.Content.SceneExists(l.Scene)) throw new ScriptException($"action {a.Index} ({a.Describe()}): there is no scene '{l.Scene}'");
                rt.Scenes.Load(l.Scene);
                yield return 0;
                break;
        }
    }

    private IEnumerable<int> MoveTo(int finger, Vector2 to, float seconds)
    {
        var start = input.PointerPosition(finger) ?? to;
        int n = FramesFor(seconds);
        for (int i = 1; i <= n; i++)
        {
            var p = Vector2.Lerp(start, to, (float)i / n);
            if (input.IsDown(finger)) input.PointerMove(finger, p);
            else input.MousePosition = p;
            yield return 0;
        }
    }

    private Vector2 PointOf(string target, ScriptAction a)
    {
        var obj = FindTarget(target) ?? throw new ScriptException($"action {a.Index} ({a.Describe()}): no active object '{target}'");
        return ScreenPointOf(obj) ?? throw new ScriptException($"action {a.Index} ({a.Describe()}): '{target}' has no point on the screen (no main camera)");
    }

    /// <summary>
    /// Where a click on a button or toggle (or on an object inside one) presses: a point whose press the widget really
    /// receives, which need not be its centre. Anything else is pressed at its usual point.
    /// </summary>
    private Vector2 ClickPointOf(string target, ScriptAction a)
    {
        var obj = FindTarget(target) ?? throw new ScriptException($"action {a.Index} ({a.Describe()}): no active object '{target}'");
        var at = ScreenPointOf(obj) ?? throw new ScriptException($"action {a.Index} ({a.Describe()}): '{target}' has no point on the screen (no main camera)");
        if (UI.UISystem.WidgetOf(obj) is not { } widget) return at;
        return rt.UI.PointReaching(widget, at) ?? throw new ScriptException(
            $"action {a.Index} ({a.Describe()}): no point of '{target}' reaches its {widget.GetType().Name}: it is covered, or nothing in it catches presses");
    }

    /// <summary>An active object by name, or by path "a/b/c" from a root of the running scene.</summary>
    public static SceneObject? FindTarget(string target)
    {
        if (!target.Contains('/', StringComparison.Ordinal)) return SceneObject.Find(target);
        var found = EngineRuntime.Current.Scenes.ActiveScene?.FindByPath(target);
        return found is { ActiveInHierarchy: true } ? found : null;
    }

    /// <summary>The screen point of an object: what a subsystem says (a widget's rect, a collider's centre), else its position.</summary>
    public Vector2? ScreenPointOf(SceneObject obj) => ScreenPointOf(rt, obj);

    /// <summary>The screen point of an object in <paramref name="runtime"/> (see <see cref="ScreenPointOf(SceneObject)"/>).</summary>
    public static Vector2? ScreenPointOf(EngineRuntime runtime, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var resolve in runtime.ScreenPointResolvers)
        {
            if (resolve(obj) is Vector2 p) return p;
        }
        var cam = Camera.Main;
        if (cam is null) return null;
        var s = cam.WorldToScreenPoint(obj.Transform.Position);
        return new Vector2(s.X, s.Y);
    }
}
