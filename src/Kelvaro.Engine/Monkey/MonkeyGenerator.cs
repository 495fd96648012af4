using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Replays;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Monkey;

/// <summary>
/// Random input from a seed, the way a restless player and a restless window would give it: fingers down, moved and up
/// anywhere and on objects, drags and swipes, flicks that roll a ball, parts carried to the slots that show, clicks on
/// buttons, the back key, the developer keys, F11, idle spells,
/// focus lost and regained, resizes, stalls and other frame rates. Each event spans a few frames; targets are picked
/// from whatever scene runs when the event begins, so a scene the monkey loads is played on. When the game quits, or
/// the monkey has been away from its scene for <see cref="AwayEvents"/> events, the game is started again there, as a
/// player would start it again. The same seed, scene and game give the same frames.
/// </summary>
public sealed class MonkeyGenerator
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// The keys it presses, as often as they stand here: the back key and the developer keys (F11 is the window's and
    /// resizes it instead). F, O and G end a level at once, so they come seldom, or the monkey would hardly play one.
    /// </summary>
    public static readonly IReadOnlyList<Key> Keys =
        [Key.Escape, Key.Escape, Key.Escape, Key.Escape, Key.Escape, Key.Escape, Key.Space, Key.Space, Key.Space, Key.L, Key.L, Key.L, Key.F, Key.O, Key.G];

    /// <summary>Events played in other scenes before the game is started again in its own.</summary>
    public const int AwayEvents = 40;

    private static readonly float[] FrameRates = [FrameSeconds, FrameSeconds, FrameSeconds, 1f / 30f, 1f / 120f, 1f / 144f, 1f / 24f, 1f / 1000f];

    private readonly Random random;
    private readonly SortedDictionary<int, Vector2> fingers = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> taps = new();
    private readonly List<bool> focus = new();
    private readonly (Kind Kind, int Weight)[] table;
    private readonly int totalWeight;
    private IEnumerator<int>? current;
    private Vector2? mouse;
    private int width;
    private int height;
    private (int W, int H)? windowed; // the size before F11 went fullscreen
    private float delta = FrameSeconds;
    private float? nextDelta;
    private double clockExtra;
    private int away;
    private bool restart;

    public MonkeyGenerator(int seed, string scene, int events, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(scene);
        random = new Random(unchecked(seed * 31 + StableHash(scene)));
        Seed = seed;
        Scene = scene;
        MaxEvents = events;
        (this.width, this.height) = (width, height);
        table =
        [
            (Kind.TapAnywhere, 8), (Kind.TapObject, 14), (Kind.Click, 12), (Kind.Drag, 14), (Kind.Swipe, 10),
            (Kind.Key, 6), (Kind.HoldKey, 1), (Kind.Fullscreen, 1), (Kind.Idle, 6), (Kind.FocusLoss, 2), (Kind.Resize, 2),
            (Kind.TwoFingers, 4), (Kind.Hover, 3), (Kind.Stall, 2), (Kind.FrameRate, 2), (Kind.Roll, 6), (Kind.Build, 8),
        ];
        totalWeight = table.Sum(t => t.Weight);
    }

    public enum Kind
    {
        TapAnywhere,
        TapObject,
        Click,
        Drag,
        Swipe,
        Key,
        HoldKey,
        Fullscreen,
        Idle,
        FocusLoss,
        Resize,
        TwoFingers,
        Hover,
        Stall,
        FrameRate,
        Roll,
        Build,
    }

    public int Seed { get; }

    /// <summary>The scene the game starts in.</summary>
    public string Scene { get; }

    public int MaxEvents { get; }

    /// <summary>Events begun so far.</summary>
    public int Events { get; private set; }

    /// <summary>What the event in progress is, for a report.</summary>
    public string CurrentEvent { get; private set; } = "";

    /// <summary>The next frame, with its input set from the live scene; null once every event has played.</summary>
    public ReplayFrame? Next(EngineRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (rt.QuitRequested) StartAgain();
        while (current is null || !current.MoveNext())
        {
            current = null;
            if (Events >= MaxEvents) return null;
            Events++;
            away = rt.Scenes.ActiveScene?.Name == Scene ? 0 : away + 1;
            if (away > AwayEvents) StartAgain();
            var kind = Pick();
            CurrentEvent = $"event {Events} ({kind})";
            current = Play(kind, rt).GetEnumerator();
        }
        return Frame();
    }

    /// <summary>The game is closed and opened again: nothing is held any more, and the event in progress is over.</summary>
    private void StartAgain()
    {
        restart = true;
        away = 0;
        current = null;
        fingers.Clear();
        held.Clear();
        taps.Clear();
    }

    /// <summary>The same number for the same name in every process (string hashes differ from run to run).</summary>
    private static int StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = unchecked((h ^ c) * 16777619);
        return unchecked((int)h);
    }

    private Kind Pick()
    {
        int r = random.Next(totalWeight);
        foreach (var (kind, weight) in table)
        {
            if (r < weight) return kind;
            r -= weight;
        }
        return table[^1].Kind;
    }

    private ReplayFrame Frame()
    {
        float d = nextDelta ?? delta;
        nextDelta = null;
        var f = new ReplayFrame { Delta = d, Clock = d + clockExtra, Width = width, Height = height, Mouse = mouse, Restart = restart };
        restart = false;
        clockExtra = 0;
        f.Focus.AddRange(focus);
        focus.Clear();
        f.HeldKeys.AddRange(held.Order());
        f.PressedKeys.AddRange(taps.Order());
        taps.Clear();
        foreach (var (id, at) in fingers) f.Pointers.Add(new RawPointer(id, at, true));
        return f;
    }

    private IEnumerable<int> Play(Kind kind, EngineRuntime rt) => kind switch
    {
        Kind.TapAnywhere => Tap(Finger(), AnyPoint(), random.Next(0, 7)),
        Kind.TapObject => TargetPoint(rt) is { } p ? Tap(Finger(), p, random.Next(0, 9)) : [],
        Kind.Click => Click(rt),
        Kind.Drag => Drag(rt),
        Kind.Swipe => Swipe(rt),
        Kind.Key => TapKey(Keys[random.Next(Keys.Count)]),
        Kind.HoldKey => HoldKey(Keys[random.Next(Keys.Count)], random.Next(2, 20)),
        Kind.Fullscreen => Fullscreen(),
        Kind.Idle => Idle(random.Next(1, 41)),
        Kind.FocusLoss => FocusLoss(),
        Kind.Resize => Resize(),
        Kind.TwoFingers => TwoFingers(rt),
        Kind.Hover => Hover(random.Next(2, 13)),
        Kind.Stall => Stall(),
        Kind.Roll => Roll(rt),
        Kind.Build => Build(rt),
        _ => FrameRate(),
    };

    // ---- events ---------------------------------------------------------------------------------

    private IEnumerable<int> Tap(int finger, Vector2 at, int hold)
    {
        Down(finger, at);
        yield return 0;
        for (int i = 0; i < hold; i++) yield return 0;
        Up(finger);
        yield return 0;
    }

    /// <summary>Presses an interactable button or toggle at a point that reaches it.</summary>
    private IEnumerable<int> Click(EngineRuntime rt)
    {
        var widgets = Widgets(rt);
        if (widgets.Count == 0) yield break;
        var w = widgets[random.Next(widgets.Count)];
        var centre = w.SceneObject.GetComponent<RectTransform>() is { } r ? r.ScreenRect.Center : Vector2.Zero;
        if (rt.UI.PointReaching(w, centre) is not { } at) yield break;
        foreach (var f in Tap(0, at, random.Next(0, 3))) yield return f;
    }

    /// <summary>From an object (or anywhere) to another object or a point, in steps, then let go.</summary>
    private IEnumerable<int> Drag(EngineRuntime rt)
    {
        int finger = Finger();
        var from = random.Next(5) == 0 ? AnyPoint() : TargetPoint(rt) ?? AnyPoint();
        var to = random.Next(2) == 0 ? TargetPoint(rt) ?? AnyPoint() : AnyPoint();
        Down(finger, from);
        yield return 0;
        int steps = random.Next(1, 21);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / steps) + Jitter(3f);
            Move(finger, p);
            yield return 0;
        }
        for (int i = random.Next(0, 6); i > 0; i--) yield return 0;
        Up(finger);
        yield return 0;
    }

    /// <summary>A quick flick, mostly sideways, mostly on an object (a ball rolls on a swipe).</summary>
    private IEnumerable<int> Swipe(EngineRuntime rt)
    {
        int finger = Finger();
        var from = TargetPoint(rt) ?? AnyPoint();
        float dx = (random.Next(2) == 0 ? -1 : 1) * (80 + (float)random.NextDouble() * 1000);
        float dy = ((float)random.NextDouble() - 0.5f) * 500;
        Down(finger, from);
        yield return 0;
        int steps = random.Next(1, 9);
        for (int i = 1; i <= steps; i++)
        {
            Move(finger, from + new Vector2(dx, dy) * ((float)i / steps));
            yield return 0;
        }
        Up(finger);
        yield return 0;
    }

    /// <summary>A few quick flicks on one thing a finger can roll (the scene's "ball"-tagged objects), as a player grows a ball.</summary>
    private IEnumerable<int> Roll(EngineRuntime rt)
    {
        var balls = Targets(rt).Where(o => o.CompareTag("ball")).ToList();
        if (balls.Count == 0) yield break;
        var ball = balls[random.Next(balls.Count)];
        for (int flicks = random.Next(1, 5); flicks > 0; flicks--)
        {
            if (!SceneObject.IsAlive(ball) || ScriptPlayer.ScreenPointOf(rt, ball) is not { } at) yield break;
            float dx = (random.Next(2) == 0 ? -1 : 1) * (300 + (float)random.NextDouble() * 500);
            Down(0, at);
            yield return 0;
            for (int i = 1; i <= 4; i++)
            {
                Move(0, at + new Vector2(dx * i / 4, 0));
                yield return 0;
            }
            Up(0);
            yield return 0;
            for (int i = random.Next(0, 40); i > 0; i--) yield return 0;
        }
    }

    /// <summary>A part (a ball, coal, a carrot, a hat or a branch) carried to a slot that shows ("…Ph"), and let go there.</summary>
    private IEnumerable<int> Build(EngineRuntime rt)
    {
        var parts = Targets(rt).Where(o => PartTags.Any(o.CompareTag)).ToList();
        var slots = rt.Scenes.ActiveScene?.AllObjects().Where(o => o.ActiveInHierarchy && o.Name.EndsWith("Ph", StringComparison.Ordinal)).ToList() ?? [];
        if (parts.Count == 0 || slots.Count == 0) yield break;
        var part = parts[random.Next(parts.Count)];
        var slot = slots[random.Next(slots.Count)];
        if (ScriptPlayer.ScreenPointOf(rt, part) is not { } from || ScriptPlayer.ScreenPointOf(rt, slot) is not { } to) yield break;
        Down(0, from);
        yield return 0;
        int steps = random.Next(4, 21);
        for (int i = 1; i <= steps; i++)
        {
            Move(0, Vector2.Lerp(from, to, (float)i / steps));
            yield return 0;
        }
        Up(0);
        yield return 0;
    }

    private static readonly string[] PartTags = ["ball", "coal", "carrot", "hat", "branch"];

    private IEnumerable<int> TapKey(Key key)
    {
        taps.Add(key);
        yield return 0;
    }

    private IEnumerable<int> HoldKey(Key key, int frames)
    {
        held.Add(key);
        for (int i = 0; i < frames; i++) yield return 0;
        held.Remove(key);
        yield return 0;
    }

    /// <summary>F11, as the window handles it: fullscreen at the display's size, and back to the window's.</summary>
    private IEnumerable<int> Fullscreen()
    {
        if (windowed is { } w)
        {
            (width, height) = w;
            windowed = null;
        }
        else
        {
            windowed = (width, height);
            (width, height) = random.Next(2) == 0 ? (1920, 1080) : (2560, 1440);
        }
        yield return 0;
    }

    private IEnumerable<int> Idle(int frames)
    {
        for (int i = 0; i < frames; i++) yield return 0;
    }

    /// <summary>
    /// The window loses the focus for a while (the wall clock moves on, the engine does not) and gets it back; a finger
    /// held meanwhile is lifted away from the game or is still down when the focus returns. The first frame after is
    /// held to one 60th of a second, as the window holds it.
    /// </summary>
    private IEnumerable<int> FocusLoss()
    {
        focus.Add(false);
        if (random.Next(2) == 0) fingers.Clear();
        clockExtra += 0.1 + random.NextDouble() * 30;
        if (random.Next(4) == 0) NewSize(); // resized while in the background
        focus.Add(true);
        nextDelta = Math.Min(delta, FrameSeconds);
        yield return 0;
    }

    private IEnumerable<int> Resize()
    {
        NewSize();
        yield return 0;
    }

    /// <summary>Mostly an ordinary window, sometimes one as small as the game allows.</summary>
    private void NewSize()
    {
        windowed = null;
        width = random.Next(2) == 0 ? random.Next(320, 2561) : random.Next(Content.ProjectSettings.MinScreenWidth, 400);
        height = random.Next(2) == 0 ? random.Next(240, 1601) : random.Next(Content.ProjectSettings.MinScreenHeight, 300);
    }

    /// <summary>A second finger joins a first one, both move, and they lift in either order.</summary>
    private IEnumerable<int> TwoFingers(EngineRuntime rt)
    {
        var a = TargetPoint(rt) ?? AnyPoint();
        var b = TargetPoint(rt) ?? AnyPoint();
        Down(0, a);
        yield return 0;
        Down(1, b);
        yield return 0;
        var da = Jitter(300f);
        var db = Jitter(300f);
        int steps = random.Next(1, 13);
        for (int i = 1; i <= steps; i++)
        {
            Move(0, a + da * ((float)i / steps));
            Move(1, b + db * ((float)i / steps));
            yield return 0;
        }
        bool firstUp = random.Next(2) == 0;
        Up(firstUp ? 0 : 1);
        yield return 0;
        Up(firstUp ? 1 : 0);
        yield return 0;
    }

    private IEnumerable<int> Hover(int frames)
    {
        var from = mouse ?? AnyPoint();
        var to = AnyPoint();
        for (int i = 1; i <= frames; i++)
        {
            if (!fingers.ContainsKey(0)) mouse = Vector2.Lerp(from, to, (float)i / frames);
            yield return 0;
        }
    }

    /// <summary>
    /// One long frame (a stall of the machine), longer than the engine takes in one go at times; or a frame of no time at
    /// all, as a window's first frame is and as two updates within one tick of its timer are.
    /// </summary>
    private IEnumerable<int> Stall()
    {
        nextDelta = random.Next(3) == 0 ? 0f : 0.05f + (float)random.NextDouble() * 1.5f;
        yield return 0;
    }

    private IEnumerable<int> FrameRate()
    {
        delta = FrameRates[random.Next(FrameRates.Length)];
        yield return 0;
    }

    // ---- fingers and points ---------------------------------------------------------------------

    private int Finger() => random.Next(10) switch { 0 => 1, 1 => 2, _ => 0 };

    private void Down(int finger, Vector2 at)
    {
        fingers[finger] = at;
        if (finger == 0) mouse = at;
    }

    private void Move(int finger, Vector2 to)
    {
        if (!fingers.ContainsKey(finger)) return;
        fingers[finger] = to;
        if (finger == 0) mouse = to;
    }

    private void Up(int finger) => fingers.Remove(finger);

    /// <summary>A point on the screen, now and then a little beyond its edges.</summary>
    private Vector2 AnyPoint()
    {
        float margin = random.Next(20) == 0 ? 0.1f : 0f;
        float x = ((float)random.NextDouble() * (1 + 2 * margin) - margin) * width;
        float y = ((float)random.NextDouble() * (1 + 2 * margin) - margin) * height;
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    private Vector2 Jitter(float amount) =>
        new(((float)random.NextDouble() * 2 - 1) * amount, ((float)random.NextDouble() * 2 - 1) * amount);

    /// <summary>The screen point of a random object that a finger could catch: one with a collider or a widget.</summary>
    private Vector2? TargetPoint(EngineRuntime rt)
    {
        var targets = Targets(rt);
        if (targets.Count == 0) return null;
        return ScriptPlayer.ScreenPointOf(rt, targets[random.Next(targets.Count)]);
    }

    private static List<SceneObject> Targets(EngineRuntime rt)
    {
        var list = new List<SceneObject>();
        if (rt.Scenes.ActiveScene is not { } scene) return list;
        foreach (var o in scene.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<Collider2D>() is { IsActiveAndEnabled: true } || o.GetComponent<Graphic>() is { RaycastTarget: true, IsActiveAndEnabled: true })
                list.Add(o);
        }
        return list;
    }

    private static List<Selectable> Widgets(EngineRuntime rt)
    {
        var list = new List<Selectable>();
        if (rt.Scenes.ActiveScene is not { } scene) return list;
        foreach (var o in scene.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is Selectable s && s.IsInteractable()) list.Add(s);
        }
        return list;
    }
}
