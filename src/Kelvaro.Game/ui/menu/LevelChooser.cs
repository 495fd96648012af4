using System.Globalization;
using Common.GUI;
using Kelvaro.Engine.UI;
using Kelvaro.GUI;

namespace Kelvaro;

/// <summary>
/// The level chooser inside the main menu: one button per level, locked until the level has been reached. An open
/// level's tile shows its stars and best time, a locked one is greyed under its lock and shakes when tapped, and the
/// level to play next glows.
/// </summary>
public sealed class LevelChooser : PauseBaseForm
{
    public MainMenu? menu;

    /// <summary>How long a tapped locked tile shakes (unscaled seconds), how far (canvas units) and how often.</summary>
    public const float ShakeSeconds = 0.4f;

    public const float ShakeDistance = 12f;

    public const int ShakeSwings = 3;

    /// <summary>The tint of a locked tile and of its number.</summary>
    public static readonly Color LockedTint = new(0.66f, 0.72f, 0.8f, 1f);

    private static readonly Color LockedNumber = new(0.89f, 0.92f, 0.95f, 1f);
    private static readonly Color LockedNumberOutline = new(0.43f, 0.49f, 0.59f, 1f);

    // made in Awake, when the component is created in a running scene
    private TimeTracker tr = null!;

    private RectTransform? shaking;
    private Vector2 shakeHome;
    private float shaken = -1;

    protected override void Awake() => tr = new TimeTracker();

    protected override void Start()
    {
        allowGoBack = true;
        SetLocks();
        ShowProgress();
    }

    protected override void Update()
    {
        OnUpdate();
        StepShake();
    }

    protected override void OnDisable() => StopShake();

    /// <summary>Every level button's handler; the pressed button is the selected object.</summary>
    public void LevelChosen()
    {
        if (tr.TotalSeconds < 0.5) return;
        var selected = EventSystem.CurrentSelected;
        Log.Info("LevelChooser selectedBtn = " + selected?.Name);
        if (selected is null) return;
        if (selected.Transform.Find("lock") is { } lk && lk.SceneObject.ActiveInHierarchy)
        {
            Log.Info("LevelChooser selectedBtn locked!");
            Shake(selected.GetComponent<RectTransform>());
            AudioService.Instance?.PlaySound(GameSounds.Locked, false);
            return;
        }
        Resume();
        HideBase();
        int number = int.Parse(selected.Name[1..], CultureInfo.InvariantCulture);
        menu?.LoadLevel(number);
    }

    public void GotoMainMenu()
    {
        Resume();
        HideBase();
    }

    private void SetLocks()
    {
        var levels = Transform.Find("levels");
        if (levels is null) return;
        int max = App.GameProgress.MaxEverPlayedLevel;
        for (int i = 2; i <= 9; i++)
        {
            var button = levels.Find("l" + i.ToString(CultureInfo.InvariantCulture));
            var lk = button?.Find("lock");
            lk?.SceneObject.SetActive(i > max);
        }
    }

    /// <summary>
    /// The tiles from the stored progress, as the locks stand: stars and best time on the open ones, the locked ones
    /// greyed, and a glow on the lowest open level without a best time (none when every open level has one).
    /// </summary>
    private void ShowProgress()
    {
        var levels = Transform.Find("levels");
        if (levels is null) return;
        var difficulty = GameSettings.Instance.DifficultyLevel;
        bool glowShown = false;
        for (int i = 1; i <= 9; i++)
        {
            if (levels.Find("l" + i.ToString(CultureInfo.InvariantCulture)) is not { } tile) continue;
            bool locked = tile.Find("lock") is { } lk && lk.SceneObject.ActiveSelf;
            float best = LevelStars.BestTime(i);
            int stars = locked ? 0 : LevelStars.For(i, best, difficulty);
            if (tile.SceneObject.GetComponent<Image>() is { } face) face.Color = locked ? LockedTint : Color.White;
            if (tile.Find("number")?.SceneObject.GetComponent<Text>() is { } number && locked)
            {
                number.Color = LockedNumber;
                number.OutlineColor = LockedNumberOutline;
            }
            if (tile.Find("stars") is { } row)
            {
                row.SceneObject.SetActive(!locked);
                for (int k = 1; k <= LevelStars.Most; k++)
                    row.Find("star" + k.ToString(CultureInfo.InvariantCulture) + "/on")?.SceneObject.SetActive(k <= stars);
            }
            if (tile.Find("best")?.SceneObject.GetComponent<Text>() is { } time)
                time.Content = !locked && best > 0 ? Orvane.GUI.LevelFinishedForm.FormatSeconds(best) + " s" : "";
            bool next = !glowShown && !locked && best <= 0;
            glowShown |= next;
            tile.Find("glow")?.SceneObject.SetActive(next);
        }
    }

    private void Shake(RectTransform? tile)
    {
        if (tile is null) return;
        if (!ReferenceEquals(tile, shaking))
        {
            StopShake();
            shaking = tile;
            shakeHome = tile.AnchoredPosition;
        }
        shaken = 0;
    }

    /// <summary>A swing to and fro that dies away, in unscaled time.</summary>
    private void StepShake()
    {
        if (shaking is null || shaken < 0) return;
        if (!Component.IsAlive(shaking))
        {
            shaking = null;
            return;
        }
        shaken += Ease.FrameSeconds;
        float t = shaken / ShakeSeconds;
        if (t >= 1f)
        {
            StopShake();
            return;
        }
        float offset = ShakeDistance * MathF.Sin(2f * MathF.PI * ShakeSwings * t) * (1f - t);
        shaking.AnchoredPosition = shakeHome + new Vector2(offset, 0);
    }

    private void StopShake()
    {
        if (shaking is not null && Component.IsAlive(shaking)) shaking.AnchoredPosition = shakeHome;
        shaking = null;
        shaken = -1;
    }
}
