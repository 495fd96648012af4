namespace Kelvaro.GUI;

/// <summary>
/// The stars of the level-finished form come in one by one each time the form is shown: each pops up from nothing,
/// swells past its size and settles. Counted in unscaled seconds, since the form pauses the game.
/// </summary>
public sealed class StarsReveal : Behaviour
{
    /// <summary>The form's children that are the stars, in the order they come.</summary>
    public string[] stars = [];

    /// <summary>Seconds from the form's showing to the first star.</summary>
    public float FirstDelay = 0.35f;

    /// <summary>Seconds between two stars.</summary>
    public float Interval = 0.3f;

    public float PopSeconds = 0.3f;

    /// <summary>The scale at the top of a star's swell.</summary>
    public float PopScale = 1.35f;

    private readonly List<(Transform T, Vector3 Scale)> found = new();
    private float clock;

    /// <summary>How many stars have come in so far.</summary>
    public int Shown { get; private set; }

    protected override void Awake()
    {
        foreach (var name in stars ?? [])
            if (Transform.Find(name) is { } t) found.Add((t, t.LocalScale));
    }

    protected override void OnEnable()
    {
        clock = 0;
        Place();
    }

    /// <summary>A star's scale <paramref name="t"/> seconds after it starts: 0 before, up past 1 to <paramref name="top"/>, then 1.</summary>
    public static float PopAt(float t, float seconds, float top)
    {
        if (t <= 0) return 0f;
        if (seconds <= 0 || t >= seconds) return 1f;
        float u = t / seconds;
        return u < 0.6f ? top * (u / 0.6f) : top + (1f - top) * ((u - 0.6f) / 0.4f);
    }

    protected override void Update()
    {
        clock += Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        int shown = 0;
        for (int i = 0; i < found.Count; i++)
        {
            var (t, scale) = found[i];
            float k = PopAt(clock - (FirstDelay + i * Interval), PopSeconds, PopScale);
            if (k > 0) shown++;
            t.LocalScale = new Vector3(scale.X * k, scale.Y * k, scale.Z);
        }
        Shown = shown;
    }
}
