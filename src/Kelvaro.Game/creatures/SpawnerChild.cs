using Commons;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Content;

/// <summary>
/// A hazard a spawner made: it grows locked, unlocks itself once it has reached full size (the descendants "lock"
/// and "drag_blocker" go off), reacts to taps on its own collider once unlocked, and can ask its spawner for a
/// replacement.
/// </summary>
public class SpawnerChild : Behaviour, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.Descendant(LockName),
        ContentNeed.Descendant(DragBlockerName),
    ];

    public const string LockName = "lock";

    public const string DragBlockerName = "drag_blocker";

    protected bool respawned;

    /// <summary>Raised once, when the child has grown and unlocks.</summary>
    public event EventHandler<EventArgs<SceneObject>>? OnUnlocked;

    /// <summary>Ask for one replacement.</summary>
    public bool ForceRespawn;

    /// <summary>Raised after each accepted tap.</summary>
    public event EventHandler<EventArgs<SceneObject>>? OnFingerDownDone;

    /// <summary>Whether this child has asked for its replacement.</summary>
    public bool Respawned => respawned;

    public virtual void OnTapped() { }

    protected override void OnEnable() => Gestures.FingerDown += OnFingerDown;

    protected override void OnDisable() => Gestures.FingerDown -= OnFingerDown;

    /// <summary>
    /// The base rule: <see cref="ForceRespawn"/>, once per child; asking on every frame would make a copy a frame, and
    /// copies of such a template would ask again in turn.
    /// </summary>
    public virtual bool ShallRespawn() => ForceRespawn && !respawned;

    public virtual void OnRespawned() { }

    /// <summary>The common frame step; subclasses call it at the end of theirs.</summary>
    public void OnUpdate()
    {
        if (ShallRespawn())
        {
            respawned = true;
            Respawn();
            OnRespawned();
        }
        if (Transform.LocalScale.X >= 1 && SceneObject.IsChildActive(LockName))
        {
            SceneObject.SetChildActivity(DragBlockerName, false);
            SceneObject.SetChildActivity(LockName, false);
            OnUnlocked?.Invoke(this, new EventArgs<SceneObject>(SceneObject));
        }
    }

    /// <summary>Asks the nearest spawner on this object or above it for a new object.</summary>
    public void Respawn() => GetComponentInParent<Spawner>()?.Create();

    /// <summary>Every finger, anywhere: only a tap on this child's own first collider counts, and only once it is unlocked.</summary>
    public void OnFingerDown(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        if (SceneObject.IsChildActive(LockName)) return;
        if (CameraHelper.WorldPointUnder(finger) is not { } point) return;
        var hit = Physics2D.OverlapPoint(point);
        if (hit is null || !ReferenceEquals(hit, GetComponent<Collider2D>())) return;
        OnTapped();
        OnFingerDownDone?.Invoke(this, new EventArgs<SceneObject>(SceneObject));
    }
}
