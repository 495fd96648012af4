using Commons.Effects;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Content;

/// <summary>
/// Grows where it hangs, unlocks, melts one stage a tap (its sprites), and falls when the last stage shows: its body
/// turns dynamic and its tap collider goes off. One second after it started to fall it asks for a replacement and
/// shrinks away with its second scaler. Enemies it lands on are crushed by its last recorded velocity.
/// </summary>
public class Icicle : SpawnerChild, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static new IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.Child(ArrowName),
    ];

    public const string ArrowName = "arrow";

    /// <summary>Seconds after the fall when the replacement is asked for.</summary>
    public const float RespawnAfter = 1f;

    /// <summary>The sound of an icicle breaking loose.</summary>
    public const string FallSound = "icicle_fall";

    private SpriteSwitcher? sw;

    /// <summary>The body's vertical velocity in the last frame, before a collision changed it.</summary>
    public float LastYVel;

    private Rigidbody2D? rb;

    private SceneObject? arrow;

    private TimeTracker trSinceAllShown = null!;

    private Scaler? downScaler;

    /// <summary>Raised when the icicle starts to fall.</summary>
    public event EventHandler<EventArgs<SceneObject>>? OnFall;

    /// <summary>Whether it has fallen (its body no longer held in place).</summary>
    public bool IsFalling => rb is { BodyType: RigidbodyType2D.Dynamic };

    protected override void Awake()
    {
        trSinceAllShown = new TimeTracker();
        arrow = Transform.Find(ArrowName)?.SceneObject;
        arrow?.SetActive(false);
    }

    protected override void Start()
    {
        Transform.LocalScale = new Vector3(0.1f, 0.1f, 1);
        sw = GetComponent<SpriteSwitcher>();
        rb = GetComponent<Rigidbody2D>();
        var scalers = GetComponents<Scaler>();
        if (scalers.Length > 1)
        {
            downScaler = scalers[1];
            downScaler.Enabled = false;
        }
    }

    /// <summary>Shows the next melting stage; at the last one the icicle falls.</summary>
    public override void OnTapped()
    {
        if (sw is null) return;
        sw.ShowNext();
        // at or past the last stage (the developers' Space key can step past it without a fall)
        if (sw.CurrentIndex + 1 >= sw.Sprites.Length) Fall();
    }

    public void Fall()
    {
        if (IsFalling) return;
        trSinceAllShown.Reset();
        if (rb is not null) rb.IsKinematic = false;
        if (GetComponent<Collider2D>() is { } tapCollider) tapCollider.Enabled = false;
        AudioService.Instance?.PlaySound(FallSound, false);
        OnFall?.Invoke(this, new EventArgs<SceneObject>(SceneObject));
    }

    protected override void Update()
    {
        if (IsFalling && Transform.LocalScale.X <= 0)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (Input.GetDeveloperKeyDown(Key.Space)) sw?.ShowNext();
        if (rb is not null) LastYVel = rb.Velocity.Y;
        OnUpdate();
    }

    public override bool ShallRespawn() => trSinceAllShown.TotalSeconds > RespawnAfter && !respawned && IsFalling;

    public override void OnRespawned()
    {
        if (downScaler is null) return;
        if (GetComponent<Scaler>() is { } up) up.Enabled = false;
        downScaler.Enabled = true;
    }

    public void ShowArrow(bool show) => arrow?.SetActive(show);
}
