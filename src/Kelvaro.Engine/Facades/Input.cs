using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Facades;

/// <summary>
/// Keys and the primary pointer of the current frame, as game code reads them. The machinery that
/// gathers them (raw input, fingers, gestures) is the <c>Kelvaro.Engine.InputSystem</c> namespace.
/// </summary>
public static class Input
{
    public static bool GetKeyDown(Key key) => EngineRuntime.Current.Input.GetKeyDown(key);

    public static bool GetKey(Key key) => EngineRuntime.Current.Input.GetKey(key);

    public static bool GetKeyUp(Key key) => EngineRuntime.Current.Input.GetKeyUp(key);

    /// <summary>A key that went down this frame, for the developers' shortcuts: false unless developer keys are on.</summary>
    public static bool GetDeveloperKeyDown(Key key)
    {
        var rt = EngineRuntime.Current;
        return rt.DeveloperKeys && rt.Input.GetKeyDown(key);
    }

    public static bool GetMouseButtonDown(int button) => EngineRuntime.Current.Input.GetMouseButtonDown(button);

    public static bool GetMouseButton(int button) => EngineRuntime.Current.Input.GetMouseButton(button);

    public static bool GetMouseButtonUp(int button) => EngineRuntime.Current.Input.GetMouseButtonUp(button);

    /// <summary>The pointer's screen position in pixels, origin bottom-left.</summary>
    public static Vector3 MousePosition => EngineRuntime.Current.Input.MousePosition;
}
