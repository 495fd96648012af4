/// <summary>
/// Hops along its direction: whenever its animation is in the "jump" state of its first layer and it stands on the
/// ground, it pushes off, at most once a second. It eats the carrots it touches.
/// </summary>
public class Bunny : Enemy
{
    public const string JumpState = "jump";

    public const float JumpInterval = 1f;

    /// <summary>The push of a hop (x along the direction), a force over one physics step.</summary>
    public static readonly Vector2 JumpForce = new(50, 150);

    /// <summary>How long the green puff of a poisoned bunny stays.</summary>
    public const float PoisonPuffSeconds = 2f;

    private TimeTracker lastJump = null!;

    protected override void Awake() => lastJump = new TimeTracker();

    protected override void Start() => OnStart();

    protected override void FixedUpdate()
    {
        OnFixedUpdate();
        if (isJumping() && groundHitCheck is { isGrounded: true } && rb is { } body && body.Velocity.Y < 1) Jump();
    }

    public void Jump(string caller = "")
    {
        _ = caller;
        if (!isJumping() || groundHitCheck is not { isGrounded: true } || rb is null || !(lastJump.TotalSeconds > JumpInterval)) return;
        rb.AddForce(new Vector2(Direction.X * JumpForce.X, JumpForce.Y));
        lastJump.Reset();
        AudioService.Instance?.PlaySound(GameSounds.Jump, false);
    }

    public bool isJumping() => animator is not null && animator.GetCurrentStateName(0) == JumpState;

    /// <summary>From the poisoned animation: a puff where the bunny is.</summary>
    public void PoisonEaten()
    {
        if (SceneObject.IsAlive(explodeObject)) Factory.Instantiate(explodeObject, SceneObject, PoisonPuffSeconds);
    }

    /// <summary>From the poisoned animation: the end.</summary>
    public void DieByPoison() => Die();
}
