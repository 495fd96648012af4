using Commons;
using Commons.Puzzle;
using Kelvaro.Engine.Rendering;

namespace Kelvaro;

/// <summary>
/// The glow of a slot while a part that fits is carried within reach (the highlight manager switches the glow on then):
/// it pulses, and the closer the part comes, the brighter, wider and quicker the pulse, so the player sees where it will
/// snap. It only reads the held part's distance, the way the highlight manager measures it; it decides nothing.
/// </summary>
public sealed class SlotGlow : Behaviour
{
    /// <summary>The glow's alpha (a share of its own) with the part at the edge of reach; 1 at the slot.</summary>
    public float FarAlpha = 0.5f;

    /// <summary>The pulse's swing in scale, at the edge of reach and at the slot.</summary>
    public float FarPulse = 0.04f;

    public float NearPulse = 0.16f;

    /// <summary>Pulses a second, at the edge of reach and at the slot.</summary>
    public float FarRate = 1.5f;

    public float NearRate = 4f;

    private SpriteRenderer? sprite;
    private Color color;
    private Vector3 baseScale;
    private float phase;
    private HighlightManager? reach;
    private DragDropManager? hand;

    /// <summary>How close the held part is, 0 (at the edge of reach or beyond) to 1 (on the slot).</summary>
    public float Strength { get; private set; }

    /// <summary>0 at <paramref name="reach"/> or farther, growing to 1 as the distance falls to 0.</summary>
    public static float StrengthAt(float distance, float reach) => reach <= 0 ? 0f : Math.Clamp(1f - distance / reach, 0f, 1f);

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (sprite is not null) color = sprite.Color;
        baseScale = Transform.LocalScale;
    }

    protected override void Start()
    {
        reach = GetComponentInParent<HighlightManager>();
        hand = SceneObject.Find("4 - Infrastructure")?.GetComponent<DragDropManager>();
    }

    protected override void OnEnable() => phase = 0;

    protected override void Update()
    {
        var slot = Transform.Parent;
        var held = hand is not null && Component.IsAlive(hand) ? hand.Dragged : null;
        Strength = 0;
        if (slot is not null && held is not null && reach is not null)
        {
            var a = held.Transform.Position;
            var b = slot.Position;
            Strength = StrengthAt(Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), reach.MinHighlightDistance);
        }
        float s = Strength;
        phase += Time.UnscaledDeltaTime * (FarRate + (NearRate - FarRate) * s) * 2f * MathF.PI;
        float swing = (FarPulse + (NearPulse - FarPulse) * s) * (0.5f + 0.5f * MathF.Sin(phase));
        Transform.LocalScale = new Vector3(baseScale.X * (1f + swing), baseScale.Y * (1f + swing), baseScale.Z);
        if (sprite is not null) sprite.Color = color with { A = color.A * (FarAlpha + (1f - FarAlpha) * s) };
    }
}
