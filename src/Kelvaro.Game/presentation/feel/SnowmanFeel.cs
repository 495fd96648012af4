using Commons.Puzzle;
using Kelvaro.Engine.Rendering;

namespace Kelvaro;

/// <summary>
/// What a snowman shows as it is built: a puff of snow and a few sparkles where each part lands (with the part's own
/// pop), and, once its last part is in, a happy sway of the whole snowman with a shower of confetti. It listens to the
/// snowman's placements and moves only pictures (the parts' art, the eyes, its own slot outlines and smile), never a
/// collider. Timed by the unscaled frame time, so the moment plays the same under a form.
/// </summary>
public sealed class SnowmanFeel : Behaviour
{
    public int PuffCount = 7;

    public int SparkleCount = 9;

    /// <summary>Degrees the snowman leans to each side at the start of its sway.</summary>
    public float SwayDegrees = 7f;

    /// <summary>Swings a second.</summary>
    public float SwayRate = 2.2f;

    public float SwaySeconds = 1.3f;

    /// <summary>Confetti pieces in each of the colours.</summary>
    public int ConfettiPerColor = 9;

    public Color[] ConfettiColors =
    [
        new(1f, 0.36f, 0.36f), new(1f, 0.78f, 0.2f), new(0.36f, 0.78f, 0.42f), new(0.33f, 0.62f, 1f), new(0.8f, 0.45f, 0.95f),
    ];

    private Snowman? snowman;
    private ParticleSystem? puff;
    private ParticleSystem? sparkle;
    private ParticleSystem? confetti;
    private FloatRange puffSize;
    private FloatRange sparkleSize;
    private readonly List<SceneObject> placed = new();
    private readonly List<(Transform T, Vector3 Position, Quaternion Rotation)> eyes = new();
    private bool cheerDue;
    private float swayLeft;

    /// <summary>The snowman is swaying now.</summary>
    public bool Cheering => swayLeft > 0;

    /// <summary>The lean now, in degrees.</summary>
    public float Lean { get; private set; }

    protected override void Awake()
    {
        snowman = GetComponent<Snowman>();
        puff = Transform.Find("feel/puff")?.SceneObject.GetComponent<ParticleSystem>();
        sparkle = Transform.Find("feel/sparkle")?.SceneObject.GetComponent<ParticleSystem>();
        confetti = Transform.Find("feel/confetti")?.SceneObject.GetComponent<ParticleSystem>();
        if (puff is not null) puffSize = puff.StartSize;
        if (sparkle is not null) sparkleSize = sparkle.StartSize;
    }

    protected override void Start()
    {
        if (snowman is null) return;
        snowman.OnObjectSnappedDone += OnPlaced;
        snowman.AllSnapped += OnComplete;
    }

    protected override void OnDestroy()
    {
        if (snowman is null) return;
        snowman.OnObjectSnappedDone -= OnPlaced;
        snowman.AllSnapped -= OnComplete;
    }

    private void OnPlaced(object? sender, EventArgs<HighlightManager.DragDropInfo> args)
    {
        var part = args.Value.puzzle;
        var slot = args.Value.highlight;
        placed.Add(part);
        part.GetComponent<PartLook>()?.Pop();
        float size = MathF.Abs(slot.Transform.LossyScale.X);
        var at = slot.Transform.Position;
        Burst(puff, puffSize, size, at, PuffCount);
        Burst(sparkle, sparkleSize, size, at, SparkleCount);
    }

    private static void Burst(ParticleSystem? ps, FloatRange baseSize, float scale, Vector3 at, int count)
    {
        if (ps is null || count <= 0) return;
        ps.Transform.Position = at;
        ps.StartSize = new FloatRange(baseSize.Min * scale, baseSize.Max * scale);
        ps.Emit(count);
    }

    // the last part's placement is reported after the completion: the sway starts once it is counted too
    private void OnComplete(object? sender, EventArgs args) => cheerDue = true;

    /// <summary>The lean of a sway <paramref name="t"/> seconds in: swinging to and fro and dying away.</summary>
    public static float LeanAt(float t, float seconds, float degrees, float rate) =>
        t < 0 || t >= seconds || seconds <= 0 ? 0f : degrees * MathF.Sin(2f * MathF.PI * rate * t) * (1f - t / seconds);

    protected override void Update()
    {
        if (cheerDue)
        {
            cheerDue = false;
            Cheer();
        }
        if (swayLeft <= 0) return;
        swayLeft = MathF.Max(0, swayLeft - Time.UnscaledDeltaTime);
        Lean = LeanAt(SwaySeconds - swayLeft, SwaySeconds, SwayDegrees, SwayRate);
        Sway(Lean);
    }

    private void Cheer()
    {
        swayLeft = SwaySeconds;
        eyes.Clear();
        foreach (var e in snowman?.Eyes ?? [])
            eyes.Add((e.Transform, e.Transform.Position, e.Transform.Rotation));
        if (confetti is null) return;
        float top = Transform.Position.Y;
        foreach (var p in placed)
            if (SceneObject.IsAlive(p)) top = MathF.Max(top, p.Transform.Position.Y);
        confetti.Transform.Position = new Vector3(Transform.Position.X, top + 0.6f, confetti.Transform.Position.Z);
        foreach (var c in ConfettiColors)
        {
            confetti.StartColor = c;
            confetti.Emit(ConfettiPerColor);
        }
    }

    private void Sway(float degrees)
    {
        var foot = Transform.Position;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
        Transform.LocalRotation = turn;
        foreach (var p in placed)
            if (SceneObject.IsAlive(p)) p.GetComponent<PartLook>()?.Sway(foot, degrees);
        foreach (var (t, position, rotation) in eyes)
        {
            if (!SceneObject.IsAlive(t)) continue;
            t.Position = foot + Vector3.Transform(position - foot, turn);
            t.Rotation = turn * rotation;
        }
    }
}
