using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.GUI;

namespace Common.GUI;

/// <summary>
/// One press of the back key (Escape) does one thing. The form shown last among those on screen takes it when it
/// closes on the back key; a press no such form takes goes to the screen's own handling (the pause form in a level,
/// the quit question in the main menu). Who asks first within the frame does not matter, and while the scene is
/// changing nobody gets the key.
/// </summary>
internal static class BackKey
{
    private static State S => ProcessState.Of(() => new State());

    /// <summary>A form was shown: it is now in front of the others.</summary>
    public static void Shown(BaseForm form)
    {
        var shown = S.Shown;
        shown.Remove(form);
        shown.Add(form);
    }

    public static void Hidden(BaseForm form) => S.Shown.Remove(form);

    /// <summary>The back key went down this frame and <paramref name="form"/>, in front, takes it.</summary>
    public static bool TakeFor(BaseForm form)
    {
        if (!Pressed() || !ReferenceEquals(Front(), form) || !form.ClosesOnBack) return false;
        Take();
        return true;
    }

    /// <summary>The back key went down this frame and no form in front takes it: the screen's own handling gets it.</summary>
    public static bool TakeForScreen()
    {
        if (!Pressed() || Front() is { ClosesOnBack: true }) return false;
        Take();
        return true;
    }

    /// <summary>The form in front, or null: the visible form shown last.</summary>
    public static BaseForm? Front()
    {
        var shown = S.Shown;
        shown.RemoveAll(f => !Component.IsAlive(f) || !f.Visible || !f.SceneObject.ActiveInHierarchy);
        return shown.Count == 0 ? null : shown[^1];
    }

    private static bool Pressed() => Input.GetKeyDown(Key.Escape) && S.TakenInFrame != Time.FrameCount && !SceneFader.Busy;

    private static void Take() => S.TakenInFrame = Time.FrameCount;

    private sealed class State
    {
        public readonly List<BaseForm> Shown = new();
        public long TakenInFrame = -1;
    }
}
