using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;

namespace Kelvaro;

/// <summary>
/// What a snow ball shows besides its rules (<see cref="Ball"/> keeps those): a track in the snow and a little spray
/// behind it while it rolls fast enough to grow, a soft squash against the ground, a full-size ring that brightens as
/// the ball fills it and turns solid and warm (the child "full") the moment the ball is full, and a short shake of the
/// ring when a finger tries to drag the ball before that. It reads the ball, its body and the fingers; it writes only
/// its ring's look, its particles and its <see cref="PartLook"/>.
/// </summary>
public sealed class BallFeel : Behaviour
{
    /// <summary>World units rolled between two marks of the track.</summary>
    public float TrailSpacing = 0.12f;

    /// <summary>Spray flakes per world unit rolled.</summary>
    public float SprayPerUnit = 8f;

    /// <summary>Squash per unit/s of rolling speed, up to <see cref="MaxSquash"/>.</summary>
    public float SquashPerSpeed = 0.014f;

    public float MaxSquash = 0.05f;

    /// <summary>The ring's alpha when the ball has nearly filled it (it starts at the content's alpha).</summary>
    public float NearFullRingAlpha = 0.85f;

    /// <summary>The tint the dashed ring takes once the ball is full.</summary>
    public Color FullRingColor = new(1f, 0.84f, 0.42f);

    /// <summary>Seconds the solid ring takes to come in.</summary>
    public float FullSeconds = 0.3f;

    public float WobbleSeconds = 0.45f;

    /// <summary>World units the ring swings to each side at the start of a shake.</summary>
    public float WobbleDistance = 0.1f;

    public float WobbleSwings = 3f;

    /// <summary>Screen pixels a finger on the ball must move, slower than a swipe, to count as an attempt to drag it.</summary>
    public float DragAttemptPixels = 20f;

    private Ball? ball;
    private Rigidbody2D? body;
    private CircleCollider2D? circle;
    private PartLook? look;
    private ParticleSystem? trail;
    private ParticleSystem? spray;
    private Transform? ring;
    private SpriteRenderer? ringSprite;
    private Vector3 ringHome;
    private SpriteRenderer? full;
    private float restAlpha = 1f;
    private Color fullColor = Color.White;
    private FloatRange trailSize;
    private float initScale = 1f;
    private float trailDue;
    private float sprayDue;
    private float squash;
    private float wobbleLeft;
    private float fullIn;
    private Ball.Mode shownMode = Ball.Mode.Rollable;
    private Finger? touch;
    private bool touchWobbled;
    private GameManager? heard;

    /// <summary>How far the ball has grown towards its full size, 0..1.</summary>
    public float Progress { get; private set; }

    /// <summary>The ring is shaking now.</summary>
    public bool Wobbling => wobbleLeft > 0;

    /// <summary>The ring shows the ball full: warm, with the solid ring in.</summary>
    public bool ShowsFull => shownMode == Ball.Mode.Dragable;

    protected override void Awake()
    {
        ball = GetComponent<Ball>();
        body = GetComponent<Rigidbody2D>();
        circle = GetComponent<CircleCollider2D>();
        look = GetComponent<PartLook>();
        trail = Transform.Find("trail")?.SceneObject.GetComponent<ParticleSystem>();
        spray = Transform.Find("spray")?.SceneObject.GetComponent<ParticleSystem>();
        ring = Transform.Find("ballMaxSize");
        ringSprite = ring?.SceneObject.GetComponent<SpriteRenderer>();
        ringHome = ring?.LocalPosition ?? Vector3.Zero;
        if (ringSprite is not null) restAlpha = ringSprite.Color.A;
        full = ring?.Find("full")?.SceneObject.GetComponent<SpriteRenderer>();
        if (full is not null)
        {
            fullColor = full.Color;
            full.SceneObject.SetActive(false);
        }
        if (trail is not null) trailSize = trail.StartSize;
    }

    // the level controller is made before any part starts and lives as long as the level
    protected override void Start()
    {
        initScale = Transform.LocalScale.X;
        heard = GameManager.Instance;
        if (heard is not null) heard.rollStarted += OnRollStarted;
    }

    protected override void OnDestroy()
    {
        if (heard is not null) heard.rollStarted -= OnRollStarted;
    }

    /// <summary>A finger went down on a ball: when it is this one, that finger is watched for an attempt to drag.</summary>
    private void OnRollStarted(object? sender, EventArgs<SceneObject> args)
    {
        if (!ReferenceEquals(args.Value, SceneObject)) return;
        touch = null;
        foreach (var f in Gestures.Fingers)
            if (f.IsDown) touch = f;
        touchWobbled = false;
    }

    /// <summary>
    /// Whether a touch on a ball that is not full yet is an attempt to drag it: it moved at least
    /// <paramref name="minPixels"/>, its movement over the last swipe window stays below the swipe threshold (it is no
    /// flick), and it either went on longer than that window or has ended.
    /// </summary>
    public static bool IsDragAttempt(float movedPixels, float minPixels, float recentPixels, float swipeThreshold, float age,
        float swipeWindow, bool lifted) =>
        movedPixels >= minPixels && recentPixels < swipeThreshold && (lifted || age > swipeWindow);

