using System.Numerics;
using Kelvaro.Engine.InputSystem;

namespace Kelvaro.AutoPlayer;

/// <summary>
/// Plays one level from what the screen shows: at each decision it takes the run's dump, reads it as a
/// <see cref="Board"/>, and makes one gesture with its <see cref="Hand"/>: it rolls the snow balls with flicks, drags
/// the full ones and the other parts onto their glowing slots, pans the view with a drag over empty snow to reach
/// what is off screen, and leaves the creatures to its <see cref="Guard"/>. It never looks at the game's objects
/// themselves, only at the dump.
/// </summary>
internal sealed class Player
{
    /// <summary>Frames between two looks while nothing is going on.</summary>
    public const int LookEvery = 4;

    // how far inside the screen's edges the finger works, pixels; the top keeps clear of the HUD
    private const float Margin = 40f;
    private const float TopClear = 170f;

    // a rolling ball slower than this, units a second, is flicked again
    private const float RollAgainBelow = 1.2f;

    // the fastest a carried part moves: a little under the hand's top speed
    private const float CarrySpeed = 1200f;

    private readonly Session session;
    private readonly Hand hand;
    private readonly Guard guard;
    private readonly bool idle;
    private readonly Dictionary<string, Vector2> homes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float Time, Vector2 At)> lastSeen = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> velocities = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Part, string Snowman), int> misses = new();
    private float panBlockedUntil = -1;
    private string? panReason;
    private string? pannedFor;
    private float pannedAt;
    private readonly HashSet<string> known = new(StringComparer.Ordinal);
    private readonly List<string> lost = new();
    private readonly Dictionary<(string Ball, int Dir), float> blockedRolls = new();
    private int doneBefore;
    private float progressAt;

    // with nothing placed for this long, no part is left waiting for a better slot any more
    private const float StallSeconds = 15f;

    private readonly TextWriter? trace;

    public Player(Session session, bool idle, TextWriter? trace = null)
    {
        this.session = session;
        this.idle = idle;
        this.trace = trace;
        hand = new Hand(session, session.Seed);
        guard = new Guard(this);
    }

    public Hand Hand => hand;

    public Sight Sight { get; private set; } = null!;

    public Board Board { get; private set; } = null!;

    public float Now => session.Seconds;

    /// <summary>Plays until the level is won or lost, or the run fails; <paramref name="maxSeconds"/> bounds a scene without a clock.</summary>
    public RunResult Play(string difficulty, int seed, float maxSeconds)
    {
        // the player looks at the level's first frame, when its objects have started
        Wait(1);
        while (true)
        {
            if (session.Failure is { } failure) return Result(Outcome.Error, failure, difficulty, seed);
            if (Sight.Level is { } level)
            {
                if (level.AllPuzzles > 0 && level.DonePuzzles >= level.AllPuzzles) return Result(Outcome.Won, null, difficulty, seed);
                if (level.TimeLeft <= 0) return Result(Outcome.Lost, idle ? null : "time out: " + Missing(), difficulty, seed);
            }
            else if (Board.AllBuilt)
            {
                return Result(Outcome.Won, null, difficulty, seed);
            }
            if (!idle && Stuck() is { } stuck) return Result(Outcome.Lost, "stuck: " + stuck, difficulty, seed);
            if (Sight.Level is null && Now > maxSeconds)
            {
                // a scene without a clock (a test scene) is played for a while: kept is what counts
                return lost.Count == 0 ? Result(Outcome.Won, null, difficulty, seed)
                    : Result(Outcome.Lost, "lost " + string.Join(", ", lost), difficulty, seed);
            }
            if (!idle && hand.Ready && Decide()) continue;
            // an idle player only watches the clock, once a second
            Wait(idle ? 60 : LookEvery);
        }
    }

    // ---- looking -------------------------------------------------------------------------------------------------

    /// <summary>Takes the dump of this moment and reads it; remembers where things were, to tell how they move.</summary>
    public void Look()
    {
        Sight = session.Look();
        Board = new Board(Sight);
        float t = Now;
        foreach (var o in Sight.Objects)
        {
            if (!o.Active || o.Tag is "Untagged" or "MainCamera") continue;
            homes.TryAdd(o.Path, o.Position);
            if (lastSeen.TryGetValue(o.Path, out var before) && t - before.Time is > 0.01f and < 1f)
            {
                var v = (o.Position - before.At) / (t - before.Time);
                // creatures hop: a smoothed velocity says where they are going
                velocities[o.Path] = velocities.TryGetValue(o.Path, out var old) ? Vector2.Lerp(old, v, 0.25f) : v;
            }
            lastSeen[o.Path] = (t, o.Position);
        }
        // a part that is no longer there was eaten or taken
        var present = new HashSet<string>(Board.Parts.Select(p => p.Obj.Path), StringComparer.Ordinal);
        foreach (var path in known)
            if (!present.Contains(path) && !lost.Contains(path))
            {
                lost.Add(path);
                Note($"{path} is gone");
            }
        known.UnionWith(present);
        if (Done > doneBefore) progressAt = Now;
        doneBefore = Done;
        guard.Observe();
    }

    /// <summary>Why the level cannot be finished any more: a slot whose kind of part is all gone. Null while it can.</summary>
    private string? Stuck()
    {
        if (lost.Count == 0) return null;
        foreach (var slot in Board.Slots)
        {
            if (slot.Filled || Board.Parts.Any(p => !p.Placed && p.Kind == slot.Kind)) continue;
            return $"nothing left for {slot.Snowman.Name}/{slot.Obj.Name}: {string.Join(", ", lost)} lost";
        }
        return null;
    }

    /// <summary>Writes what the player does and why, when asked to (--trace).</summary>
    public void Note(string what) => trace?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Now,7:0.00}s  {what}"));

    public void Wait(int frames)
    {
        hand.Hold(frames);
        Look();
    }

    public Vector2 VelocityOf(Seen o) => velocities.GetValueOrDefault(o.Path);

    public Vector2 HomeOf(Seen o) => homes.GetValueOrDefault(o.Path, o.Position);

    // ---- deciding --------------------------------------------------------------------------------------------------

    /// <summary>Makes the most useful gesture there is now; false when there is nothing to do.</summary>
    private bool Decide()
    {
        if (Sight.Interstitial is not null)
        {
            hand.Key(Key.Escape);
            Look();
            return true;
        }
        panReason = null;
        if (guard.Act()) return true;
        // the task the view was last moved for comes first, so two tasks in different places do not pull it to and fro;
        // of tasks as good as each other (within a point), the player takes whichever it likes this time
        var tasks = Tasks().Select(t => (Task: t, Whim: hand.Random.NextDouble())).ToList();
        foreach (var (task, _) in tasks.OrderByDescending(t => MathF.Round(t.Task.Score + (t.Task.Name == pannedFor && Now - pannedAt < 4 ? 25 : 0)))
                     .ThenBy(t => t.Whim))
        {
            // while the guard watches for a creature the view stays: only what shows here is worked on
            if (guard.HoldsView && PanCost(task.Points) > 0 && !task.Urgent) continue;
            int before = hand.Gestures;
            panReason = task.Name;
            if (!Reach(task.Points, task.Centre)) task.Do();
            if (hand.Gestures != before || task.Waits) return true;
            Note($"  nothing done for {task.Name} at cam {Sight.CameraPosition.X:0.0}");
        }
        panReason = null;
        return guard.Prepare();
    }

    /// <summary>A gesture worth making: its worth, the world points it needs on the screen, where to centre the view for it.</summary>
    /// <remarks><c>Waits</c>: it only watches (counts as done when it made no gesture); <c>Urgent</c>: a creature is coming for its part.</remarks>
    private sealed record Task(string Name, float Score, Vector2[] Points, float Centre, Action Do, bool Waits = false, bool Urgent = false);

    private IEnumerable<Task> Tasks()
    {
        var b = Board;
        foreach (var part in b.Parts)
        {
            if (!part.Movable || part.Kind is null) continue;
            var slot = SlotFor(part);
            if (slot is null) continue;
            float score = part.IsBall ? 100 : part.Kind switch { "carrot" => 85, "branchLeft" or "branchRight" => 80, _ => 60 };
            // a part a creature is coming for is safe once it is on its snowman
            bool threatened = guard.Threats.Any(t => ReferenceEquals(t.Target.Obj, part.Obj) && t.Eta < Guard.ReactWithin);
            if (threatened) score += 300;
            else if (Later(part, slot) && Now - progressAt < StallSeconds) continue;
            // a carry across more than a screen leaves the part lying on the way: not where a creature that wants it walks
            var (lo, hi) = CameraRange(part.Position, slot.Position);
            if (lo > hi && guard.Endangered(part, HopDrop([part.Position, slot.Position]))) continue;
            score -= 10 * PanCost(part.Position, slot.Position);
            yield return new Task($"{part.Obj.Path} -> {slot.Snowman.Name}", score, [part.Position, slot.Position], slot.Snowman.Position.X,
                () => Place(part, slot), Urgent: threatened);
        }
        foreach (var part in b.Parts)
        {
            if (!part.IsBall || part.Placed || part.Obj.BallMode != "Rollable") continue;
            // the ball the snowmen need first goes first: big before medium before small
            float score = 90 - (part.Kind switch { "ballBig" => 0, "ballMedium" => 2, _ => 4 });
            score -= 10 * PanCost(part.Position, part.Position);
            var ball = part;
            // a ball still rolling from the last flick is watched until it stops, rather than going off to another
            if (VelocityOf(part.Obj).Length() > RollAgainBelow)
                yield return new Task("let roll " + ball.Obj.Path, score - 1, [ball.Position], ball.Position.X, () => Wait(LookEvery), Waits: true);
            else
                yield return new Task("roll " + ball.Obj.Path, score, [ball.Position], ball.Position.X, () => Roll(ball));
        }
    }

    /// <summary>The open slot a part goes on: on its own snowman if it has one and that took it, else the nearest.</summary>
    private Slot? SlotFor(Part part)
    {
        bool Refused(Seen snowman) => misses.GetValueOrDefault((part.Obj.Path, snowman.Path)) >= 2;
        // a part from a snowman's kit goes on that snowman, unless that snowman will not take it
        var owner = part.Owner is { } o && !Refused(o) ? o : null;
        return Board.Slots.Where(s => s.Open && s.Kind == part.Kind && (owner is null ? !Refused(s.Snowman) : ReferenceEquals(s.Snowman, owner)))
            .OrderBy(s => Vector2.Distance(s.Position, part.Position)).FirstOrDefault();
    }

    public bool HasSlotFor(Part part) => SlotFor(part) is not null;

    /// <summary>
    /// Whether the part is better left for later: another free part of its kind lies nearer to the slot, or a snowman
    /// much nearer to the part will open a slot of its kind (a carry across the level is slow).
    /// </summary>
    private bool Later(Part part, Slot slot)
    {
        float far = Math.Abs(part.Position.X - slot.Position.X);
        // (a ball still being rolled counts: it will be full-size soon)
        if (Board.Parts.Any(p => !ReferenceEquals(p, part) && (p.Movable || p.IsBall && !p.Placed) && p.Kind == part.Kind
                                 && Math.Abs(p.Position.X - slot.Position.X) < far - 1)) return true;
        return Board.Slots.Any(s => !s.Filled && !s.Open && s.Kind == part.Kind
                                    && Math.Abs(part.Position.X - s.Position.X) < far - 2 * Sight.HalfWidth);
    }

    /// <summary>What is not built yet, for the reason of a loss.</summary>
    private string Missing()
    {
        var open = Board.Slots.Where(s => !s.Filled).Select(s => s.Snowman.Name + "/" + s.Obj.Name).ToList();
        if (open.Count == 0) return "nothing was missing";
        var stuck = open.Where(n => !Board.Parts.Any(p => !p.Placed && p.Kind == Board.KindOfSlot(n[(n.IndexOf('/', StringComparison.Ordinal) + 1)..])));
        string text = string.Join(", ", open.Take(6)) + (open.Count > 6 ? $" and {open.Count - 6} more" : "") + " not filled";
        var gone = stuck.ToList();
        return gone.Count > 0 ? text + "; no part left for " + string.Join(", ", gone) : text;
    }

    // ---- the view ------------------------------------------------------------------------------------------------

    // the view is placed with some room to spare inside the margins a touch needs
    private float MarginWorld => (Margin + 40) * Sight.UnitsPerPixel;

    /// <summary>The camera x positions from which all these world points show within the margins.</summary>
    private (float Lo, float Hi) CameraRange(params Vector2[] points)
    {
        float half = Sight.HalfWidth - MarginWorld;
        float lo = float.MinValue, hi = float.MaxValue;
        foreach (var p in points)
        {
            lo = Math.Max(lo, p.X - half);
            hi = Math.Min(hi, p.X + half);
        }
        return (lo, hi);
    }

    /// <summary>How far the view must move for a task with these points: to where <see cref="Reach"/> would take it.</summary>
    private float PanCost(params Vector2[] points)
    {
        var (lo, hi) = CameraRange(points);
        float cam = Sight.CameraPosition.X;
        if (lo > hi)
        {
            // a carry across more than a screen starts with the part at the edge away from where it goes, and goes on
            float start = CarryStart(points);
            return (Math.Abs(cam - start) < 1.5f ? 0 : Math.Abs(cam - start)) + 2;
        }
        return cam < lo ? lo - cam : cam > hi ? cam - hi : 0;
    }

    /// <summary>Where a carry across more than a screen leaves its part: at the far edge of the view it starts from.</summary>
    private float HopDrop(Vector2[] points)
    {
        int dir = points[^1].X > points[0].X ? 1 : -1;
        return CarryStart(points) + dir * (Sight.HalfWidth - Margin * Sight.UnitsPerPixel);
    }

    private float CarryStart(Vector2[] points)
    {
        var (flo, fhi) = CameraRange(points[0]);
        return points[^1].X > points[0].X ? fhi - 0.5f : flo + 0.5f;
    }

    /// <summary>
    /// Pans the view until the points show, centred on <paramref name="centre"/> as far as they allow, with one drag over
    /// empty snow; true when it panned (the task waits for the next decision). Points too far apart for one screen are
    /// left to the task, which carries its part part of the way.
    /// </summary>
    public bool Reach(Vector2[] points, float centre, bool toward = false)
    {
        var (lo, hi) = CameraRange(points);
        float cam = Sight.CameraPosition.X;
        float target;
        if (toward)
        {
            // as far toward the centre as the points allow, whether they show now or not
            if (lo > hi) return false;
            target = Math.Clamp(centre, lo, hi);
            return Math.Abs(target - cam) >= 1 && Pan(target);
        }
        if (lo > hi)
        {
            // too far apart for one screen: what is picked up shows at the edge away from where it goes, and the task
            // carries it across the screen
            target = CarryStart(points);
            // (near enough only when what is picked up can be touched: it may lie at the view's edge)
            if (Math.Abs(cam - target) < 1.5f && (Touchable(points[0]) || Math.Abs(cam - target) < 0.05f)) return false;
        }
        else
        {
            if (cam >= lo && cam <= hi) return false;
            // centred on what the work is about (the snowman), so the next gestures there need no pan
            target = Math.Clamp(centre, lo, hi);
        }
        return Pan(target);
    }

    /// <summary>Moves the view toward a camera x with a drag over empty snow, as far as one drag goes.</summary>
    public bool Pan(float cameraX)
    {
        if (Now < panBlockedUntil) return false;
        var size = Sight.ScreenSize;
        float dx = -(cameraX - Sight.CameraPosition.X) / Sight.UnitsPerPixel;
        float reach = size.X - 2 * Margin - 40;
        dx = Math.Clamp(dx, -reach, reach);
        if (Math.Abs(dx) < 4) return false;
        float startX = dx < 0 ? size.X - Margin - 20 : Margin + 20;
        var start = EmptySnow(startX, dx);
        if (start is null)
        {
            Note("no empty snow to pan from");
            return false;
        }
        // the stroke ends on the screen
        dx = Math.Clamp(dx, Margin - start.Value.X, size.X - Margin - start.Value.X);
        float before = Sight.CameraPosition.X;
        Note($"pan from x {before:0.0} toward {cameraX:0.0}{(panReason is null ? "" : " for " + panReason)}");
        pannedFor = panReason;
        pannedAt = Now;
        panReason = null;
        hand.Press(start.Value);
        hand.MoveTo(start.Value + new Vector2(dx, 0));
        hand.Release();
        Look();
        // a border post in view stops panning: do not try again at once
        if (Math.Abs(Sight.CameraPosition.X - before) < 0.05f) panBlockedUntil = Now + 2f;
        return true;
    }

    /// <summary>A point on the screen, at this x, where a press touches nothing (no part, creature or hazard).</summary>
    private Vector2? EmptySnow(float x, float dx)
    {
        var size = Sight.ScreenSize;
        for (int step = 0; step < 6; step++)
        {
            // further in from the edge the stroke is a little shorter, which only costs a little of the pan
            float px = x + Math.Sign(dx) * step * 60;
            foreach (float fy in (float[])[0.5f, 0.6f, 0.42f, 0.68f, 0.35f])
            {
                var p = new Vector2(px, size.Y * fy);
                if (Clear(Sight.ToWorld(p))) return p;
            }
        }
        return null;
    }

    private bool Clear(Vector2 world)
    {
        foreach (var o in Sight.Objects)
        {
            if (!o.Active || !o.Components.Any(c => c.EndsWith("Collider2D", StringComparison.Ordinal))) continue;
            if (o.Tag is "ground" or "wall" || o.Path.Contains('/', StringComparison.Ordinal) && o.Tag == "Untagged") continue;
            var (min, max) = BoxOf(o);
            if (world.X >= min.X - 0.3f && world.X <= max.X + 0.3f && world.Y >= min.Y - 0.3f && world.Y <= max.Y + 0.3f) return false;
        }
        return true;
    }

    /// <summary>What an object covers on the screen: its sprite and its children's, else a small box round it.</summary>
    public (Vector2 Min, Vector2 Max) BoxOf(Seen o)
    {
        (Vector2 Min, Vector2 Max)? box = o.Bounds;
        foreach (var c in Sight.ChildrenOf(o))
        {
            if (!c.Active || c.Bounds is not { } cb) continue;
            box = box is { } b ? (Vector2.Min(b.Min, cb.Min), Vector2.Max(b.Max, cb.Max)) : cb;
        }
        var (min, max) = box ?? (o.Position - new Vector2(0.5f), o.Position + new Vector2(0.5f));
        // a mushroom grows up from where it stands: its picture's lower half is empty
        if (o.Tag == "mushroom") min.Y = Math.Max(min.Y, o.Position.Y);
        return (min, max);
    }

    /// <summary>Whether a world point can be touched: on the screen, inside the margins and below the HUD.</summary>
    public bool Touchable(Vector2 world)
    {
        var s = Sight.ToScreen(world);
        return s.X >= Margin && s.X <= Sight.ScreenSize.X - Margin && s.Y >= Margin && s.Y <= Sight.ScreenSize.Y - TopClear;
    }

    // ---- gestures ------------------------------------------------------------------------------------------------

    /// <summary>Drags a part onto its slot; lets go once the slot glows. A slot too far for one screen gets the part part-way.</summary>
    private void Place(Part part, Slot slot)
    {
        if (!Touchable(part.Position)) return;
        var hold = GrabPoint(part.Obj);
        var grab = Sight.ToScreen(hold);
        // the part keeps its offset to the finger
        var to = Sight.ToScreen(slot.Position + (hold - part.Position));
        bool hop = !Touchable(slot.Position);
        if (hop)
        {
            // as far toward the slot as the screen goes; the view follows at the next decision
            float edge = to.X > grab.X ? Sight.ScreenSize.X - Margin : Margin;
            to = new Vector2(edge, Math.Clamp(to.Y, Margin, Sight.ScreenSize.Y - TopClear));
        }
        Note($"{(hop ? "carry" : "place")} {part.Obj.Path} -> {slot.Snowman.Name}/{slot.Obj.Name}");
        hand.Press(grab);
        // over the heads of creatures on the way that would take it
        if (guard.Over(part, Sight.ToWorld(grab).X, Sight.ToWorld(to).X) is { } clear)
        {
            float y = Math.Min(Sight.ToScreen(new Vector2(0, clear + (hold.Y - BoxOf(part.Obj).Min.Y))).Y, Sight.ScreenSize.Y - TopClear);
            if (y > grab.Y) hand.MoveTo(new Vector2(grab.X, y), CarrySpeed);
            if (y > to.Y) hand.MoveTo(new Vector2(to.X, y), CarrySpeed);
        }
        hand.MoveTo(to, CarrySpeed);
        if (!hop)
        {
            hand.Hold(2);
            Look();
            if (!Glows(slot) && Sight[part.Obj.Path] is { } moved)
            {
                // the part hangs a little off the finger: bring it onto the slot itself
                var off = (slot.Position - moved.Position) / Sight.UnitsPerPixel;
                hand.MoveTo(hand.At!.Value + off, CarrySpeed);
                hand.Hold(2);
                Look();
            }
        }
        bool glowed = !hop && Glows(slot);
        int done = Done;
        hand.Release();
        Look();
        // any slot of its kind may take it: the first free one that glows, not always the one aimed at
        if (!hop && Done == done && Board.Parts.FirstOrDefault(p => p.Obj.Path == part.Obj.Path) is { Placed: false } still)
        {
            Note($"  {slot.Obj.Name} did not take {part.Obj.Path} (glowing: {glowed}, off by {Vector2.Distance(still.Position, slot.Position):0.00})");
            var key = (part.Obj.Path, slot.Snowman.Path);
            misses[key] = misses.GetValueOrDefault(key) + 1;
        }
    }

    /// <summary>
    /// Where to take hold of an object: a point of it that nothing else lies over (a hat lying in front of a ball
    /// would be picked instead of it), its middle when there is none. A person does not aim at the middle every time:
    /// the first point tried is anywhere round the middle of what shows.
    /// </summary>
    public Vector2 GrabPoint(Seen o)
    {
        var (min, max) = BoxOf(o);
        var half = (max - min) / 2;
        // the middle of what shows: a mushroom stands on its position, its cap above it
        var centre = (min + max) / 2;
        var aimed = centre + new Vector2(hand.Between(-GrabSpread, GrabSpread) * half.X, hand.Between(-GrabSpread, GrabSpread) * half.Y);
        if (!CoveredByOther(o, aimed)) return aimed;
        foreach (var (fx, fy) in Offsets)
        {
            var p = centre + new Vector2(fx * half.X, fy * half.Y) * 0.55f;
            if (!CoveredByOther(o, p)) return p;
        }
        return centre;
    }

    // how far from the middle a grab may land, as a share of the half-size of what shows: well inside a round ball
    private const float GrabSpread = 0.3f;

    private static readonly (float, float)[] Offsets = [(0, 0), (0, 0.6f), (-0.6f, 0), (0.6f, 0), (0, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f)];

    private bool CoveredByOther(Seen o, Vector2 p)
    {
        foreach (var other in Sight.Objects)
        {
            if (!other.Active || ReferenceEquals(other, o) || !Pickable(other) || Board.IsPlaced(other)) continue;
            var (min, max) = BoxOf(other);
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y) return true;
        }
        return false;
    }

    /// <summary>Things a press may take hold of or tap: the parts, the creatures and the hazards.</summary>
    private static bool Pickable(Seen o) =>
        Array.IndexOf(Board.PartTags, o.Tag) >= 0 || o.Tag is "enemy" or "stone" or "iceBlock" or "mushroom" or "icicle";

    /// <summary>Parts placed so far, over all snowmen.</summary>
    private int Done => Sight.Level?.DonePuzzles ?? Board.Slots.Count(x => x.Filled);

    private bool Glows(Slot slot) => Sight.ActiveAt(slot.Obj.Path + "/glow") is not null;

    /// <summary>Flicks a ball along the ground, toward the side with room, keeping it near where it lay.</summary>
    private void Roll(Part ball)
    {
        if (!Touchable(ball.Position)) return;
        // the finger goes down somewhere on the ball, well inside its edge
        // (not where something else lies over it, which the press would take instead)
        float r = Radius(ball.Obj) * RollSpread;
        var touch = ball.Position + new Vector2(hand.Between(-r, r), hand.Between(-r, r));
        var at = Sight.ToScreen(CoveredByOther(ball.Obj, touch) ? ball.Position : touch);
        int dir = RollDirection(ball);
        float length = hand.FlickLength();
        float end = at.X + dir * length;
        // near the edge a flick is a little shorter, ending on the screen
        float toEdge = dir > 0 ? Sight.ScreenSize.X - 5 - at.X : at.X - 5;
        if (toEdge < length && toEdge >= Hand.ShortSwipe) length = toEdge;
        else if (end < 5 || end > Sight.ScreenSize.X - 5)
        {
            // the flick would leave the screen: the other way if there is room, else bring the ball to the middle
            if (Room(ball, -dir) > 2.5f && at.X - dir * length is > 5 and var e && e < Sight.ScreenSize.X - 5) dir = -dir;
            else
            {
                Pan(ball.Position.X);
                return;
            }
        }
        Note($"roll {ball.Obj.Path} {(dir > 0 ? "right" : "left")} from {ball.Position.X:0.0}");
        hand.Swipe(at, dir, length);
        Look();
        // a flick that hardly moved it met something: that way is closed from here
        Wait(20);
        if (Sight[ball.Obj.Path] is { } after && (after.Position.X - ball.Position.X) * dir < 0.3f)
        {
            blockedRolls[(ball.Obj.Path, dir)] = ball.Position.X;
            Note($"  {ball.Obj.Path} is blocked {(dir > 0 ? "right" : "left")} of {ball.Position.X:0.0}");
        }
    }

    private int RollDirection(Part ball)
    {
        float x = ball.Position.X, home = HomeOf(ball.Obj).X;
        // closed both ways from here is a misjudged flick, not a trap: both are tried afresh
        if (blockedRolls.TryGetValue((ball.Obj.Path, -1), out float l) && Math.Abs(l - x) < 0.6f
            && blockedRolls.TryGetValue((ball.Obj.Path, 1), out float r) && Math.Abs(r - x) < 0.6f)
        {
            blockedRolls.Remove((ball.Obj.Path, -1));
            blockedRolls.Remove((ball.Obj.Path, 1));
        }
        float left = Room(ball, -1), right = Room(ball, 1);
        if (left < 3 && right >= 3) return 1;
        if (right < 3 && left >= 3) return -1;
        if (x > home + 1.5f) return -1;
        if (x < home - 1.5f) return 1;
        return right >= left ? 1 : -1;
    }

    /// <summary>How far a ball can roll this way before a wall, a snowman's stack or another ball.</summary>
    private float Room(Part ball, int dir)
    {
        float x = ball.Position.X, room = 50;
        void Block(float bx, float width)
        {
            float d = (bx - x) * dir - width;
            if (d > -0.2f) room = Math.Min(room, Math.Max(0, d));
        }
        foreach (var w in Board.Walls) Block(w.Position.X, 0.5f);
        foreach (var s in Board.Snowmen)
            if (Board.SlotsOf(s).Any(sl => sl.Kind == "ballBig" && sl.Filled)) Block(s.Position.X, 1.3f);
        foreach (var p in Board.Parts)
            if (p.IsBall && !ReferenceEquals(p, ball) && !p.Placed) Block(p.Position.X, 1.0f);
        // a bench or a flat rock too low for the grown ball is left out of its way (it rolls out from under the one it
        // lies under now): a ball is grown and taken in the open snow
        float radius = MaxRadius(ball);
        float ground = ball.Position.Y - Radius(ball.Obj);
        foreach (var ledge in Board.Ledges)
        {
            if (ledge.Bounds is not { } lb || lb.Max.Y - PlankDepth > ground + 2 * radius) continue;
            if (x > lb.Min.X - radius && x < lb.Max.X + radius) continue;
            float edge = dir > 0 ? lb.Min.X : lb.Max.X;
            float d = (edge - x) * dir - radius;
            if (d > -0.2f) room = Math.Min(room, Math.Max(0, d));
        }
        if (blockedRolls.TryGetValue((ball.Obj.Path, dir), out float at) && Math.Abs(at - x) < 0.6f) room = 0;
        return room;
    }

    // how far from a ball's middle a flick may start, as a share of its radius
    private const float RollSpread = 0.35f;

    // how far below its top a bench's plank ends, world units
    private const float PlankDepth = 0.45f;

    private float Radius(Seen ball) => Sight.ChildOf(ball, "art/body")?.Bounds is { } b ? (b.Max.X - b.Min.X) / 2 : 0.5f;

    /// <summary>The radius a ball grows to: the faint ring round it shows its full size.</summary>
    private float MaxRadius(Part ball) => Sight.ChildOf(ball.Obj, "ballMaxSize")?.Bounds is { } b ? (b.Max.X - b.Min.X) / 2 : 1.3f;

    private RunResult Result(Outcome outcome, string? reason, string difficulty, int seed)
    {
        var level = Sight.Level;
        return new RunResult(session.Scene, seed, difficulty, idle, outcome, level?.TimeLeft ?? 0, level?.OriginalTimeLeft ?? 0,
            hand.Gestures, Sight.Kills, reason);
    }
}
