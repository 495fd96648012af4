using Commons;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Rendering;

/// <summary>
/// What every creature and prop of a level shares: facing and flipping, the walking direction a spawner gives,
/// a table of named animation states, the visibility test against the main camera, and death (a log line, an
/// optional explosion with coloured particles, an optional ghost, removal and a death sound).
/// </summary>
public class EntityBase : Behaviour
{
    /// <summary>The numeric animation state identifiers; 3, 6, 7 and 8 are not used.</summary>
    public static class States
    {
        public const int WalkState = 0;
        public const int FightState = 1;
        public const int DistanceFightState = 2;
        public const int JumpState = 4;
        public const int DieState = 9;
        public const int TurnState = 5;
        public const int Idle1 = 10;
        public const int Idle2 = 11;
        public const int Idle3 = 12;
    }

    /// <summary>How long a ghost floats before it goes.</summary>
    public const float GhostSeconds = 3f;

    /// <summary>The longest an explosion lives, whatever <see cref="DestroyExplosionAfter"/> says.</summary>
    public const float ExplosionMaxSeconds = 5f;

    private readonly List<string> killingTags = new();

    [ContentField]
    protected SceneObject? explodeObject;

    protected SpriteRenderer? spriteRenderer;

    public string? DeathSound;

    public Color ExplodePartsColor = Color.White;

    protected AnimSwitcher? animSwitcher;

    private bool facingLeft;

    public Vector2 Direction;

    [ContentField]
    protected SceneObject? ghostTemplate;

    protected Animator? animator;

    public float DestroyExplosionAfter = 1;

    // Die ends the entity once: a second crush or poison in the same frame leaves no second ghost or sound.
    private bool dead;

    protected DebugSettings DebugSettings => ApplicationService.Instance.DebugSettings;

    protected GameProgress GameProgress => ApplicationService.Instance.GameProgress;

    /// <summary>The switcher's current state; -1 before <see cref="OnStart"/>.</summary>
    protected int CurrentState => animSwitcher?.CurrentState ?? -1;

    /// <summary>Whether <see cref="Die"/> has run; the object goes at the end of that frame.</summary>
    public bool IsDying => dead;

    internal SceneObject? ExplodeObject => explodeObject;

    internal SceneObject? GhostTemplate => ghostTemplate;

    internal AnimSwitcher? Switcher => animSwitcher;

    internal bool FacingLeft => facingLeft;

    /// <summary>Takes the sprite renderer and the animation controller and makes the switcher; subclasses call it when they start.</summary>
    public virtual void OnStart()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        animator = GetComponent<Animator>();
        animSwitcher = new AnimSwitcher(this, animator);
    }

    public void SetAnimatedState(int state)
    {
        if (animSwitcher is null) throw new InvalidOperationException($"{this} has no animation states before it starts.");
        animSwitcher.SetAnimatedState(state);
    }

    public void AddAnimatedState(int stateID, string name, bool isIdle, bool stopsVelocity)
    {
        if (animSwitcher is null) throw new InvalidOperationException($"{this} has no animation states before it starts.");
        animSwitcher.AddAnimatedState(stateID, name);
        if (isIdle) animSwitcher.AddIdle(stateID, stopsVelocity);
    }

    public bool ContainsState(int state) => animSwitcher?.ContainsState(state) ?? false;

    public virtual bool CanFlipWalking() => IsIdle();

    public virtual bool IsIdle() => animSwitcher is not null && animSwitcher.IsIdle();

    /// <summary>Turns about: faces the other way, walks the other way, and mirrors the object.</summary>
    public virtual void Flip()
    {
        facingLeft = !facingLeft;
        Direction = facingLeft ? new Vector2(-1, 0) : new Vector2(1, 0);
        var s = Transform.LocalScale;
        Transform.LocalScale = s with { X = -s.X };
    }

    public Vector2 GetMoveDirectionFromFacing() => facingLeft ? new Vector2(-1, 0) : new Vector2(1, 0);

    /// <summary>Whether the sprite lies at least partly in the main camera's view (false before <see cref="OnStart"/>).</summary>
    public bool IsShownByCamera() =>
        spriteRenderer is not null && Camera.Main is { } cam && SceneObjectExtensions.IsVisibleFrom(spriteRenderer, cam);

    /// <summary>Ends the entity: log line, explosion, ghost, removal at the end of the frame, death sound.</summary>
    public void Die()
    {
        if (dead) return;
        dead = true;
        Log.Info("Die " + Name);
        if (SceneObject.IsAlive(explodeObject))
        {
            var explosion = InstantiateExplosion(GetExplodePosition(), null, "");
            if (explosion is not null)
            {
                SceneObject.Destroy(explosion, DestroyExplosionAfter);
                if (explosion.GetComponent<ParticleSystem>() is { } particles) particles.StartColor = ExplodePartsColor;
            }
        }
        if (SceneObject.IsAlive(ghostTemplate))
        {
            var ghost = SceneObject.Instantiate(ghostTemplate, Transform.Position, Quaternion.Identity);
            SceneObject.Destroy(ghost, GhostSeconds);
            ghost.Transform.LocalScale = Transform.LocalScale;
        }
        SceneObject.Destroy(SceneObject);
        AudioService.Instance?.PlaySound(DeathSound, false);
    }

    public SceneObject? InstantiateExplosion(SceneObject? explosion, string? sound) =>
        InstantiateExplosion(GetExplodePosition(), explosion, sound);

    /// <summary>A copy of <paramref name="explosion"/> (or of the entity's own) at the point, gone after at most 5 seconds.</summary>
    public SceneObject? InstantiateExplosion(Vector2 pos, SceneObject? explosion, string? sound)
    {
        explosion ??= explodeObject;
        if (!SceneObject.IsAlive(explosion)) return null;
        if (!string.IsNullOrEmpty(sound)) AudioService.Instance?.PlaySound(sound, false);
        return Factory.Instantiate(explosion, new Vector3(pos.X, pos.Y, 0), ExplosionMaxSeconds);
    }

    public virtual Vector2 GetExplodePosition()
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    public void AddHarmingTag(string tag) => killingTags.Add(tag);

    public bool IsHarmedBy(string tag) => killingTags.Contains(tag, StringComparer.Ordinal);
}
