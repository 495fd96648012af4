using Commons;
using Commons.Puzzle;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;

namespace Kelvaro;

/// <summary>
/// A developer stand-in for the level controller in puzzle test scenes, which stand outside the build
/// list and so have no level time: it owns the drags with the controller's veto (placed parts, locked
/// carrots and branches, balls not yet full-grown), passes a swipe to the ball its finger touched, and
/// unlocks a carrot when a small ball is placed and two branches when a carrot is placed.
/// </summary>
public sealed class PuzzleTestBench : Behaviour, DragDropManager.IOwner
{
    private Snowman[] snowmans = [];
    private List<Ball> balls = new();
    private List<SceneObject> carrots = new();
    private List<SceneObject> branches = new();
    private Ball? rolled;

    protected override void Awake()
    {
        snowmans = SceneObject.FindComponents<Snowman>().ToArray();
        foreach (var s in snowmans) s.OnObjectSnappedDone += OnObjectSnapped;
    }

    protected override void OnEnable()
    {
        Gestures.FingerDown += OnFingerDown;
        Gestures.FingerSwipe += OnFingerSwipe;
    }

    protected override void OnDisable()
    {
        Gestures.FingerDown -= OnFingerDown;
        Gestures.FingerSwipe -= OnFingerSwipe;
    }

    protected override void Start()
    {
        if (SceneObject.Find("4 - Infrastructure")?.GetComponent<DragDropManager>() is { } dd) dd.owner = this;
        balls = SceneObject.FindAllWithTag("ball").Select(o => o.GetComponent<Ball>()).OfType<Ball>().ToList();
        carrots = SceneObject.FindAllWithTag("carrot");
        branches = SceneObject.FindAllWithTag("branch");
        AudioService.AudioSourceSoundExtra = SceneObject.Find("ballRollAudioSource")?.GetComponent<AudioSource>();
    }

    public bool CanBeDragged(SceneObject? obj)
    {
        if (!SceneObject.IsAlive(obj)) return false;
        if (snowmans.Any(s => s.IsSnapped(obj))) return false;
        if ((obj.CompareTag("carrot") || obj.CompareTag("branch")) && GameManager.HasActiveLock(obj)) return false;
        if (obj.CompareTag("ball")) return obj.GetComponent<Ball>()?.CurrentMode == Ball.Mode.Dragable;
        return true;
    }

    public void OnFingerDown(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        rolled = null;
        foreach (var b in balls) b.isRolled = false;
        if (Camera.Main is not { } cam) return;
        var p = cam.ScreenToWorldPoint(new Vector3(finger.ScreenPosition, 0));
        var hit = Physics2D.OverlapPoint(new Vector2(p.X, p.Y));
        if (hit is null) return;
        rolled = balls.FirstOrDefault(b => Component.IsAlive(b) && ReferenceEquals(b.GetComponent<Collider2D>(), hit));
        if (rolled is not null) rolled.isRolled = true;
    }

    public void OnFingerSwipe(Finger finger)
    {
        if (Component.IsAlive(rolled)) rolled.OnFingerSwipe(finger);
    }

    public void OnObjectSnapped(object? sender, EventArgs<HighlightManager.DragDropInfo> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string name = args.Value.highlight.Name;
        if (name.StartsWith("ballSmall", StringComparison.Ordinal)) Unlock(carrots, 1);
        else if (name.StartsWith("carrot", StringComparison.Ordinal)) Unlock(branches, 2);
    }

    private static void Unlock(List<SceneObject> parts, int count)
    {
        foreach (var o in parts.Where(o => SceneObject.IsAlive(o) && GameManager.HasActiveLock(o)).Take(count).ToList())
        {
            o.Transform.Find("drag_blocker")?.SceneObject.SetActive(false);
            o.Transform.Find("lock")?.SceneObject.SetActive(false);
        }
    }
}
