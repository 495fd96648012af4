using Kelvaro.Engine.Content;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Rendering;

/// <summary>
/// Creates copies of its templates as its own children: at a fixed interval after an optional start delay, up to an
/// optional limit, and whenever one of its children asks for a replacement. Paused time does not count toward the
/// delay or the interval. Invisible in play.
/// </summary>
public class Spawner : Behaviour, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>): the templates it copies.</summary>
    public static IEnumerable<ContentNeed> Needs => [ContentNeed.Field(nameof(Templates))];

    public List<SceneObject?> Templates = new();

    private TimeTracker lastCreated = null!;

    private TimeTracker liveTime = null!;

    /// <summary>Seconds between automatic creations; 0 or less creates nothing by itself.</summary>
    public float autoCreateAfter;

    /// <summary>The most automatic creations; 0 or less is no limit.</summary>
    public int maxAutoCreations;

    private int autoCreateCounter;

    /// <summary>Given to every created entity as its walking direction.</summary>
    public Vector2 SpawnedDirection;

    /// <summary>Seconds before the first automatic creation.</summary>
    public float startDelay;

    public event EventHandler<EventArgs<SceneObject>>? OnCreated;

    /// <summary>Automatic creations so far.</summary>
    public int AutoCreateCounter => autoCreateCounter;

    protected override void Awake()
    {
        lastCreated = new TimeTracker();
        liveTime = new TimeTracker();
    }

    protected override void Start()
    {
        if (GetComponent<SpriteRenderer>() is { } sr) sr.Enabled = false;
    }

    protected override void Update()
    {
        if (Templates.Count == 0) return;
        lastCreated.Update();
        liveTime.Update();
        if (ApplicationService.Instance.GamePaused) return;
        if (startDelay > 0 && liveTime.TotalSeconds < startDelay)
        {
            lastCreated.Reset();
            return;
        }
        if (maxAutoCreations > 0 && autoCreateCounter >= maxAutoCreations) return;
        if (autoCreateAfter > 0 && (autoCreateCounter == 0 || lastCreated.TotalSeconds > autoCreateAfter))
        {
            Create();
            autoCreateCounter++;
            lastCreated.Reset();
        }
        if (Input.GetDeveloperKeyDown(Key.Space)) Create();
    }

    /// <summary>Creates one copy of a randomly chosen template now, at the spawner, as its child; null when it cannot.</summary>
    public SceneObject? Create()
    {
        if (Templates.Count == 0 || !IsAlive(this) || SceneObject.Scene is not { IsUnloading: false }) return null;
        var template = Templates[RandHelper.GetRandomInt(Templates.Count)];
        if (!SceneObject.IsAlive(template))
        {
            Log.Warning($"Spawner '{SceneObject.Path}': one of its templates is missing; nothing is created.");
            return null;
        }
        var copy = Factory.Instantiate(template, Transform.Position, 0);
        copy.Transform.SetParent(Transform, worldPositionStays: true);
        if (copy.GetComponent<EntityBase>() is { } entity)
        {
            Log.Info("Create EntityBase! " + template.Name);
            entity.Direction = SpawnedDirection;
        }
        OnCreated?.Invoke(this, new EventArgs<SceneObject>(copy));
        return copy;
    }
}
