using Common.GUI;
using Commons;
using Commons.Effects;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.UI;

/// <summary>
/// The hint panel of the levels: one line of text (its descendant "description") shown at chosen moments of the first,
/// second and fourth levels. The first level explains rolling and placing the snow balls, the second asks for the ice
/// block once a bunny has eaten a carrot (with the pointing hand tagged "finger64"), the fourth explains melting the
/// first icicle. Showing and hiding the panel switches its own object; forms hide it while they are up (the hooks in
/// <see cref="Gui"/> and the pause form use <see cref="restoreTut"/>).
/// </summary>
public sealed class Tutorial : Behaviour, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.Descendant("description", typeof(Text)),
        ContentNeed.TagDeclared("finger64"),
        ContentNeed.Field(nameof(ballBigLevel1)).InScene("Scene1"),
        ContentNeed.SceneObject("4 - Infrastructure", typeof(Commons.DragDropManager)).InScene("Scene2"),
        ContentNeed.SceneObject("icicleSpawner", typeof(Spawner)).InScene("Scene4"),
    ];

    /// <summary>Seconds the last hint of the first level stays before it fades.</summary>
    public const double LastHintSeconds = 5;

    public bool ballBigInited;

    public bool ballSmallInited;

    private SceneObject? description;

    // none until the first level's last hint; never updated, so pauses count too
    private TimeTracker? trDisappear;

    /// <summary>The first level's big ball; its direct child "finger_arrows" is the swipe hint drawn on it.</summary>
    public SceneObject? ballBigLevel1;

    // the second or fourth level's hint may still be given
    private bool on = true;

    /// <summary>The panel was hidden for a form; closing the pause form shows it again.</summary>
    public bool restoreTut;

    // the pointing hand: the first object tagged "finger64"
    private SceneObject? finger;

    private ScreenSizeWatch? screenSize;

    /// <summary>The widget the panel ("panel" below the canvas) stands under: the lowest of the HUD.</summary>
    public RectTransform? below;

    /// <summary>The height in the world the panel keeps above: the top of a finished snowman.</summary>
    public float keepAbove = float.NegativeInfinity;

    /// <summary>Canvas units between the panel and what it keeps clear of.</summary>
    private const float Gap = 8;

    /// <summary>The tutorial of the current level scene, set when it starts.</summary>
    public static Tutorial? Instance
    {
        get => InstanceSlot<Tutorial>.Get();
        private set => InstanceSlot<Tutorial>.Set(value);
    }

    protected override void Start()
    {
        Instance = this;
        screenSize = new ScreenSizeWatch();
        Rescale();
        var hands = SceneObject.FindAllWithTag("finger64");
        foreach (var h in hands) h.SetActive(false);
        finger = hands.Count > 0 ? hands[0] : null;
        SetVisible(false);
        description = SceneObject.GetChildByName("description");
        switch (SceneManager.ActiveSceneName)
        {
            case "Scene1":
                SetVisible(true);
                if (GameManager.Instance is { } level1) level1.rollStarted += (_, e) => HandleRollScene1(e.Value);
                break;
            case "Scene2":
                if (GameManager.Instance is { } level2) level2.carrotEaten += OnCarrotEaten;
                if (SceneObject.Find("4 - Infrastructure")?.GetComponent<Commons.DragDropManager>() is { } drag) drag.OnObjectDragged += OnObjectDragged;
                break;
            case "Scene4":
                if (SceneObject.Find("icicleSpawner")?.GetComponent<Spawner>() is { } spawner) spawner.OnCreated += OnIcicleCreated;
                else Log.Warning("Tutorial: the fourth level has no 'icicleSpawner' with a Spawner; its icicle hint is not given.");
                break;
        }
    }

    protected override void Update()
    {
        if (screenSize?.Changed() == true) Rescale();
        if (trDisappear is not null && trDisappear.TotalSeconds > LastHintSeconds) HideByFadeOut();
    }

    /// <summary>
    /// The panel's canvas at the forms' scale, so the line reads at every window size, and the panel just under the HUD,
    /// centred when it fits above a finished snowman, else at the left, clear of the middle of the view where the
    /// snowman stands (a wide and low window leaves too little sky above it).
    /// </summary>
    private void Rescale()
    {
        float s = Gui.GetScaleFactor();
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.ScaleFactor = s;
        if (SceneObject.GetChildByName("panel")?.GetComponent<RectTransform>() is not { } panel) return;
        float height = Screen.Height;
        float top = below is not null && Component.IsAlive(below) && below.SceneObject.ActiveInHierarchy ? below.ScreenRect.YMin : height;
        top -= Gap * s;
        float floor = Camera.Main is { } cam ? cam.WorldToScreenPoint(new Vector3(cam.Transform.Position.X, keepAbove, 0)).Y : 0;
        bool fits = float.IsNegativeInfinity(keepAbove) || top - panel.SizeDelta.Y * s >= floor + Gap * s;
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(fits ? 0.5f : 0f, 1f);
        panel.AnchoredPosition = new Vector2(fits ? 0 : 2 * Gap, -(height - top) / s);
    }

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    public void SetDescription(string desc)
    {
        if (description?.GetComponent<Text>() is { } text) text.Content = desc;
    }

    /// <summary>The first level's roll-started handler: a finger went down on <paramref name="item"/>, a snow ball.</summary>
    public void HandleRollScene1(SceneObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (SceneManager.ActiveSceneName != "Scene1") return;
        if (SceneObject.IsAlive(ballBigLevel1)) ballBigLevel1.SetChildActivity("finger_arrows", false);
        if (item.Name == "ballBig")
        {
            var ball = item.GetComponent<Ball>();
            if (ball?.CurrentMode == Ball.Mode.Rollable) SetVisible(false);
            if (!ballBigInited && ball is not null)
            {
                ball.StateChanged += OnBigBallChanged;
                ballBigInited = true;
            }
        }
        else if (item.Name == "ballSmall" && !ballSmallInited && item.GetComponent<Ball>() is { } small)
        {
            small.StateChanged += OnSmallBallChanged;
            ballSmallInited = true;
        }
    }

    private void OnBigBallChanged(object? sender, EventArgs<Ball.Mode> e)
    {
        switch (e.Value)
        {
            case Ball.Mode.Dragable:
                SetVisible(true);
                SetDescription("Put the ball on place");
                GamePlayService.ReportProgress(GPSCon.achievement_ball_maker);
                break;
            case Ball.Mode.Still:
                SetDescription("Now make other balls");
                break;
        }
    }

    private void OnSmallBallChanged(object? sender, EventArgs<Ball.Mode> e)
    {
        if (e.Value != Ball.Mode.Still) return;
        SetDescription("Now place other parts...");
        trDisappear = new TimeTracker();
    }

    /// <summary>Lets every fading part of the panel fade with its own step; the panel's object stays on.</summary>
    public void HideByFadeOut()
    {
        foreach (var fade in GetComponentsInChildren<AlphaChanger>()) fade.Active = true;
    }

    private void OnCarrotEaten(object? sender, EventArgs<SceneObject> e)
    {
        if (!on) return;
        SetVisible(true);
        finger?.SetActive(true);
        SetDescription("Move Ice Block to block the bunny");
    }

    private void OnObjectDragged(object? sender, EventArgs<SceneObject> e)
    {
        if (!SceneObject.IsAlive(e.Value) || !e.Value.CompareTag("iceBlock")) return;
        on = false;
        finger?.SetActive(false);
        SetVisible(false);
    }

    /// <summary>The fourth level's icicle spawner made something: the first icicle gets the hints, none after it.</summary>
    private void OnIcicleCreated(object? sender, EventArgs<SceneObject> e)
    {
        if (!on) return;
        on = false;
        Log.Info("OnCreated");
        if (!SceneObject.IsAlive(e.Value) || e.Value.GetComponent<Icicle>() is not { } icicle) return;
        icicle.OnUnlocked += (_, _) =>
        {
            icicle.ShowArrow(true);
            SetVisible(true);
            SetDescription("Tap the icicle 3 times to melt its end");
        };
        icicle.OnFingerDownDone += (_, _) => icicle.ShowArrow(false);
        icicle.OnFall += (_, _) => SetVisible(false);
    }
}
