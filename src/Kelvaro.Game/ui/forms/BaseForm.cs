using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.UI;
using Kelvaro.GUI;

namespace Common.GUI;

/// <summary>
/// A screen other than the level itself: shown by switching its object on, hidden by switching it off;
/// in the Alpha appear mode it fades in through its canvas group, 0.05 per frame. Every form also grows
/// gently into place when it appears (<see cref="AppearSeconds"/>, unscaled), while its backdrop ("dim")
/// keeps covering the whole screen.
/// </summary>
public class BaseForm : Behaviour
{
    public enum AppearMode
    {
        Normal = 0,
        Alpha = 1,
        Animation = 2,
    }

    /// <summary>How long a form takes to grow from <see cref="AppearFrom"/> of its size to all of it.</summary>
    public const float AppearSeconds = 0.22f;

    public const float AppearFrom = 0.9f;

    /// <summary>The child that darkens what stands behind the form.</summary>
    public const string BackdropName = "dim";

    private CanvasGroup? canvasGroup;

    protected AppearMode appearMode = AppearMode.Normal;

    public bool Visible { get; private set; }

    private long openedInFrame = -1;

    private readonly ScaleOverride appearScale = new();

    private float appearing = -1;

    /// <summary>
    /// The form went from hidden to shown in this frame. A key press that opened it (the registry's back key) is
    /// still "down" when the form's own per-frame code runs later in the same frame, and must not close it again.
    /// </summary>
    protected bool OpenedThisFrame => openedInFrame == FrameNow;

    private static long FrameNow => EngineRuntime.CurrentOrNull?.Time.FrameCount ?? -2;

    /// <summary>The fade's canvas group, for tests and dumps.</summary>
    internal CanvasGroup? Group => canvasGroup;

    /// <summary>Whether the back key closes this form while it is in front (see <see cref="BackKey"/>).</summary>
    public virtual bool ClosesOnBack => false;

    /// <summary>The form is still growing into place.</summary>
    public bool Appearing => appearing >= 0;

    public virtual void Show() => ShowBase();

    /// <summary>The plain form's showing, for derived forms that skip their parents' steps.</summary>
    protected void ShowBase()
    {
        if (!Visible)
        {
            openedInFrame = FrameNow;
            appearing = 0;
        }
        Visible = true;
        SceneObject.SetActive(true);
        BackKey.Shown(this);
        StepAppearing(0);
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
        appearing = -1;
        appearScale.End(Transform);
        KeepBackdropCovering();
        BackKey.Hidden(this);
        SceneObject.SetActive(false);
    }

    protected override void LateUpdate() => StepAppearing(Ease.FrameSeconds);

    private void StepAppearing(float seconds)
    {
        if (appearing < 0) return;
        appearing += seconds;
        float t = appearing / AppearSeconds;
        if (t >= 1f)
        {
            appearing = -1;
            appearScale.End(Transform);
        }
        else
        {
            appearScale.Apply(Transform, Ease.Lerp(AppearFrom, 1f, Ease.OutBack(t)));
        }
        KeepBackdropCovering();
    }

    /// <summary>The backdrop undoes the form's own scale, so it covers the screen whatever size the form is drawn at.</summary>
    private void KeepBackdropCovering()
    {
        if (Transform.Find(BackdropName) is not { } dim) return;
        var s = Transform.LocalScale;
        if (s.X == 0 || s.Y == 0) return;
        dim.LocalScale = new Vector3(1f / s.X, 1f / s.Y, dim.LocalScale.Z);
    }
}
