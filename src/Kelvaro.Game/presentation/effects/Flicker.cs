using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.UI;

namespace Commons.Effects;

/// <summary>Blinks a sprite or a text in wall-clock time while enabled, optionally switching itself off after a while.</summary>
public sealed class Flicker : Behaviour
{
    // made when the component wakes in a running scene: a stopwatch reads the engine's clock, which content loading
    // (kelvaro check) does not have
    private TimeTracker flickerTracker = null!;
    private TimeTracker enabledTracker = null!;
    private SpriteRenderer? sr;

    public float AutoDisableTimeLength;

    public float OffSeconds = 0.1f;

    public float OnSeconds = 0.5f;

    private Text? txt;

    public bool isEnabled;

    public event EventHandler<EventArgs>? EnabledChanged;

    /// <summary>Setting it (to either value) raises <see cref="EnabledChanged"/>; true restarts the auto switch-off.</summary>
    public new bool Enabled
    {
        get => isEnabled;
        set
        {
            isEnabled = value;
            if (value) enabledTracker?.Reset(); // before it wakes there is nothing to restart
            EnabledChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    protected override void Awake()
    {
        flickerTracker = new TimeTracker();
        enabledTracker = new TimeTracker();
    }

    protected override void Start()
    {
        sr = GetComponent<SpriteRenderer>();
        if (sr is null) txt = GetComponent<Text>();
    }

    protected override void Update()
    {
        if (!isEnabled)
        {
            SetShown(true);
            return;
        }
        if (AutoDisableTimeLength > 0 && enabledTracker.TotalSeconds > AutoDisableTimeLength)
        {
            Enabled = false;
            SetShown(true);
            return;
        }
        bool shown = Shown;
        if (flickerTracker.TotalSeconds >= (shown ? OnSeconds : OffSeconds))
        {
            flickerTracker.Reset();
            SetShown(!shown);
        }
    }

    private bool Shown => sr is not null ? sr.Enabled : txt?.Enabled ?? true;

    private void SetShown(bool shown)
    {
        if (sr is not null) sr.Enabled = shown;
        else if (txt is not null) txt.Enabled = shown;
    }
}
