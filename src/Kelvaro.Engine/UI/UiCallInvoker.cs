using System.Globalization;
using System.Reflection;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>
/// Runs the calls a widget's content names. The operation is looked up by name among the public operations of each
/// component of the target that the registry lists (<see cref="Content.ComponentRegistry.Operations(Type)"/>: the game's,
/// never the engine's own members): one taking no argument, or one string, int, float or bool argument.
/// Content never names a type, so nothing but the target's own components can be reached; besides
/// them, "SetActive" with a bool switches the target object itself.
/// </summary>
internal static class UiCallInvoker
{

    /// <summary>Calls <paramref name="call"/> for <paramref name="source"/>; <paramref name="value"/> is a toggle's new state.</summary>
    public static void Invoke(UiCall call, Selectable source, bool? value)
    {
        if (call is null || string.IsNullOrEmpty(call.Method)) return;
        var target = call.Target;
        if (!SceneObject.IsAlive(target))
        {
            Warn($"{source.GetType().Name} on '{source.SceneObject.Path}' calls '{call.Method}' on an object that does not exist.");
            return;
        }
        bool any = false;
        var registry = EngineRuntime.CurrentOrNull?.Content.Registry;
        foreach (var c in target.Components.ToArray())
        {
            if (!Component.IsAlive(c) || registry is null) continue;
            var (method, args) = Pick(registry, c.GetType(), call.Method, call.Argument, value);
            if (method is null) continue;
            any = true;
            Run(source, call.Method, () => method.Invoke(c, args));
        }
        if (!any && call.Method == "SetActive" && TryArgument(typeof(bool), call.Argument, value, out var active))
        {
            // The object's own switch, so content can show and hide objects without a component for it.
            Run(source, call.Method, () => target.SetActive((bool)active!));
            return;
        }
        if (!any)
            Warn($"{source.GetType().Name} on '{source.SceneObject.Path}': no component of '{target.Path}' has a public operation '{call.Method}' taking {ArgumentText(call.Argument, value)}.");
    }

    /// <summary>Runs game code for a widget with the engine's error handling.</summary>
    public static void Run(Selectable source, string what, Action action)
    {
        if (source.SceneObject.Lifecycle is { } lc) lc.Call(source, what, action);
        else action();
    }

    /// <summary>Whether some component of <paramref name="target"/> has an operation that <paramref name="call"/> can reach.</summary>
    internal static bool CanReach(Content.ComponentRegistry registry, SceneObject target, UiCall call, bool? value) =>
        (call.Method == "SetActive" && TryArgument(typeof(bool), call.Argument, value, out _))
        || target.Components.Any(c => Pick(registry, c.GetType(), call.Method, call.Argument, value).Method is not null);

    private static (MethodInfo? Method, object?[]? Args) Pick(Content.ComponentRegistry registry, Type type, string name, string? argument, bool? value)
    {
        var methods = registry.Operations(type, name).Where(m => m.GetParameters() is var ps && (ps.Length == 0 || IsSupported(ps[0].ParameterType))).ToArray();
        if (methods.Length == 0) return (null, null);
        MethodInfo? noArg = null;
        bool wantsArgument = value is not null || !string.IsNullOrEmpty(argument);
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                noArg ??= m;
                continue;
            }
            if (wantsArgument && TryArgument(ps[0].ParameterType, argument, value, out var arg)) return (m, [arg]);
        }
        if (noArg is not null) return (noArg, null);
        // An empty argument still reaches an operation that takes a string.
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) return (m, [argument ?? ""]);
        }
        return (null, null);
    }

    private static bool TryArgument(Type t, string? argument, bool? value, out object? arg)
    {
        arg = null;
        if (value is bool v && t == typeof(bool))
        {
            arg = v;
            return true;
        }
        if (string.IsNullOrEmpty(argument)) return false;
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(string)) arg = argument;
        else if (t == typeof(int) && int.TryParse(argument, NumberStyles.Integer, inv, out int i)) arg = i;
        else if (t == typeof(float) && float.TryParse(argument, NumberStyles.Float, inv, out float f)) arg = f;
        else if (t == typeof(bool) && bool.TryParse(argument, out bool b)) arg = b;
        return arg is not null;
    }

    private static bool IsSupported(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool);

    private static string ArgumentText(string? argument, bool? value) =>
        value is not null ? "no argument or a bool" : string.IsNullOrEmpty(argument) ? "no argument" : $"no argument or the argument '{argument}'";

    private static void Warn(string text) => EngineRuntime.CurrentOrNull?.Log.Warning(text);
}
