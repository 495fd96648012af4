namespace Kelvaro.Engine.Runtime;

/// <summary>
/// Class-wide state of the game that lives for the whole run (services reached through Instance,
/// switches, counters). It belongs to the running engine, so a new engine starts from a clean slate.
/// </summary>
public sealed class ProcessState
{
    private readonly Dictionary<Type, object> values = new();

    /// <summary>The run's one object of type T, made on first use.</summary>
    public T Get<T>(Func<T> make) where T : class
    {
        if (values.TryGetValue(typeof(T), out var v)) return (T)v;
        var made = make();
        values[typeof(T)] = made;
        return made;
    }

    public static T Of<T>(Func<T> make) where T : class => EngineRuntime.Current.Statics.Get(make);

    internal void Clear() => values.Clear();
}
