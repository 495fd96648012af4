using Kelvaro.Engine.Physics;

/// <summary>
/// A hostile creature: a 2D rigid body, a ground sensor and an optional mover. It is crushed by a heavy item or an
/// icicle falling on it (which counts a kill), poisoned by touching a mushroom, and passes through walls.
/// </summary>
public class Enemy : EntityBase
{
    public const string EnemyLayer = "Enemy";

    public const string WallLayer = "Wall";

    /// <summary>A heavy thing kills when it falls faster than this, in units per second.</summary>
    public const float CrushSpeed = 1f;

    /// <summary>... and when it is more than this far above the enemy.</summary>
    public const float CrushHeight = 0.5f;

    public const string PoisonedBool = "isPoisoned";

    public const string TurnToPlayerTrigger = "turn_to_player";

    protected Rigidbody2D? rb;

    protected GroundHitCheck? groundHitCheck;

    protected MoveScript? move;

    private int enemyLayer = -1;

    private int wallLayer = -1;

    /// <summary>The start step of every enemy; the spawner's direction turns it and its mover.</summary>
    public new void OnStart()
    {
        base.OnStart();
        rb = GetComponent<Rigidbody2D>();
        groundHitCheck = GetComponent<GroundHitCheck>();
        move = GetComponent<MoveScript>();
        enemyLayer = LayerMask.NameToLayer(EnemyLayer);
        wallLayer = LayerMask.NameToLayer(WallLayer);
        if (move is not null && Direction.X < 0) move.Speed *= Direction.X;
        if (Direction.X < 0) Flip();
    }

    /// <summary>The common physics step: enemies pass through walls.</summary>
    public void OnFixedUpdate()
    {
        if (enemyLayer >= 0 && wallLayer >= 0) Physics2D.IgnoreLayerCollision(enemyLayer, wallLayer, true);
    }

    /// <summary>A bunny touched a carrot: the carrot goes, the bunny chews and turns to the player.</summary>
    public void CarrotEaten(Prop carrot)
    {
        ArgumentNullException.ThrowIfNull(carrot);
        carrot.Die();
        AudioService.Instance?.PlaySound(GameSounds.EatChip, false);
        animator?.SetTrigger(TurnToPlayerTrigger);
    }

    public virtual void beforeDieByHeavyObject() { }

    public virtual void OnPoisonEaten() { }

    /// <summary>
    /// Crushed by a heavy item or an icicle coming down on it. Velocities here are those of the approach; an icicle's
    /// own last recorded velocity counts, since its body may already have been stopped.
    /// </summary>
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (IsDying || Crusher(collision) is not { } other) return;
        float vy = other.GetComponent<Icicle>() is { } icicle ? icicle.LastYVel : other.GetComponent<Rigidbody2D>()?.Velocity.Y ?? 0;
        if (!(vy < -CrushSpeed) || !(other.Transform.Position.Y - Transform.Position.Y > CrushHeight)) return;
        explodeObject = null;
        beforeDieByHeavyObject();
        Die();
        GameProgress.KilledEnemies++;
    }

    /// <summary>The object that may crush: the other collider's object, or the body it belongs to (an icicle's blade is a child).</summary>
    private static SceneObject? Crusher(Collision2D collision)
    {
        var own = collision.SceneObject;
        if (CanCrush(own)) return own;
        var body = collision.Rigidbody?.SceneObject;
        return body is not null && CanCrush(body) ? body : null;
    }

    private static bool CanCrush(SceneObject o) => o.GetComponent<HeavyItem>() is not null || o.CompareTag("icicle");

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Log.Info("enemy OnTriggerEnter2D!  other = " + other.Name);
        if (!other.CompareTag("mushroom")) return;
        animator?.SetBool(PoisonedBool, true);
        animator?.SetTrigger(TurnToPlayerTrigger);
        AudioService.Instance?.PlaySound(GameSounds.EatChip, false);
        SceneObject.Destroy(other.SceneObject);
        OnPoisonEaten();
    }
}
