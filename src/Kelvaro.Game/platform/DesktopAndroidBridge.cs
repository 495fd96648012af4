/*
 * Turns a send request into a clipboard copy in a fixed order of calls. The caller reads the
 * constants with GetStatic, makes an empty intent with NewObject, fills it through Call, and
 * passes it to "startActivity" on the object from GetCurrentActivity, which leads to Send. The
 * request's state lives in the intent; the bridge itself holds none. Any class, field or method
 * outside that path ends in a PlatformNotSupportedException.
 */
namespace Kelvaro.Platform;

/// <summary>
/// The desktop's stand-in for the Android runtime. It knows only the plain-text send request, which it
/// turns into "copy to the clipboard" with a short notice; everything else fails as on a platform
/// without the runtime.
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    private const string IntentClass = "android.content.Intent";

    public IntPtr FindClass(string className) => throw Missing(className);

    public IntPtr GetStaticFieldID(IntPtr classHandle, string name, string signature) => throw Missing("(handle)");

    public int GetStaticIntField(IntPtr classHandle, IntPtr fieldId) => throw Missing("(handle)");

    /// <summary>
    /// The action and extra keys handed out here must stay equal to the literals Send compares with
    /// and looks up.
    /// </summary>
    public object? GetStatic(string className, string field) => (className, field) switch
    {
        (IntentClass, "ACTION_SEND") => "android.intent.action.SEND",
        (IntentClass, "EXTRA_SUBJECT") => "android.intent.extra.SUBJECT",
        (IntentClass, "EXTRA_TEXT") => "android.intent.extra.TEXT",
        _ => throw Missing(className + "." + field),
    };

    public object NewObject(string className, params object?[] args) =>
        className == IntentClass && args.Length == 0 ? new DesktopIntent() : throw Missing(className);

    public object? Call(object target, string method, params object?[] args)
    {
        // Target type, method name and argument list must all match. A string pattern does not
        // match null, so "setAction" with a null argument falls to the default case and throws.
        switch (target, method, args)
        {
            case (DesktopIntent i, "setAction", [string action]):
                i.Action = action;
                return i;
            case (DesktopIntent i, "setType", [string type]):
                i.Type = type;
                return i;
            // Writing through the indexer lets a repeated key replace the earlier value. Like the
            // setters, it returns the intent, so the result can be used for the next call.
            case (DesktopIntent i, "putExtra", [string key, string value]):
                i.Extras[key] = value;
                return i;
            case (DesktopActivity, "startActivity", [DesktopIntent i]):
                Send(i);
                return null;
            default:
                throw new PlatformNotSupportedException($"The desktop cannot call '{method}' on {target.GetType().Name}.");
        }
    }

    public object GetCurrentActivity() => new DesktopActivity();

    private static void Send(DesktopIntent intent)
    {
        // Checked before the clipboard is touched: an intent whose action or type was never set
        // still holds null there and is refused.
        if (intent.Action != "android.intent.action.SEND" || intent.Type != "text/plain")
            throw new PlatformNotSupportedException($"The desktop can only send plain text, not '{intent.Action}' of type '{intent.Type}'.");
        intent.Extras.TryGetValue("android.intent.extra.SUBJECT", out var subject);
        intent.Extras.TryGetValue("android.intent.extra.TEXT", out var text);
        // Subject "Hi" with text "Look" copies "Hi", a line break and "Look"; without a subject
        // only the text is copied.
        App.SetClipboard(string.IsNullOrEmpty(subject) ? text ?? "" : subject + "\n" + text);
        App.ShowNotice("Copied to the clipboard: " + (subject ?? text ?? ""));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// </summary>
    private static PlatformNotSupportedException Missing(string what) =>
        new($"There is no Android runtime on the desktop ({what} is not available).");

    /// <summary>A send request being filled in.</summary>
    public sealed class DesktopIntent
    {
        public string? Action { get; set; }

        public string? Type { get; set; }

        public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
    }

    private sealed class DesktopActivity;
}
