using Kelvaro.Engine.Rendering;

namespace Kelvaro;

/// <summary>
/// How a snowman part looks, apart from where it is: its picture stands on the child "art", so it can lift while held
/// (a little larger and higher, with the soft "shadow" child under it), squash while it rolls, pop when it is placed and
/// sway with its finished snowman, all without touching the part's own transform, and so without changing its collider
/// or anything the physics does. With <see cref="Upright"/> (the balls, which turn as they roll) the art is turned back
/// upright so its squash stays level with the ground, while its child "body" still shows the ball turning. Timed by the
/// unscaled frame time: none of it is part of the game's rules.
/// </summary>
public sealed class PartLook : Behaviour
{
    /// <summary>The art's scale when fully lifted.</summary>
    public float LiftScale = 1.1f;

    /// <summary>World units the art rises when fully lifted.</summary>
    public float LiftHeight = 0.08f;

    /// <summary>Seconds to rise or to settle back.</summary>
    public float LiftSeconds = 0.12f;

    /// <summary>The shadow's alpha under a fully lifted part.</summary>
    public float ShadowAlpha = 0.8f;

    public bool Upright;

    /// <summary>The art's scale at the start of a placement's pop.</summary>
    public float PopScale = 1.18f;

    public float PopSeconds = 0.25f;

    private Transform? art;
    private Transform? body;
    private SpriteRenderer? shadow;
    private Color shadowColor;
    private Vector3 artScale = Vector3.One;
    private Vector3 artPosition;
    private Vector3 shadowPosition;
    private float lift;
    private float popLeft;
    private Vector2 squash = Vector2.One;
    private float sink;
    private Vector3 swayPivot;
    private float swayDegrees;

    /// <summary>Held by a finger: set each frame by whoever watches the drag.</summary>
    public bool Held { get; set; }

    /// <summary>0 at rest, 1 fully lifted.</summary>
    public float Lift => lift;

    /// <summary>The art's scale now, as a multiple of its own (lift, pop and squash together).</summary>
    public Vector2 ArtScale { get; private set; } = Vector2.One;

    public SceneObject? Shadow => shadow?.SceneObject;

    protected override void Awake()
    {
        art = Transform.Find("art");
        body = art?.Find("body");
        if (art is not null)
        {
            artScale = art.LocalScale;
            artPosition = art.LocalPosition;
        }
        if (Transform.Find("shadow") is { } s)
        {
            shadow = s.SceneObject.GetComponent<SpriteRenderer>();
            shadowColor = shadow?.Color ?? Color.White;
            shadowPosition = s.LocalPosition;
            s.SceneObject.SetActive(false);
        }
    }

    /// <summary>Squash of the art in world x and y (1, 1 is none), lowered by <paramref name="down"/> world units so it keeps to the ground.</summary>
    public void SetSquash(Vector2 scale, float down)
    {
        squash = scale;
        sink = down;
    }

    /// <summary>The short swell of a part that has just been placed.</summary>
    public void Pop() => popLeft = PopSeconds;

    /// <summary>Turns the art about a world point (its snowman's foot), by degrees; 0 ends the sway.</summary>
    public void Sway(Vector3 pivot, float degrees)
    {
        swayPivot = pivot;
        swayDegrees = degrees;
    }

    /// <summary>A smooth 0..1 step.</summary>
    public static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        float target = Held ? 1f : 0f;
        float step = LiftSeconds <= 0 ? 1f : dt / LiftSeconds;
        lift = lift < target ? MathF.Min(target, lift + step) : MathF.Max(target, lift - step);
        popLeft = MathF.Max(0f, popLeft - dt);
        float up = Ease(lift);
        float pop = PopSeconds <= 0 ? 1f : 1f + (PopScale - 1f) * Ease(popLeft / PopSeconds);
        float grow = (1f + (LiftScale - 1f) * up) * pop;
        ArtScale = new Vector2(squash.X * grow, squash.Y * grow);
        Place(up);
        Shade(up);
    }

    private void Place(float up)
    {
        if (art is null) return;
        art.LocalScale = new Vector3(artScale.X * ArtScale.X, artScale.Y * ArtScale.Y, artScale.Z);
        var sway = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, swayDegrees * MathUtil.Deg2Rad);
        if (up == 0 && swayDegrees == 0 && sink == 0) art.LocalPosition = artPosition;
        else
        {
            var own = Transform.TransformPoint(artPosition);
            var swayed = swayDegrees == 0 ? own : swayPivot + Vector3.Transform(own - swayPivot, sway);
            art.Position = swayed + new Vector3(0, LiftHeight * up - sink, 0);
        }
        var turn = Upright ? Quaternion.Inverse(Transform.Rotation) : Quaternion.Identity;
        art.LocalRotation = turn * sway;
        if (body is not null && Upright) body.LocalRotation = Transform.Rotation;
    }

    private void Shade(float up)
    {
        if (shadow is null) return;
        bool show = up > 0;
        if (shadow.SceneObject.ActiveSelf != show) shadow.SceneObject.SetActive(show);
        if (!show) return;
        shadow.Color = shadowColor with { A = shadowColor.A * ShadowAlpha * up };
        shadow.Transform.LocalPosition = shadowPosition;
    }
}
