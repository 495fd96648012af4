using Commons.Puzzle;
using Commons;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro;
using Kelvaro.Engine.Content;

/// <summary>
/// Runs one level: the clock with its last-ten-seconds sounds, the share of parts placed, the locks of
/// carrots and branches, the drag veto, swipes passed to the touched ball, camera panning, the end of
/// the level, and the best time.
/// </summary>
public class GameManager : Behaviour, DragDropManager.IOwner, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.SceneObject("cameraBorderLeft", typeof(SpriteRenderer)),
        ContentNeed.SceneObject("cameraBorderRight", typeof(SpriteRenderer)),
        ContentNeed.SceneObject("4 - Infrastructure", typeof(DragDropManager)),
        ContentNeed.SceneObject("ballRollAudioSource", typeof(Kelvaro.Engine.Audio.AudioSource)),
        ContentNeed.CameraChild("dangerL"),
        ContentNeed.CameraChild("dangerR"),
        ContentNeed.TagDeclared("ball"),
        ContentNeed.TagDeclared("carrot"),
        ContentNeed.TagDeclared("branch"),
        ContentNeed.TagDeclared("spawner"),
        ContentNeed.ChildOfTagged("carrot", "drag_blocker"),
        ContentNeed.ChildOfTagged("carrot", "lock"),
        ContentNeed.ChildOfTagged("branch", "drag_blocker"),
        ContentNeed.ChildOfTagged("branch", "lock"),
    ];

    /// <summary>The level's clock and progress.</summary>
    public sealed class Stats
    {
        public float TimeLeft = 1;

        public float OrginalTimeLeft;

        public float PercentJobDone;

        public Stats(float timeLeft)
        {
            TimeLeft = timeLeft;
            OrginalTimeLeft = timeLeft;
        }

        public float TimeSpend => OrginalTimeLeft - TimeLeft;
    }

    public enum RemoveLockContext
    {
        BallSet = 0,
        CarrotSet = 1,
    }

    private SceneObject? cameraBorderLeft;

    private SceneObject? cameraBorderRight;

    private List<Ball> balls = new();

    private Ball? rolled;

    public Stats? Statistics;

    private Snowman[] snowmans = [];

    private int allPuzzlesCount;

    public int DonePuzzlesCount;

    public event EventHandler<EventArgs<SceneObject>>? rollStarted;

    public event EventHandler<EventArgs<SceneObject>>? carrotEaten;

    private Transform? cameraDangerLeftObserwed;

    private Transform? cameraDangerL;

    private Transform? cameraDangerR;

    private Transform? cameraDangerRightObserwed;

    private DragDropManager? dragDropManager;

    private List<SceneObject> carrots = new();

    private List<SceneObject> branches = new();

    private bool clockStartPlayed;

    private TimeTracker trClock = null!;

    /// <summary>
    /// Seconds between the last placement and the level-finished form: the finished snowmen's moment. 0 opens the form
    /// at once. The wait leaves paused time out, like every input delay of the forms.
    /// </summary>
    public float LevelFinishedDelay;

    private TimeTracker? trFinished;

    /// <summary>
    /// The level is won: every snowman is complete, or its finishing form was shown. The clock stays where it stopped
    /// (so the moment before the form counts neither towards the time spent nor against the time left), no clock sound
    /// plays and the level can no longer be lost, whatever is opened and closed over the form.
    /// </summary>
    public bool LevelWon { get; private set; }

    public static GameManager? Instance
    {
        get => InstanceSlot<GameManager>.Get();
        set => InstanceSlot<GameManager>.Set(value);
    }

    public int AllPuzzlesCount => allPuzzlesCount;

    internal void MarkWon() => LevelWon = true;

    /// <summary>Raised with each clock sound of the last ten seconds: "clockStart", then every "clockTick".</summary>
    internal event Action? ClockSounded;

    protected override void Awake()
    {
        trClock = new TimeTracker();
        Instance = this;
        if (SceneManager.ActiveSceneBuildIndex < 0)
        {
            // a test scene outside the build list has no level time: the puzzle is played without a clock
            Log.Info($"GameManager: scene '{SceneManager.ActiveSceneName}' is not in the build list; no time limit");
        }
        else try
        {
            Statistics = new Stats(LevelTimings.GetTime(GameSettings.Instance.difficultyLevel, SceneManager.ActiveSceneBuildIndex));
        }
        catch (KeyNotFoundException)
        {
            // a stored difficulty the tables do not know: the level runs without a clock
            Log.Error($"GameManager: no time limit for difficulty {(int)GameSettings.Instance.difficultyLevel} in scene '{SceneManager.ActiveSceneName}'");
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Error($"GameManager: no time limit for the scene index {SceneManager.ActiveSceneBuildIndex} ('{SceneManager.ActiveSceneName}')");
        }
        cameraBorderLeft = SceneObject.Find("cameraBorderLeft");
        cameraBorderRight = SceneObject.Find("cameraBorderRight");
        snowmans = SceneObject.FindComponents<Snowman>().ToArray();
        foreach (var s in snowmans)
        {
            s.AllSnapped += OnAllSnapped;
            s.OnObjectSnappedDone += OnObjectSnapped;
        }
        foreach (var o in SceneObject.FindAllWithTag("spawner"))
            if (o.GetComponent<Spawner>() is { } spawner) spawner.OnCreated += OnSpawned;
        var cam = Camera.Main?.Transform;
        cameraDangerL = cam?.Find("dangerL");
        cameraDangerR = cam?.Find("dangerR");
    }

    protected override void OnEnable()
    {
        Gestures.FingerSwipe += OnFingerSwipe;
        Gestures.FingerDown += OnFingerDown;
        Gestures.Drag += OnDrag;
    }

    protected override void OnDisable()
    {
        Gestures.FingerSwipe -= OnFingerSwipe;
        Gestures.FingerDown -= OnFingerDown;
        Gestures.Drag -= OnDrag;
    }

    protected override void Start()
    {
        dragDropManager = SceneObject.Find("4 - Infrastructure")?.GetComponent<DragDropManager>();
        if (dragDropManager is not null) dragDropManager.owner = this;
        balls = SceneObject.FindAllWithTag("ball").Select(o => o.GetComponent<Ball>()).OfType<Ball>().ToList();
        carrots = SceneObject.FindAllWithTag("carrot");
        branches = SceneObject.FindAllWithTag("branch");
        foreach (var carrot in carrots)
            if (carrot.GetComponent<Prop>() is { } prop) prop.TriggerEnter2DEvent += (_, e) => OnCarrotTouched(prop, e.Value);
        foreach (var branch in branches)
            if (branch.GetComponent<Prop>() is { } prop) prop.TriggerEnter2DEvent += (_, e) => OnBranchTouched(prop, e.Value);
        allPuzzlesCount = SceneObject.FindComponents<Snowman>().Count * 12;
        AudioService.AudioSourceSoundExtra = SceneObject.Find("ballRollAudioSource")?.GetComponent<Kelvaro.Engine.Audio.AudioSource>();
        if (AdvertisingController.Instance is { } ads)
        {
            ads.InterstitialOpened += HandleInterstitialOpened;
            // the first level never starts with an advert
            if (SceneManager.ActiveSceneBuildIndex != 1) ads.ShowInterstitial();
        }
    }

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");

    protected override void Update()
    {
        trClock.Update();
        OpenLevelFinishedWhenDue();
        // a scene outside the build list has no clock, but its locks and danger markers work as in a level
        if (Statistics is { } stats) CountDown(stats);
        if (Input.GetDeveloperKeyDown(Key.L))
        {
            RemoveLocks(RemoveLockContext.BallSet);
            RemoveLocks(RemoveLockContext.CarrotSet);
        }
        ShowDanger(cameraDangerR, ShallCameraDangerRBeShown(cameraDangerRightObserwed));
        ShowDanger(cameraDangerL, ShallCameraDangerLBeShown(cameraDangerLeftObserwed));
    }

    /// <summary>The clock with its last-ten-seconds sounds, the share of parts placed, and the game over at 0.</summary>
    private void CountDown(Stats stats)
    {
        if (!LevelWon && !ApplicationService.Instance.GamePaused && stats.TimeLeft > 0) stats.TimeLeft -= Time.DeltaTime;
        // the clock sounds belong to a running clock: none at 0, none once the level is won
        bool counting = !LevelWon && stats.TimeLeft > 0 && stats.TimeLeft <= 10;
        if (counting && !clockStartPlayed)
        {
            clockStartPlayed = true;
            PlaySound("clockStart");
            trClock.Reset();
            ClockSounded?.Invoke();
        }
        if (counting && trClock.TotalSeconds >= 1)
        {
            trClock.Reset();
            PlaySound("clockTick");
            ClockSounded?.Invoke();
        }
        if (stats.TimeLeft < 0) stats.TimeLeft = 0;
        if (allPuzzlesCount > 0) stats.PercentJobDone = DonePuzzlesCount * 100 / allPuzzlesCount;
        if (!LevelWon && stats.TimeLeft <= 0) Kelvaro.GUI.Forms.Instance?.GameOver();
    }

    /// <summary>The watched enemy exists and stands right of the right danger marker.</summary>
    public bool ShallCameraDangerRBeShown(Transform? observed) =>
        SceneObject.IsAlive(observed) && SceneObject.IsAlive(cameraDangerR) && observed.Position.X > cameraDangerR.Position.X;

    /// <summary>The watched enemy exists and stands left of the left danger marker.</summary>
    public bool ShallCameraDangerLBeShown(Transform? observed) =>
        SceneObject.IsAlive(observed) && SceneObject.IsAlive(cameraDangerL) && observed.Position.X < cameraDangerL.Position.X;

    public static void ShowDanger(Transform? danger, bool show)
    {
        if (SceneObject.IsAlive(danger)) danger.SceneObject.SetActive(show);
    }

    /// <summary>Starts watching an enemy that entered beyond a screen edge, on its side.</summary>
    internal void WatchEnemy(Transform enemy)
    {
        if (ShallCameraDangerRBeShown(enemy))
        {
            cameraDangerRightObserwed = enemy;
            ShowDanger(cameraDangerR, true);
        }
        else if (ShallCameraDangerLBeShown(enemy))
        {
            cameraDangerLeftObserwed = enemy;
            ShowDanger(cameraDangerL, true);
        }
    }

    /// <summary>A spawned mushroom may be dragged once grown; a spawned enemy beyond an edge is pointed at.</summary>
    private void OnSpawned(object? sender, EventArgs<SceneObject> e)
    {
        var created = e.Value;
        if (created.CompareTag("mushroom"))
        {
            dragDropManager ??= SceneObject.Find("4 - Infrastructure")?.GetComponent<DragDropManager>();
            dragDropManager?.AddDragable(created);
        }
        else if (created.CompareTag("enemy"))
        {
            WatchEnemy(created.Transform);
        }
    }

    /// <summary>A bunny that touches a carrot eats it, unless the carrot is already part of a snowman.</summary>
    private void OnCarrotTouched(Prop carrot, Collider2D other)
    {
        Log.Info("carrot TriggerEnter2DEvent " + other.Name);
        if (!other.Name.StartsWith("bunny", StringComparison.Ordinal) || carrot.IsDying || IsPlaced(carrot.SceneObject)) return;
        if (other.GetComponent<Enemy>() is not { } bunny) return;
        bunny.CarrotEaten(carrot);
        RaiseCarrotEaten(other.SceneObject);
    }

    /// <summary>A witch that touches a branch takes it, unless the branch is already part of a snowman.</summary>
    private void OnBranchTouched(Prop branch, Collider2D other)
    {
        if (!other.Name.StartsWith("witch", StringComparison.Ordinal) || IsPlaced(branch.SceneObject)) return;
        other.GetComponent<Witch>()?.CollectBranch(branch);
    }

    // a part on a snowman stays there: its slot counts it as placed
    private bool IsPlaced(SceneObject part) => snowmans.Any(s => s.IsSnapped(part));

    /// <summary>A bunny ate a carrot.</summary>
    internal void RaiseCarrotEaten(SceneObject bunny) => carrotEaten?.Invoke(this, new EventArgs<SceneObject>(bunny));

    private static void PlaySound(string name) => AudioService.Instance?.PlaySound(name, false);

    public virtual bool CanBeDragged(SceneObject? obj)
    {
        if (!SceneObject.IsAlive(obj)) return false;
        foreach (var s in snowmans)
            if (s.IsSnapped(obj)) return false;
        if ((obj.CompareTag("carrot") || obj.CompareTag("branch")) && HasActiveLock(obj)) return false;
        if (obj.CompareTag("ball")) return obj.GetComponent<Ball>()?.CurrentMode == Ball.Mode.Dragable;
        if (obj.CompareTag("mushroom")) return obj.Transform.LocalScale.X >= 1;
        return true;
    }

    public static Transform? GetLock(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Transform.Find("drag_blocker");
    }

    public static bool HasActiveLock(SceneObject obj) => GetLock(obj) is { } l && l.SceneObject.ActiveInHierarchy;

    public void RemoveLocks(SceneObject? locked)
    {
        if (!SceneObject.IsAlive(locked)) return;
        locked.Transform.Find("drag_blocker")?.SceneObject.SetActive(false);
        locked.Transform.Find("lock")?.SceneObject.SetActive(false);
    }

    public void RemoveLocks(RemoveLockContext context)
    {
        switch (context)
        {
            case RemoveLockContext.BallSet:
                RemoveLocks(FirstLocked(carrots));
                break;
            case RemoveLockContext.CarrotSet:
                RemoveLocks(FirstLocked(branches));
                RemoveLocks(FirstLocked(branches));
                // the first level's carrot loads the advert that the second level starts with
                if (SceneManager.ActiveSceneBuildIndex == 1) AdvertisingController.Instance?.RequestInterstitial();
                break;
        }
    }

    private static SceneObject? FirstLocked(List<SceneObject> list) =>
        list.FirstOrDefault(o => SceneObject.IsAlive(o) && HasActiveLock(o));

    /// <summary>Stores the time spent as the best time of the level just played unless an earlier one was not slower.</summary>
    public bool ShowBestTime()
    {
        string key = "BestTime" + ApplicationService.Instance.GameProgress.CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float best = Prefs.GetFloat(key, 0);
        float spent = Statistics?.TimeSpend ?? 0;
        if (best != 0 && !(spent < best)) return false;
        Prefs.SetFloat(key, spent);
        return true;
    }

    public void OnFingerDown(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        rolled = null;
        foreach (var b in balls) b.isRolled = false;
        if (CameraHelper.WorldPointUnder(finger) is not { } point) return;
        // the touch reaches the front-most ball, through whatever is in front of it that cannot be dragged (a locked
        // part, a placeholder); a part in front that can be dragged takes the touch itself
        foreach (var hit in Physics2D.OverlapPointAll(point))
        {
            var b = balls.FirstOrDefault(x => Component.IsAlive(x) && ReferenceEquals(x.GetComponent<Collider2D>(), hit));
            if (b is null)
            {
                if (dragDropManager?.PickableBy(hit) is not null) return;
                continue;
            }
            rolled = b;
            b.isRolled = true;
            rollStarted?.Invoke(this, new EventArgs<SceneObject>(b.SceneObject));
            return;
        }
    }

    public void OnFingerSwipe(Finger finger)
    {
        if (Component.IsAlive(rolled)) rolled.OnFingerSwipe(finger);
    }

    /// <summary>Pans the camera against a horizontal drag over empty ground, stopping while a border is in view.</summary>
    public void OnDrag(Vector2 change)
    {
        if (change.X == 0 || rolled is not null || dragDropManager?.Dragged is not null) return;
        var cam = Camera.Main;
        if (cam is null) return;
        if (change.X > 0 && BorderVisible(cameraBorderLeft, cam)) return;
        if (change.X < 0 && BorderVisible(cameraBorderRight, cam)) return;
        var d = CameraHelper.Instance!.GetWorldDelta(new Vector2(-change.X, 0));
        cam.Transform.Position = cam.Transform.Position.MoveBy(d.X, d.Y, 0f);
    }

    private static bool BorderVisible(SceneObject? border, Camera cam) =>
        SceneObject.IsAlive(border) && border.GetComponent<SpriteRenderer>() is { } sr && sr.IsVisibleFrom(cam);

    public void OnObjectSnapped(object? sender, EventArgs<HighlightManager.DragDropInfo> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string name = args.Value.highlight.Name;
        if (name.StartsWith("ballSmall", StringComparison.Ordinal)) RemoveLocks(RemoveLockContext.BallSet);
        else if (name.StartsWith("carrot", StringComparison.Ordinal)) RemoveLocks(RemoveLockContext.CarrotSet);
    }

    public void OnAllSnapped(object? sender, EventArgs args)
    {
        if (!snowmans.All(s => s.allSet)) return;
        MarkWon();
        PlaySound("applause");
        if (LevelFinishedDelay > 0) trFinished = new TimeTracker();
        else Kelvaro.GUI.Forms.Instance?.LevelFinished();
    }

    private void OpenLevelFinishedWhenDue()
    {
        if (trFinished is null) return;
        trFinished.Update();
        if (trFinished.TotalSeconds < LevelFinishedDelay) return;
        trFinished = null;
        Kelvaro.GUI.Forms.Instance?.LevelFinished();
    }
}
