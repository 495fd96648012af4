using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Desktop.Window;

/// <summary>What the engine is told when the window gains or loses focus.</summary>
internal static class WindowFocus
{
    /// <summary>
    /// Without focus the engine stops and the sound pauses, as a phone pauses a game in the background. Presses held when
    /// focus goes are cancelled: their release happens where the game cannot see it, and must not click whatever is under
    /// the mouse when focus comes back (<see cref="EngineRuntime.SetFocus"/>).
    /// </summary>
    public static void Apply(EngineRuntime rt, IAudioBackend audio, bool focused)
    {
        rt.SetFocus(focused);
        audio.SetSuspended(!focused);
    }
}
