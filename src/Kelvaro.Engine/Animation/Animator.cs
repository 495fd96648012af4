using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: every frame, after all <c>Update</c>s, each layer's
/// state advances by the scaled frame time (or the real time, with <see cref="UnscaledTime"/>) times
/// <see cref="Speed"/> and the state's speed, fires the events it passed, takes at most one transition, and
/// writes the clip's sprite and property values to the objects its tracks name. Later layers win where
/// two layers animate the same property. Re-enabling an animator starts it over from the default states.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, Transform?> targets = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly HashSet<string> missingPaths = new(StringComparer.Ordinal);
    private readonly List<(double Time, AnimationEvent Event)> dueEvents = new();
    private AnimatorController? controller;
    private AnimatorController? builtFor;
    private AnimatorLayerPlayback[] layers = [];
    private float[] values = [];
    private bool wasEnabled;

    [ContentField]
    public AnimatorController? Controller
    {
        get => controller;
        set => controller = value;
    }

    [ContentField]
    public float Speed { get; set; } = 1f;

    /// <summary>Advance by real time, so the animation runs on while the game's time scale is 0 (pause screens).</summary>
    [ContentField]
    public bool UnscaledTime { get; set; }

    public int LayerCount => controller?.LayerCount ?? 0;

    // ---- parameters ----------------------------------------------------------------------------

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterType.Bool);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterType.Trigger);

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0;

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    private void Set(string name, float value, AnimatorParameterType type)
    {
        int i = Parameter(name, type);
        if (i >= 0) values[i] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int i = Parameter(name, type);
        return i >= 0 ? values[i] : 0;
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (!Ready()) return -1;
        int i = controller!.ParameterIndex(name);
        if (i < 0)
        {
            WarnOnce("parameter " + name, $"Animator on '{Where}': the controller '{controller.Name}' has no parameter '{name}'.");
            return -1;
        }
        var declared = controller.Parameters[i].Type;
        bool fits = declared == type || (type == AnimatorParameterType.Bool && declared == AnimatorParameterType.Trigger);
        if (!fits)
        {
            WarnOnce("type " + name, $"Animator on '{Where}': the parameter '{name}' is a {declared.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}.");
            return -1;
        }
        return i;
    }

    // ---- states --------------------------------------------------------------------------------

    /// <summary>
    /// Goes to a state at once (no fade), at a normalized time of its clip. Layer -1 is the first layer that
    /// has the state. A normalized time that is not finite keeps the time when the layer is already in the state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0)
    {
        if (!Ready())
        {
            EngineRuntime.CurrentOrNull?.Log.Warning($"Animator.Play('{stateName}') on '{Where}': there is no controller.");
            return;
        }
        var c = controller!;
        int state = -1;
        if (layer < 0)
        {
            for (int l = 0; l < c.LayerCount && state < 0; l++)
            {
                state = c.Layers[l].IndexOf(stateName);
                if (state >= 0) layer = l;
            }
        }
        else if (layer < c.LayerCount)
        {
            state = c.Layers[layer].IndexOf(stateName);
        }
        if (state < 0)
        {
            EngineRuntime.CurrentOrNull?.Log.Warning($"Animator.Play on '{Where}': the controller '{c.Name}' has no state '{stateName}'{(layer >= 0 ? $" in layer {layer}" : "")}.");
            return;
        }
        var p = layers[layer];
        if (!float.IsFinite(normalizedTime) && p.State == state && !p.InTransition) return;
        float length = c.Layers[layer].States[state].Length;
        p.Enter(state, float.IsFinite(normalizedTime) ? Math.Max(0, normalizedTime) * length : 0, 0);
    }

    public string GetCurrentStateName(int layer) =>
        Ready() && layer >= 0 && layer < layers.Length ? controller!.Layers[layer].States[layers[layer].State].Name : "";

    public bool IsInState(int layer, string name) => GetCurrentStateName(layer) == name && name.Length > 0;

    /// <summary>Running time over clip length: 0.5 halfway through the first pass, 2.5 halfway through the third loop.</summary>
    public float GetCurrentStateNormalizedTime(int layer)
    {
        if (!Ready() || layer < 0 || layer >= layers.Length) return 0;
        var p = layers[layer];
        return Normalized(controller!.Layers[layer].States[p.State], p.Time, p.Fresh);
    }

    /// <summary>Seconds of the current state's clip.</summary>
    public float GetCurrentStateLength(int layer) =>
        Ready() && layer >= 0 && layer < layers.Length ? controller!.Layers[layer].States[layers[layer].State].Length : 0;

    /// <summary>Cross-fading into the current state from the one before.</summary>
    public bool IsInTransition(int layer) => Ready() && layer >= 0 && layer < layers.Length && layers[layer].InTransition;

    public bool HasState(int layer, string name) =>
        controller is not null && layer >= 0 && layer < controller.LayerCount && controller.Layers[layer].IndexOf(name) >= 0;

    private static float Normalized(AnimatorState s, double time, bool fresh)
    {
        float length = s.Length;
        if (length <= 0) return fresh ? 0 : 1;
        return (float)(time / length);
    }

    /// <summary>Builds the parameters and layers for the controller (again when it was replaced).</summary>
    private bool Ready()
    {
        if (controller is null) return false;
        if (ReferenceEquals(builtFor, controller)) return true;
        Rebuild();
        return true;
    }

    private void Rebuild()
    {
        builtFor = controller;
        targets.Clear();
        if (controller is null)
        {
            layers = [];
            values = [];
            return;
        }
        values = controller.Parameters.Select(p => p.Default).ToArray();
        layers = controller.Layers.Select(l => new AnimatorLayerPlayback { State = l.DefaultState }).ToArray();
    }

    // ---- the frame -----------------------------------------------------------------------------

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (!Ready()) return;
        var c = controller!;
        float dt = (UnscaledTime ? unscaledDelta : scaledDelta) * Math.Max(0f, Speed);
        for (int l = 0; l < layers.Length; l++)
        {
            if (!IsActiveAndEnabled || !ReferenceEquals(builtFor, c)) return; // an event switched us off or swapped the controller
            var p = layers[l];
            var layer = c.Layers[l];
            int generation = p.Generation;
            if (p.InTransition)
            {
                var prev = layer.States[p.PreviousState];
                double t0 = p.PreviousTime;
                p.PreviousTime += dt * prev.Speed;
                FireEvents(prev, t0, p.PreviousTime, false, p, generation);
                p.FadeElapsed += dt;
                if (p.FadeElapsed >= p.FadeDuration) p.PreviousState = -1;
            }
            if (p.Generation != generation) continue;
            var state = layer.States[p.State];
            double from = p.Time;
            bool fresh = p.Fresh;
            p.Time += dt * state.Speed;
            p.Fresh = false;
            FireEvents(state, from, p.Time, fresh, p, generation);
            if (p.Generation != generation || !IsActiveAndEnabled) continue;
            if (!p.InTransition) TakeTransition(layer, p);
        }
        if (IsActiveAndEnabled && ReferenceEquals(builtFor, c)) ApplyPose(c);
    }

    private void TakeTransition(AnimatorLayer layer, AnimatorLayerPlayback p)
    {
        var state = layer.States[p.State];
        float normalized = Normalized(state, p.Time, false);
        // indexed walks here and below: a foreach over a read-only list allocates its enumerator every frame
        var any = layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == p.State && !t.ToSelf) continue;
            if (Fire(t, normalized, p)) return;
        }
        foreach (var t in state.Transitions)
            if (Fire(t, normalized, p)) return;
    }

    private bool Fire(AnimatorTransition t, float normalized, AnimatorLayerPlayback p)
    {
        if (t.ExitTime is float exit && normalized < exit - 1e-5f) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!conditions[i].Holds(values[conditions[i].Parameter])) return false;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i] is var cond && controller!.Parameters[cond.Parameter].Type == AnimatorParameterType.Trigger) values[cond.Parameter] = 0; // used up
        p.Enter(t.To, 0, t.Duration);
        return true;
    }

    /// <summary>
    /// Calls the events whose times lie in (from, to] of the state's running time, every pass of a looping
    /// clip; on a fresh entry the interval includes <paramref name="from"/> itself.
    /// </summary>
    private void FireEvents(AnimatorState state, double from, double to, bool fresh, AnimatorLayerPlayback p, int generation)
    {
        var clip = state.Clip;
        if (clip is null || clip.Events.Count == 0 || (to <= from && !fresh)) return;
        double length = clip.Length;
        dueEvents.Clear();
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (length <= 0 || !clip.Loop)
            {
                double a = Math.Min(from, Math.Max(length, 0)), b = Math.Min(to, Math.Max(length, 0));
                if ((fresh ? e.Time >= a : e.Time > a) && e.Time <= b) dueEvents.Add((e.Time, e));
                continue;
            }
            long first = fresh ? (long)Math.Ceiling((from - e.Time) / length) : (long)Math.Floor((from - e.Time) / length) + 1;
            long last = (long)Math.Floor((to - e.Time) / length);
            for (long k = Math.Max(first, 0); k <= last; k++) dueEvents.Add((e.Time + k * length, e));
        }
        if (dueEvents.Count == 0) return;
        if (dueEvents.Count > 1) dueEvents.Sort(static (x, y) => x.Time.CompareTo(y.Time));
        var due = dueEvents.ToArray();
        foreach (var (_, e) in due)
        {
            if (!SceneObject.SendMessage(e.Function, e.Argument))
                WarnOnce("event " + e.Function, $"Animation event '{e.Function}' of clip '{clip.Name}' on '{Where}' has no receiver.");
            if (p.Generation != generation || !IsActiveAndEnabled) return;
        }
    }

    // ---- writing the pose ----------------------------------------------------------------------

    private void ApplyPose(AnimatorController c)
    {
        for (int l = 0; l < layers.Length; l++)
        {
            var p = layers[l];
            var layer = c.Layers[l];
            var clip = layer.States[p.State].Clip;
            if (clip is null) continue;
            float t = clip.LocalTime(p.Time);
            AnimationClip? prevClip = p.InTransition ? layer.States[p.PreviousState].Clip : null;
            float prevT = prevClip?.LocalTime(p.PreviousTime) ?? 0;
            float weight = p.InTransition && p.FadeDuration > 0 ? Math.Clamp(p.FadeElapsed / p.FadeDuration, 0f, 1f) : 1f;
            var sprites = clip.Sprites;
            for (int i = 0; i < sprites.Count; i++)
            {
                var track = sprites[i];
                if (Target(track.Path)?.SceneObject.GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = track.Sample(t);
            }
            var curves = clip.Curves;
            for (int i = 0; i < curves.Count; i++)
            {
                var curve = curves[i];
                var target = Target(curve.Path);
                if (target is null) continue;
                var value = curve.Sample(t);
                if (prevClip is not null && weight < 1f && FindCurve(prevClip, curve) is { } before)
                    value = Vector3.Lerp(before.Sample(prevT), value, weight);
                Write(target, curve, value);
            }
        }
    }

    private static AnimationCurve? FindCurve(AnimationClip clip, AnimationCurve like)
    {
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
            if (curves[i] is var c && c.Property == like.Property && c.Path == like.Path && c.Dimensions == like.Dimensions) return c;
        return null;
    }

    private static void Write(Transform target, AnimationCurve curve, Vector3 v)
    {
        switch (curve.Property)
        {
            case AnimatedProperty.Position:
                target.LocalPosition = curve.Dimensions == 3 ? v : new Vector3(v.X, v.Y, target.LocalPosition.Z);
                break;
            case AnimatedProperty.Scale:
                target.LocalScale = curve.Dimensions == 3 ? v : new Vector3(v.X, curve.Dimensions == 1 ? v.X : v.Y, target.LocalScale.Z);
                break;
            case AnimatedProperty.Rotation:
                target.LocalRotation = MathUtil.FromEuler(0, 0, v.X);
                break;
            case AnimatedProperty.Alpha:
                if (target.SceneObject.GetComponent<SpriteRenderer>() is { } sr) sr.Color = sr.Color with { A = v.X };
                break;
        }
    }

    /// <summary>The object a track's path names below the animator's object ("" is the object itself).</summary>
    private Transform? Target(string path)
    {
        if (path.Length == 0) return Transform;
        if (targets.TryGetValue(path, out var t) && SceneObject.IsAlive(t) && t.IsChildOf(Transform)) return t;
        t = Transform.Find(path);
        targets[path] = t;
        // a missing child is looked for again every frame, so the warning's text is made only the first time
        if (t is null && missingPaths.Add(path)) EngineRuntime.CurrentOrNull?.Log.Warning($"Animator on '{Where}': no child '{path}' to animate.");
        return t;
    }

    private string Where => SceneObject.IsAlive(SceneObject) ? SceneObject.Path : "(destroyed)";

    private void WarnOnce(string key, string text)
    {
        if (warned.Add(key)) EngineRuntime.CurrentOrNull?.Log.Warning(text);
    }

    internal override void EngineEnable()
    {
        if (wasEnabled) Rebuild(); // a re-enabled animator starts over, like a fresh one
        wasEnabled = true;
        EngineRuntime.CurrentOrNull?.Animation.Add(this);
    }

    internal override void EngineDisable() => EngineRuntime.CurrentOrNull?.Animation.Remove(this);
}