    /// <summary>The share of the growth to full size: 0 at the start, 1 at full (1 / maxScale times the start).</summary>
    public static float GrowthProgress(float scale, float startScale, float maxScale)
    {
        if (startScale <= 0 || maxScale <= 0 || maxScale >= 1) return 1f;
        return Math.Clamp((scale / startScale - 1f) / (1f / maxScale - 1f), 0f, 1f);
    }

    protected override void Update()
    {
        if (ball is null) return;
        WatchTouch();
        float dt = Time.UnscaledDeltaTime;
        ShowMode(ball.CurrentMode, dt);
        Roll(Time.DeltaTime);
        Wobble(dt);
    }

    private void WatchTouch()
    {
        if (touch is null) return;
        bool lifted = touch.Up || !Gestures.Fingers.Contains(touch);
        if (ball!.CurrentMode == Ball.Mode.Rollable && !touchWobbled)
        {
            float moved = Vector2.Distance(touch.ScreenPosition, touch.StartScreenPosition);
            var settings = Gestures.Settings;
            if (IsDragAttempt(moved, DragAttemptPixels, touch.SwipeScaledDelta.Length(), settings.SwipeThreshold, touch.Age,
                    settings.SwipeWindow, lifted))
            {
                touchWobbled = true;
                wobbleLeft = WobbleSeconds;
            }
        }
        if (lifted) touch = null;
    }

    private void ShowMode(Ball.Mode mode, float dt)
    {
        if (mode != shownMode)
        {
            shownMode = mode;
            if (mode == Ball.Mode.Dragable)
            {
                fullIn = 0;
                if (ringSprite is not null) ringSprite.Color = FullRingColor with { A = ringSprite.Color.A };
                full?.SceneObject.SetActive(true);
            }
            else full?.SceneObject.SetActive(false);
        }
        if (mode == Ball.Mode.Rollable)
        {
            Progress = GrowthProgress(Transform.LocalScale.X, initScale, ball!.MaxScale);
            if (ringSprite is not null)
            {
                float a = wobbleLeft > 0 ? 1f : restAlpha + (NearFullRingAlpha - restAlpha) * Progress;
                ringSprite.Color = ringSprite.Color with { A = a };
            }
        }
        else Progress = 1f;
        if (full is not null && mode == Ball.Mode.Dragable && fullIn < 1f)
        {
            fullIn = FullSeconds <= 0 ? 1f : MathF.Min(1f, fullIn + dt / FullSeconds);
            float t = PartLook.Ease(fullIn);
            full.Color = fullColor with { A = fullColor.A * t };
            float s = 1.3f - 0.3f * t;
            full.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>The track, the spray and the squash, while the ball rolls fast on level ground as it does when it grows.</summary>
    private void Roll(float dt)
    {
        var v = body is not null && Component.IsAlive(body) ? body.Velocity : Vector2.Zero;
        bool rolling = ball!.CurrentMode == Ball.Mode.Rollable && !ApplicationService.Instance.GamePaused
                       && MathF.Abs(v.X) > 1 && MathF.Abs(v.Y) < 0.1f;
        float target = rolling ? MathF.Min(MaxSquash, MathF.Abs(v.X) * SquashPerSpeed) : 0f;
        squash += (target - squash) * MathF.Min(1f, dt * 12f);
        float radius = (circle?.Radius ?? 0.5f) * Transform.LossyScale.Y;
        look?.SetSquash(new Vector2(1f + squash, 1f - squash), squash * radius);
        if (!rolling || dt <= 0)
        {
            trailDue = sprayDue = 0;
            return;
        }
        float rolled = MathF.Abs(v.X) * dt;
        float back = -MathF.Sign(v.X);
        var foot = Transform.Position - new Vector3(0, radius, 0);
        if (trail is not null && TrailSpacing > 0)
        {
            trailDue += rolled / TrailSpacing;
            int n = (int)trailDue;
            trailDue -= n;
            float grown = Transform.LocalScale.X / initScale;
            trail.StartSize = new FloatRange(trailSize.Min * grown, trailSize.Max * grown);
            Emit(trail, foot - new Vector3(0, 0.05f, 0), Vector2.UnitY, n); // pressed into the snow, just under its surface
        }
        if (spray is not null)
        {
            sprayDue += rolled * SprayPerUnit;
            int n = (int)sprayDue;
            sprayDue -= n;
            Emit(spray, foot + new Vector3(back * radius * 0.55f, 0.06f, 0), new Vector2(back * 0.9f, 1f), n);
        }
    }

    private static void Emit(ParticleSystem ps, Vector3 at, Vector2 direction, int count)
    {
        if (count <= 0) return;
        ps.Transform.Position = at;
        ps.Transform.Rotation = Quaternion.Identity;
        ps.Direction = direction;
        ps.Emit(count);
    }

    private void Wobble(float dt)
    {
        if (ring is null) return;
        if (wobbleLeft <= 0)
        {
            ring.LocalPosition = ringHome;
            return;
        }
        wobbleLeft = MathF.Max(0, wobbleLeft - dt);
        float t = WobbleSeconds <= 0 ? 1f : 1f - wobbleLeft / WobbleSeconds;
        float dx = WobbleDistance * MathF.Sin(2f * MathF.PI * WobbleSwings * t) * (1f - t);
        ring.Position = Transform.TransformPoint(ringHome) + new Vector3(dx, 0, 0);
    }
}
