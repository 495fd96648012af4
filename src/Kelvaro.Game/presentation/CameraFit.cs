using Kelvaro.Engine.Rendering;

/// <summary>
/// Keeps a level's designed width in view whatever the window's shape. On a screen narrower than the design
/// (4:3, 800x600) the camera shows more height instead of cutting the sides, with the bottom edge kept where
/// the design has it, so the ground stays put and the extra room is sky. The camera's children named in
/// <see cref="scaleWithView"/> (the sky) grow with the view; those in <see cref="pinToSides"/> (the edge markers)
/// keep their distance to the nearer side edge on screens wider than the design.
/// </summary>
public sealed class CameraFit : Behaviour
{
    /// <summary>World units across that always stay in view.</summary>
    public float DesignWidth = 17.8f;

    /// <summary>The orthographic size on the design's shape and on wider screens.</summary>
    public float DesignHalfHeight = 5f;

    public string[] scaleWithView = [];

    public string[] pinToSides = [];

    private Camera? cam;
    private float baseY;
    private readonly List<(Transform T, Vector3 Position, Vector3 Scale)> scaled = new();
    private readonly List<(Transform T, Vector3 Position)> pinned = new();
    private float fittedAspect = -1;

    /// <summary>The orthographic size that shows <paramref name="designWidth"/> across at this aspect, never below the design's.</summary>
    public static float OrthographicSizeFor(float aspect, float designWidth, float designHalfHeight) =>
        aspect <= 0 ? designHalfHeight : MathF.Max(designHalfHeight, designWidth / 2f / aspect);

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        baseY = Transform.LocalPosition.Y;
        foreach (var name in scaleWithView ?? [])
            if (Transform.Find(name) is { } t) scaled.Add((t, t.LocalPosition, t.LocalScale));
        foreach (var name in pinToSides ?? [])
            if (Transform.Find(name) is { } t) pinned.Add((t, t.LocalPosition));
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (cam is null || !Component.IsAlive(cam)) return;
        float aspect = cam.Aspect;
        if (aspect == fittedAspect) return;
        fittedAspect = aspect;
        float size = OrthographicSizeFor(aspect, DesignWidth, DesignHalfHeight);
        cam.OrthographicSize = size;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, baseY + size - DesignHalfHeight, p.Z);
        float k = size / DesignHalfHeight;
        foreach (var (t, pos, scale) in scaled)
        {
            t.LocalPosition = new Vector3(pos.X * k, pos.Y * k, pos.Z);
            t.LocalScale = new Vector3(scale.X * k, scale.Y * k, scale.Z);
        }
        float wider = cam.HalfWidth - DesignWidth / 2f;
        foreach (var (t, pos) in pinned)
            t.LocalPosition = pos with { X = pos.X + MathF.Sign(pos.X) * MathF.Max(0, wider) };
    }
}
