/*
 * Tracks a snowman from its first ball to completion through two maps keyed by placeholder name,
 * one of filled flags and one of scene objects. Start must fill both and subscribe to the
 * HighlightManager before anything else here gives a useful result. From then on each snap runs
 * through OnObjectSnapped, which fixes the part in place, marks its slot, reveals the slots that
 * depend on it and checks whether the whole is finished. The level controller's count and the two
 * events carry the result outward.
 */
using Commons;
using Kelvaro.Engine.Content;
using Commons.Effects;
using Commons.Puzzle;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;

namespace Kelvaro;

/// <summary>
/// One snowman under construction: registers which parts fit its twelve placeholders, reveals them
/// in building order (big ball, medium ball, small ball, then the rest), makes the eyes and the smile,
/// and reports each placement and its completion.
/// </summary>
public sealed class Snowman : Behaviour, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>): the twelve placeholders below it.</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        .. PlaceholderNames.Select(n => ContentNeed.Descendant(n)),
        ContentNeed.Beside(typeof(HighlightManager)),
        ContentNeed.SceneObject("4 - Infrastructure", typeof(DragDropManager)),
        ContentNeed.Field(nameof(coalEyeTemplate)),
    ];

    /// <summary>
    /// These names tie several things together: they must match the child objects, and their
    /// prefixes ("coal", "branch", "hat", "carrot", "ballBig" and so on) drive both the reveal
    /// order and the eye handling. A renamed entry silently drops out of the prefix tests.
    /// </summary>
    private static readonly string[] PlaceholderNames =
    [
        "hatPh", "ballBigPh", "ballMediumPh", "ballSmallPh", "branchRightPh", "branchLeftPh",
        "coalBallMediumPh", "coalBigBallLowerPh", "coalBigBallUpperPh", "coalEyeLeftPh", "coalEyeRightPh", "carrotPh",
    ];

    private readonly Dictionary<string, bool> snowmanState = new(StringComparer.Ordinal);

    /// <summary>
    /// A value is null when no child of that name was found; the visibility methods skip or log
    /// such entries.
    /// </summary>
    private readonly Dictionary<string, SceneObject?> placeHolders = new(StringComparer.Ordinal);

    /// <summary>
    /// Copied once for each coal piece put on an eye slot. While it is null no eye is counted, so
    /// the smile stays hidden too.
    /// </summary>
    public SceneObject? coalEyeTemplate;

    /// <summary>
    /// Raised before the level's count goes up and before OnObjectSnappedDone for the same part.
    /// </summary>
    public event EventHandler<EventArgs>? AllSnapped;

    private HighlightManager highlightManager = null!;

    private SceneObject? smile;

    /// <summary>
    /// Raised last for each part, with the sender received from the highlight manager rather than
    /// this snowman.
    /// </summary>
    public event EventHandler<EventArgs<HighlightManager.DragDropInfo>>? OnObjectSnappedDone;

    private int eyesCount;

    private SceneObject? eye1;

    private SceneObject? eye2;

    /// <summary>
    /// Recomputed after every snap by SendAllSnappedIfShould.
    /// </summary>
    public bool allSet;

    /// <summary>Filled placeholders by name, for tests and dumps.</summary>
    internal IReadOnlyDictionary<string, bool> State => snowmanState;

    /// <summary>The eyes made so far (they stand on their coal pieces, outside the snowman's object).</summary>
    internal IEnumerable<SceneObject> Eyes => new[] { eye1, eye2 }.Where(e => SceneObject.IsAlive(e)).Select(e => e!);

    protected override void Start()
    {
        var dragDrop = SceneObject.Find("4 - Infrastructure")!.GetComponent<DragDropManager>()!;
        highlightManager = GetComponent<HighlightManager>()!;
        highlightManager.SetDragDropManager(dragDrop);
        highlightManager.hightlightParentTransformName = Name;
        // Every name starts as false, since completion is judged over the entries present; a
        // missing one would not hold it back.
        foreach (var name in PlaceholderNames) snowmanState[name] = false;
        foreach (var name in PlaceholderNames)
        {
            placeHolders[name] = SceneObject.GetChildByName(name);
            // Coal is registered by tag after the loop, not by name.
            if (name.StartsWith("coal", StringComparison.Ordinal)) continue;
            // TrimEnd strips any trailing run of these characters, not the suffix "Ph": "hatPh"
            // gives "hat", but a stem that itself ended in "h" would lose that letter as well.
            highlightManager.AddPuzzleToHighlight(name.TrimEnd('P', 'h', ','), name);
        }
        highlightManager.AddPuzzleToHighlightByTag("coal", "coalPh");
        highlightManager.OnObjectSnapped += OnObjectSnapped;
        // Needs the map filled above. Everything is hidden first, so that only the big ball's slot
        // is open at the beginning.
        SetPlaceholdersVisibility(false);
        SetPlaceholderVisibility("ballBigPh", true);
        SetCoalsPhVisibility("ballBigPh", false);
        smile = SceneObject.GetChildByName("smile");
        smile?.SetActive(false);
    }

    /// <summary>
    /// Answers false before Start has set the manager.
    /// </summary>
    public bool IsSnapped(SceneObject? obj) => highlightManager?.IsSnapped(obj) ?? false;

    public void SetPlaceholdersVisibility(bool show)
    {
        foreach (var ph in placeHolders.Values) ph?.SetActive(show);
    }

    public void SetPlaceholderVisibility(string phName, bool visible)
    {
        if (placeHolders.TryGetValue(phName, out var ph) && ph is not null) ph.SetActive(visible);
        else Log.Warning("SetPlaceholderVisibility ! " + phName);
    }

    public void SetBallPlaceholderVisibility(string ballPhName, bool visible)
    {
        SetPlaceholderVisibility(ballPhName, visible);
        // Showing the slot hides its coal slots again; hiding it leaves them as they are.
        if (visible) SetCoalsPhVisibility(ballPhName, false);
    }

    public void SetCoalsPhVisibility(string ballPhName, bool visible)
    {
        // Only the big ball has coal slots handled here; other names are ignored.
        if (ballPhName != "ballBigPh") return;
        SetPlaceholderVisibility("coalBigBallLowerPh", visible);
        SetPlaceholderVisibility("coalBigBallUpperPh", visible);
    }

    public void SetCoalsPhVisibility(bool visible) => SetPrefixVisibility("coal", visible);

    public void SetBranchPhVisibility(bool visible) => SetPrefixVisibility("branch", visible);

    public void SetHatPhVisibility(bool visible) => SetPrefixVisibility("hat", visible);

    public void SetCarrotPhVisibility(bool visible) => SetPrefixVisibility("carrot", visible);

    /// <summary>
    /// Missing placeholders are passed over without a warning, unlike in SetPlaceholderVisibility.
    /// </summary>
    private void SetPrefixVisibility(string prefix, bool visible)
    {
        foreach (var (name, ph) in placeHolders)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) ph?.SetActive(visible);
    }

    /// <summary>A developer aid: every placeholder shown and the ball placeholders' spinners stopped.</summary>
    public void SetDebugMode()
    {
        SetPlaceholdersVisibility(true);
        foreach (var o in SceneObject.FindAllWithTag("ball_place_holder"))
            if (o.GetComponent<Rotator>() is { } r) r.Enabled = false;
    }

    public void OnObjectSnapped(object? sender, EventArgs<HighlightManager.DragDropInfo> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var puzzle = args.Value.puzzle;
        var high = args.Value.highlight;
        if (puzzle.GetComponent<Rigidbody2D>() is { } body)
        {
            // The flags are added to those already set, so a ball stops moving but its rotation
            // constraint is unchanged.
            if (puzzle.CompareTag("ball")) body.Constraints |= RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezePositionY;
            else HoldStill(body);
        }
        if (puzzle.CompareTag("ball")) puzzle.GetComponent<Ball>()?.OnSnapped();
        string name = high.Name;
        if (!snowmanState.ContainsKey(name)) Log.Error("!snowmanState.ContainsKey = " + name);
        // An unknown name is logged above and then added as filled, so it cannot block completion.
        snowmanState[name] = true;
        if (name.StartsWith("coalEye", StringComparison.Ordinal)) HandleEyeSnapped(args, puzzle);
        HandlePlaceholder(high);
        SetChildrenVisibility(name);
        SendAllSnappedIfShould();
        AudioService.Instance?.PlaySound("fairy", false);
        if (GameManager.Instance is { } gm && SceneObject.IsAlive(gm.SceneObject)) gm.DonePuzzlesCount++;
        OnObjectSnappedDone?.Invoke(sender, args);
    }

    /// <summary>A small part on its slot stays exactly there: its body no longer falls or takes pushes.</summary>
    private static void HoldStill(Rigidbody2D body)
    {
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0;
    }

    public void HandleEyeSnapped(EventArgs<HighlightManager.DragDropInfo> args, SceneObject puzzle)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(puzzle);
        // Must come before the eye is scaled below, which reads this scale: a highlight at 0.5
        // turns an eye of scale 2 into 1.
        puzzle.Transform.LocalScale = args.Value.highlight.Transform.LocalScale;
        if (coalEyeTemplate is null)
        {
            Log.Error("Snowman " + Name + ": coalEyeTemplate is not set, so no eye is made");
            return;
        }
        var eye = SceneObject.Instantiate(coalEyeTemplate, puzzle.Transform.Position, Quaternion.Identity);
        if (eye1 is null) eye1 = eye;
        else eye2 = eye;
        eye.Transform.LocalScale *= puzzle.Transform.LocalScale.X;
        eyesCount++;
        // Both eyes restart "opened" from time 0 together with the smile, which keeps them in
        // step.
        if (eyesCount != 2) return;
        smile?.SetActive(true);
        eye1?.GetComponent<Animator>()?.Play("opened", 0, 0);
        eye2?.GetComponent<Animator>()?.Play("opened", 0, 0);
    }

    public static void HandlePlaceholder(SceneObject high)
    {
        ArgumentNullException.ThrowIfNull(high);
        high.Transform.Find("fill")?.SceneObject.SetActive(false);
        if (high.GetComponent<Rotator>() is { } r)
        {
            r.Enabled = false;
            // The spinner may have stopped at any angle, so the slot is turned upright.
            high.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>
    /// Each ball opens the next slot: "ballBigPh" shows "ballMediumPh", that one "ballSmallPh", and
    /// the small ball all the rest. Other parts reveal nothing.
    /// </summary>
    public void SetChildrenVisibility(string highName)
    {
        ArgumentNullException.ThrowIfNull(highName);
        if (highName.StartsWith("ballBig", StringComparison.Ordinal)) SetPlaceholderVisibility("ballMediumPh", true);
        else if (highName.StartsWith("ballMedium", StringComparison.Ordinal)) SetPlaceholderVisibility("ballSmallPh", true);
        else if (highName.StartsWith("ballSmall", StringComparison.Ordinal))
        {
            SetCoalsPhVisibility(true);
            SetBranchPhVisibility(true);
            SetHatPhVisibility(true);
            SetCarrotPhVisibility(true);
        }
    }

    public void SendAllSnappedIfShould()
    {
        // An empty map also counts as complete, so this relies on Start. Once everything is
        // filled, each further call raises the event again.
        allSet = snowmanState.Values.All(v => v);
        if (allSet) AllSnapped?.Invoke(this, EventArgs.Empty);
    }
}
