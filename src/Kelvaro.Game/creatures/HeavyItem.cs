using Commons;
using Commons.Effects;
using Kelvaro.Engine.Physics;

/// <summary>
/// A stone or an ice block that the player drags and lets fall on creatures. It hears its own landings (a fall
/// faster than 4 units per second that ends), plays the landing sound, and with <see cref="dieOnFall"/> wears
/// through its sprites and breaks on the landing after the last one.
/// </summary>
public class HeavyItem : EntityBase
{
    /// <summary>Falling faster than this (units per second, downwards) counts as falling.</summary>
    public const float FallingSpeed = 4f;

    /// <summary>The offset of an ice block's explosion along x.</summary>
    public const float IceBlockExplodeOffset = 0.5f;

    private bool falling;

    private Rigidbody2D? body;

    private SpriteSwitcher? ssw;

    public bool dieOnFall;

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>();
        ssw = GetComponent<SpriteSwitcher>();
    }

    protected override void FixedUpdate()
    {
        if (body is null) return;
        bool wasFalling = falling;
        falling = body.Velocity.Y < -FallingSpeed;
        if (!wasFalling || falling) return;
        AudioService.Instance?.PlaySound(GameSounds.Stone, false);
        if (!dieOnFall) return;
        if (ssw is not null)
        {
            ssw.ShowNext();
            if (ssw.CurrentIndex != ssw.Sprites.Length) return;
        }
        Die();
    }

    public override Vector2 GetExplodePosition()
    {
        if (!CompareTag("iceBlock")) return base.GetExplodePosition();
        var p = Transform.Position.MoveBy(IceBlockExplodeOffset, 0f, 0f);
        return new Vector2(p.X, p.Y);
    }
}
