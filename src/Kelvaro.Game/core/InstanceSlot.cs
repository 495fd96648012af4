using Kelvaro.Engine.Runtime;

/// <summary>
/// Where a class-wide <c>Instance</c> is kept: one value of type <typeparamref name="T"/> per running engine, so a new
/// engine (a test, a headless run) starts with none.
/// </summary>
internal static class InstanceSlot<T> where T : class
{
    public static T? Get() => ProcessState.Of(() => new Box()).Value;

    public static void Set(T? value) => ProcessState.Of(() => new Box()).Value = value;

    private sealed class Box
    {
        public T? Value;
    }
}
