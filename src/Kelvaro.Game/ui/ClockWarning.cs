using Kelvaro.Engine.UI;

namespace Kelvaro.GUI;

/// <summary>
/// The HUD's clock in its last seconds: red while the level's time left is at most <see cref="WarningSeconds"/>,
/// and a short swell with every clock sound, so the tick is seen as well as heard. It reads the level controller's
/// clock and changes nothing in it; a new level starts with its own display, in the text's own colour.
/// </summary>
public sealed class ClockWarning : Behaviour
{
    public float WarningSeconds = 10;

    public Color WarningColor = new(0.94f, 0.22f, 0.2f);

    /// <summary>The text's scale at the top of a swell.</summary>
    public float PulseScale = 1.18f;

    /// <summary>Unscaled seconds a swell takes to settle, so it also plays behind a form that stops the engine's time.</summary>
    public float PulseSeconds = 0.4f;

    private Text? text;
    private Color calm;
    private Vector3 baseScale;
    private float pulseLeft;
    private GameManager? heard;

    /// <summary>Whether the clock shows its warning now.</summary>
    public bool Warning { get; private set; }

    protected override void Awake()
    {
        text = GetComponent<Text>();
        if (text is not null) calm = text.Color;
        baseScale = Transform.LocalScale;
    }

    // the level controller is made before the display starts and lives as long as the level
    protected override void Start()
    {
        heard = GameManager.Instance;
        if (heard is not null) heard.ClockSounded += OnClockSounded;
    }

    protected override void OnDestroy()
    {
        if (heard is not null) heard.ClockSounded -= OnClockSounded;
    }

    private void OnClockSounded() => pulseLeft = PulseSeconds;

    /// <summary>The scale of a swell with <paramref name="left"/> of its <paramref name="seconds"/> to go: up at once, then easing back to 1.</summary>
    public static float Swell(float left, float seconds, float top)
    {
        if (seconds <= 0 || left <= 0) return 1f;
        float t = MathF.Min(1f, left / seconds);
        return 1f + (top - 1f) * t * t;
    }

    protected override void Update()
    {
        Warning = heard?.Statistics is { } s && s.TimeLeft <= WarningSeconds;
        if (text is not null) text.Color = Warning ? WarningColor : calm;
        pulseLeft = MathF.Max(0, pulseLeft - Time.UnscaledDeltaTime);
        float k = Swell(pulseLeft, PulseSeconds, PulseScale);
        Transform.LocalScale = new Vector3(baseScale.X * k, baseScale.Y * k, baseScale.Z);
    }
}
