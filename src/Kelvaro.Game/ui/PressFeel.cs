using Kelvaro.Engine.UI;

namespace Kelvaro.GUI;

/// <summary>
/// How a press on a button or toggle feels: the "click" sound as the press lands, the widget squashed while it is held
/// and springing back when it is let go. It runs in unscaled time, so it works while a pausing form has stopped the game.
/// </summary>
public sealed class PressFeel : Behaviour
{
    /// <summary>The scale of a held widget.</summary>
    public const float HeldScale = 0.92f;

    /// <summary>How long the squash takes to close, and the spring back to open.</summary>
    public const float DownSeconds = 0.06f;

    public const float UpSeconds = 0.2f;

    private readonly ScaleOverride scale = new();
    private Selectable? widget;
    private bool held;
    private float squash = 1f;
    private float releasedFrom = 1f;
    private float sinceRelease = -1f;

    /// <summary>The widget's squash now: 1 at rest, <see cref="HeldScale"/> while held.</summary>
    public float Squash => squash;

    protected override void Awake() => widget = GetComponent<Selectable>();

    protected override void Update()
    {
        bool pressed = widget is { IsPressed: true };
        if (pressed && !held) AudioService.Instance?.PlaySound(GameSounds.Click, false);
        if (!pressed && held)
        {
            releasedFrom = squash;
            sinceRelease = 0f;
        }
        held = pressed;
        float dt = Ease.FrameSeconds;
        if (pressed)
        {
            sinceRelease = -1f;
            squash = Math.Max(HeldScale, squash - (1f - HeldScale) * dt / DownSeconds);
        }
        else if (sinceRelease >= 0f)
        {
            sinceRelease += dt;
            float t = sinceRelease / UpSeconds;
            squash = t >= 1f ? 1f : Ease.Lerp(releasedFrom, 1f, Ease.OutBack(t, 2.2f));
            if (t >= 1f) sinceRelease = -1f;
        }
        if (squash == 1f && !pressed) scale.End(Transform);
        else scale.Apply(Transform, squash);
    }

    protected override void OnDisable()
    {
        held = false;
        squash = 1f;
        sinceRelease = -1f;
        scale.End(Transform);
    }
}
