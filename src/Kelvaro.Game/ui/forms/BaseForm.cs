using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.UI;

namespace Common.GUI;

/// <summary>
/// A screen other than the level itself: shown by switching its object on, hidden by switching it off;
/// in the Alpha appear mode it fades in through its canvas group, 0.05 per frame.
/// </summary>
public class BaseForm : Behaviour
{
    public enum AppearMode
    {
        Normal = 0,
        Alpha = 1,
        Animation = 2,
    }

    private CanvasGroup? canvasGroup;

    protected AppearMode appearMode = AppearMode.Normal;

    public bool Visible { get; private set; }

    private long openedInFrame = -1;

    /// <summary>
    /// The form went from hidden to shown in this frame. A key press that opened it (the registry's back key) is
    /// still "down" when the form's own per-frame code runs later in the same frame, and must not close it again.
    /// </summary>
    protected bool OpenedThisFrame => openedInFrame == FrameNow;

    private static long FrameNow => EngineRuntime.CurrentOrNull?.Time.FrameCount ?? -2;

    /// <summary>The fade's canvas group, for tests and dumps.</summary>
    internal CanvasGroup? Group => canvasGroup;

    public virtual void Show() => ShowBase();

    /// <summary>The plain form's showing, for derived forms that skip their parents' steps.</summary>
    protected void ShowBase()
    {
        if (!Visible) openedInFrame = FrameNow;
        Visible = true;
        SceneObject.SetActive(true);
        if (appearMode != AppearMode.Alpha) return;
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is not null) canvasGroup.Alpha = 0;
    }

    /// <summary>The per-frame fade step; not scaled by frame time, so it also runs while the engine's time is stopped.</summary>
    public virtual void OnUpdate()
    {
        if (Visible && appearMode == AppearMode.Alpha && canvasGroup is not null && canvasGroup.Alpha < 1)
            canvasGroup.Alpha += 0.05f;
    }

    public virtual void Hide() => HideBase();

    /// <summary>The plain form's hiding, for derived forms that skip their parents' steps.</summary>
    protected void HideBase()
    {
        if (Visible && appearMode == AppearMode.Alpha && canvasGroup is not null) canvasGroup.Alpha = 0;
        Visible = false;
        SceneObject.SetActive(false);
    }
}
