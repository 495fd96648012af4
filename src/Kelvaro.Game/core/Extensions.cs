namespace Commons;

public static class Extensions
{
    /// <summary>Calls <paramref name="action"/> with each element in order; a failure stops the walk and passes on.</summary>
    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in source) action(item);
    }
}
