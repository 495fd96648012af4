namespace Kelvaro.Platform;

/// <summary>
/// The calls the game makes into the phone's Android runtime. On the desktop a stand-in answers the
/// few that make sense there and fails the others, which the game guards and logs.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>A handle for a class; fails when the runtime has no such class.</summary>
    IntPtr FindClass(string className);

    IntPtr GetStaticFieldID(IntPtr classHandle, string name, string signature);

    int GetStaticIntField(IntPtr classHandle, IntPtr fieldId);

    /// <summary>The value of a static field of a class, by name.</summary>
    object? GetStatic(string className, string field);

    /// <summary>A new object of the class, made with the arguments.</summary>
    object NewObject(string className, params object?[] args);

    /// <summary>Calls a method by name on an object made through this bridge.</summary>
    object? Call(object target, string method, params object?[] args);

    /// <summary>The engine's current activity (the static field "currentActivity" of its player class).</summary>
    object GetCurrentActivity();
}
