using Commons;
using Kelvaro.Engine.Content;
using Commons.Effects;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;

/// <summary>
/// A snow ball: swiped, it rolls and grows while it rolls fast on level ground; at its full size it
/// chimes, stops rolling freely and becomes draggable; snapped onto a snowman it is still for good.
/// </summary>
public class Ball : Behaviour, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.Descendant("ballMaxSize", typeof(AlphaChanger)),
        ContentNeed.Beside(typeof(Rigidbody2D)),
    ];

    public enum Mode
    {
        Rollable = 0,
        Dragable = 1,
        Still = 2,
    }

    public enum Size
    {
        Small = 0,
        Medium = 1,
        Big = 2,
    }

    private Vector3 dragValue;

    private Rigidbody2D? rb;

    public bool isRolled;

    private Mode mode = Mode.Rollable;

    public Size size = Size.Big;

    private SceneObject? ballMaxSize;

    public float MaxScale = 0.8f;

    private Vector3 initScale;

    public event EventHandler<EventArgs<Mode>>? StateChanged;

    // made when the component is created in a running scene (Awake), not when content is merely loaded
    private TimeTracker trRollSound = null!;

    /// <summary>Every write raises <see cref="StateChanged"/>, also when the mode does not change.</summary>
    public Mode CurrentMode
    {
        get => mode;
        set
        {
            mode = value;
            StateChanged?.Invoke(this, new EventArgs<Mode>(value));
        }
    }

    protected override void Awake() => trRollSound = new TimeTracker();

    protected override void OnEnable()
    {
        ballMaxSize = SceneObject.GetChildByName("ballMaxSize");
        if (ballMaxSize?.GetComponent<AlphaChanger>() is { } fade) fade.Enabled = false;
        rb = GetComponent<Rigidbody2D>();
        MaxScale = size switch
        {
            Size.Small => 0.9f,
            Size.Medium => 0.7f,
            Size.Big => 0.7f,
            _ => MaxScale,
        };
    }

    protected override void Start() => initScale = Transform.LocalScale;

    protected override void Update()
    {
        if (ballMaxSize is null) return;
        var s = Transform.LocalScale;
        ballMaxSize.Transform.LocalScale = new Vector3(1f / (s.X / initScale.X), 1f / (s.Y / initScale.Y), 1);
        if (mode == Mode.Dragable && ballMaxSize.GetComponent<AlphaChanger>() is { Enabled: true } fade
            && ballMaxSize.GetComponent<SpriteRenderer>() is { } sr && sr.Color.A >= 1)
        {
            fade.Enabled = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (ApplicationService.Instance.GamePaused || rb is null) return;
        if (mode == Mode.Rollable)
        {
            if (dragValue.X != 0)
            {
                rb.AddForce(new Vector2(dragValue.X * 25, 0));
                dragValue = Defines.Vector3Zero;
            }
            var v = rb.Velocity;
            if (MathF.Abs(v.X) > 1 && MathF.Abs(v.Y) < 0.1f)
            {
                var s = Transform.LocalScale;
                float grow = MathF.Abs(v.X) / 500f;
                Transform.LocalScale = new Vector3(s.X + grow, s.Y + grow, s.Z);
                if (trRollSound.TotalSeconds > 0.8)
                {
                    trRollSound.Reset();
                    if (Component.IsAlive(AudioService.AudioSourceSoundExtra))
                    {
                        float volume = MathF.Abs(v.X) / 10f;
                        AudioService.AudioSourceSoundExtra.Volume = volume;
                        Log.Info("Set roll snd volume =  " + volume.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    }
                    AudioService.Instance?.PlaySound("snow_roll", true);
                }
            }
        }
        if (mode == Mode.Rollable && ballMaxSize is not null && ballMaxSize.Transform.LocalScale.X <= MaxScale)
        {
            AudioService.Instance?.PlaySound("magic_short", false);
            if (ballMaxSize.GetComponent<AlphaChanger>() is { } fade) fade.Enabled = true;
            rb.AngularDrag = 50;
            rb.LinearDrag = 1;
            CurrentMode = Mode.Dragable;
            Transform.LocalRotation = Quaternion.Identity;
            rb.Constraints |= RigidbodyConstraints2D.FreezeRotation;
        }
    }

    /// <summary>A swipe of the finger that went down on this ball: one push per touch, only while rollable.</summary>
    public void OnFingerSwipe(Kelvaro.Engine.InputSystem.Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        if (mode != Mode.Rollable || !isRolled) return;
        dragValue = new Vector3(finger.SwipeScaledDelta.X / 10f, finger.SwipeScaledDelta.Y / 10f, 0);
        isRolled = false;
    }

    /// <summary>The ball was snapped onto its placeholder: it is still and its size marker goes.</summary>
    public void OnSnapped()
    {
        CurrentMode = Mode.Still;
        if (ballMaxSize?.GetComponent<SpriteRenderer>() is { } sr) sr.Enabled = false;
    }
}
