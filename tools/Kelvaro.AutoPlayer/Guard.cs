using System.Numerics;

namespace Kelvaro.AutoPlayer;

/// <summary>A creature the player has seen: where it was, how it moves, what it is after.</summary>
internal sealed class Track
{
    public required string Name { get; init; }

    public Seen Last { get; set; } = null!;

    public float SeenAt { get; set; }

    public Vector2 Velocity { get; set; }

    /// <summary>The lowest it was seen: where it stands between hops.</summary>
    public float Lowest { get; set; }

    /// <summary>When it was last in view with something to strike it with and none of it could be aimed at it.</summary>
    public float Fruitless { get; set; } = float.MinValue;

    /// <summary>Seconds the view was kept on it, waiting for it to come.</summary>
    public float Watched { get; set; }

    public bool IsBunny => Name.StartsWith("bunny", StringComparison.Ordinal);

    public bool IsWitch => Name.StartsWith("witch", StringComparison.Ordinal);

    /// <summary>The way it goes: the way it moves, else the way it faces.</summary>
    public int Direction => Math.Abs(Velocity.X) > 0.15f ? Math.Sign(Velocity.X) : Last.Scale.X < 0 ? -1 : 1;

    /// <summary>Its pace along the ground, units a second: what it showed, never less than a slow walk.</summary>
    public float Pace => Math.Max(Math.Abs(Velocity.X), 0.6f);

    /// <summary>Still a danger: not poisoned, not leaving with its loot.</summary>
    public bool Harmful => !Last.Poisoned && Last.State is not ("poisoned" or "leave" or "laughBranch");

    /// <summary>Whether it takes parts of this kind: a bunny eats carrots, a witch takes branches.</summary>
    public bool Takes(Part part) => IsBunny ? part.Obj.Tag == "carrot" : IsWitch && part.Obj.Tag == "branch";

    /// <summary>Where it will be after some seconds, going on as it goes.</summary>
    public Vector2 After(float seconds, float now) => Last.Position + new Vector2(Velocity.X, 0) * (seconds + now - SeenAt);

    public float Top => Last.Bounds is { } b ? b.Max.Y : Last.Position.Y + 0.4f;
}

/// <summary>A creature on its way to a part it would take, and when it gets there.</summary>
internal sealed record Threat(Track Enemy, Part Target, float Eta);

/// <summary>
/// Watches the creatures and uses the level's hazards against those that come for a part: drops a stone or an ice block
/// on them from above, taps an icicle when one is about to pass under it, drags a mushroom into their way. It sees a
/// creature only while it is on the screen (a danger marker at an edge tells that one is beyond it) and remembers
/// where it went.
/// </summary>
internal sealed class Guard
{
    /// <summary>A creature this many seconds from a part is dealt with before anything else.</summary>
    public const float ReactWithin = 9f;

    // how long a creature off the screen is still believed to be going on as it went
    private const float Memory = 30f;
    private const float Gravity = 9.81f;

    private readonly Player player;
    private readonly List<Track> tracks = new();
    private readonly Dictionary<string, float> lastTap = new(StringComparer.Ordinal);
    private float lastGlance = -10;
    private float lastReport = -10;
    private readonly HashSet<int> markersOn = new();
    private float holdUntil = -1;
    private float lastAct;
    private Track? focus;
    private (int Side, Vector2[] Keep, float Until)? look;
    private float focusSince;

    // how long the guard stays on one creature before it may turn to another
    private const float FocusSeconds = 12f;

    // the longest the view is kept on one creature, seconds: one that does not come is left alone after that
    private const float MaxWatch = 25f;

    /// <summary>The guard watches for a creature here: the view should not be panned away for building.</summary>
    public bool HoldsView => player.Now < holdUntil;

    public Guard(Player player) => this.player = player;

    /// <summary>The parts a creature is coming for, soonest first.</summary>
    public List<Threat> Threats { get; private set; } = new();

    private Board Board => player.Board;

    private Sight Sight => player.Sight;

    /// <summary>Follows the creatures on the screen from one look to the next; called after every look.</summary>
    public void Observe()
    {
        float now = player.Now;
        var seen = Board.Enemies.Where(e => Sight.OnScreen(e.Position, -20)).ToList();
        var matched = new HashSet<Track>();
        foreach (var e in seen)
        {
            // the same creature is the one of its kind nearest to where it was going
            var track = tracks.Where(t => t.Name == e.Name && !matched.Contains(t))
                .OrderBy(t => Vector2.Distance(t.After(0, now), e.Position)).FirstOrDefault();
            if (track is null || Vector2.Distance(track.After(0, now), e.Position) > 1.5f)
            {
                track = new Track { Name = e.Name, Last = e, SeenAt = now, Lowest = e.Position.Y };
                tracks.Add(track);
                player.Note($"  sees {e.Name} at {e.Position.X:0.0}");
            }
            else
            {
                float dt = now - track.SeenAt;
                if (dt > 0.01f)
                {
                    var v = (e.Position - track.Last.Position) / dt;
                    // a bunny hops: the mean over its hops says where it goes
                    track.Velocity = Vector2.Lerp(track.Velocity, v, Math.Min(1, dt * 1.5f));
                }
                track.Last = e;
                track.Lowest = Math.Min(track.Lowest, e.Position.Y);
                track.SeenAt = now;
            }
            matched.Add(track);
        }
        // what should be on the screen and is not there any more is gone (crushed, poisoned away, left)
        tracks.RemoveAll(t => !matched.Contains(t) && (Sight.OnScreen(t.After(0, now), 60) || now - t.SeenAt > Memory));
        Threats = FindThreats(now);
    }

    private List<Threat> FindThreats(float now)
    {
        var list = new List<Threat>();
        foreach (var t in tracks)
        {
            if (!t.Harmful) continue;
            var pos = t.After(0, now);
            foreach (var part in Board.Parts)
            {
                if (part.Placed) continue;
                // a bunny eats the carrots it bumps into, not those lying on a bench above it
                if (!t.Takes(part) || t.IsBunny && part.Position.Y > t.Lowest + 1f) continue;
                float ahead = (part.Position.X - pos.X) * t.Direction;
                if (ahead < -0.6f) continue;
                // a greeting witch stands a while before she walks
                float wait = t.Last.State == "greet" ? 2f : 0f;
                list.Add(new Threat(t, part, wait + Math.Max(0, ahead) / t.Pace));
            }
        }
        list.Sort((a, b) => a.Eta.CompareTo(b.Eta));
        return list;
    }

    /// <summary>Whether a creature that wants this kind of part comes by this x within a few seconds: no place to leave it lying.</summary>
    public bool Endangered(Part part, float x)
    {
        foreach (var t in tracks)
        {
            if (!t.Harmful || !t.Takes(part)) continue;
            for (float s = 0; s <= 4; s += 0.5f)
                if (Math.Abs(t.After(s, player.Now).X - x) < 1.5f) return true;
        }
        return false;
    }

    /// <summary>
    /// The height a carried part must keep between these two x to pass over the creatures there that would take it (well
    /// above the tallest head, as it stands between hops), or null when none is in the way.
    /// </summary>
    public float? Over(Part part, float fromX, float toX)
    {
        float lo = Math.Min(fromX, toX) - 1.5f, hi = Math.Max(fromX, toX) + 1.5f;
        float? top = null;
        foreach (var t in tracks)
        {
            if (!t.Harmful || !t.Takes(part)) continue;
            float x = t.After(0, player.Now).X;
            if (x >= lo && x <= hi) top = Math.Max(top ?? float.MinValue, t.Lowest + (t.Top - t.Last.Position.Y) + 1.8f);
        }
        return top;
    }

    /// <summary>Deals with the most pressing threat with one gesture; false when there is none to deal with now.</summary>
    public bool Act()
    {
        // a creature in sight and coming soon keeps the view here: the builder works on what shows meanwhile
        foreach (var t in Threats)
        {
            if (t.Eta > ReactWithin || !Sight.OnScreen(t.Enemy.After(0, player.Now), 0)) continue;
            if (t.Enemy.Watched > MaxWatch || !ArmedAgainst(t)) continue;
            t.Enemy.Watched += player.Now - Math.Max(lastAct, player.Now - 1);
            holdUntil = Math.Max(holdUntil, player.Now + 1.5f);
            break;
        }
        lastAct = player.Now;
        if (Threats.Count > 0 && player.Now - lastReport > 1)
        {
            lastReport = player.Now;
            var list = Threats.Select(t => $"{t.Enemy.Name} at {t.Enemy.Last.Position.X:0.0} -> {t.Target.Obj.Path} eta {t.Eta:0.0}");
            player.Note($"  threats: {string.Join("; ", list)} (view at {Sight.CameraPosition.X:0.0})");
        }
        // one creature at a time: the view is not pulled between two on either side
        if (focus is not null && (!tracks.Contains(focus) || !focus.Harmful || player.Now - focusSince > FocusSeconds)) focus = null;
        bool saving = false;
        foreach (var threat in Threats)
        {
            if (threat.Eta > ReactWithin) break;
            if (focus is not null && !ReferenceEquals(threat.Enemy, focus)) continue;
            // a part that can go on its snowman is safe there: the builder puts it there first, and the view is not
            // pulled away from it for a part the creature comes to later
            if (threat.Target.Movable && player.HasSlotFor(threat.Target))
            {
                saving = true;
                continue;
            }
            if (Strike(threat, mayPan: !saving))
            {
                if (focus is null)
                {
                    focus = threat.Enemy;
                    focusSince = player.Now;
                }
                return true;
            }
        }
        // nothing to strike it with in time and nowhere to put the part: carry the part over the creature to where it has been
        foreach (var threat in Threats)
        {
            if (threat.Eta > RescueWithin) break;
            if (threat.Target.Movable && !player.HasSlotFor(threat.Target) && Rescue(threat)) return true;
        }
        return focus is null && Glance();
    }

    // a part this many seconds from a creature that will take it, with nothing done about the creature, is carried away
    private const float RescueWithin = 2.5f;

    /// <summary>Carries a part over the head of the creature coming for it and sets it down behind it, on the screen.</summary>
    private bool Rescue(Threat threat)
    {
        var part = threat.Target;
        var enemy = threat.Enemy;
        if (!player.Touchable(part.Position) || player.Now - enemy.SeenAt > 0.25f) return false;
        int dir = enemy.Direction;
        var at = enemy.After(0, player.Now);
        Vector2? behind = null;
        foreach (float back in (float[])[3f, 2.2f, 4f])
        {
            var p = new Vector2(at.X - dir * back, part.Position.Y);
            if (player.Touchable(p)) { behind = p; break; }
        }
        if (behind is not { } target) return false;
        var grabWorld = player.GrabPoint(part.Obj);
        var offset = grabWorld - part.Position;
        float clear = Over(part, part.Position.X, target.X) ?? enemy.Top + 1.8f;
        float lift = clear + (grabWorld.Y - player.BoxOf(part.Obj).Min.Y);
        player.Note($"rescue {part.Obj.Path} from {enemy.Name}: over it to {target.X:0.0}");
        var hand = player.Hand;
        hand.Press(Sight.ToScreen(grabWorld));
        hand.MoveTo(Sight.ToScreen(new Vector2(grabWorld.X, Math.Max(lift, grabWorld.Y))), 1300f);
        hand.MoveTo(Sight.ToScreen(new Vector2(target.X + offset.X, Math.Max(lift, grabWorld.Y))), 1300f);
        hand.MoveTo(Sight.ToScreen(target + offset), 1300f);
        hand.Release();
        player.Look();
        return true;
    }

    /// <summary>With nothing to build, gets the hazards ready: melts the icicles down to their last tap.</summary>
    public bool Prepare()
    {
        // a creature in sight that will come for a part some time, or stands stuck before one: dealt with while there is time
        foreach (var threat in Threats)
        {
            if (threat.Eta > 3 * ReactWithin || !Sight.OnScreen(threat.Enemy.After(0, player.Now), 0)) continue;
            if (Strike(threat)) return true;
        }
        foreach (var icicle in Board.Icicles)
        {
            if (!Ready(icicle) || TapsLeft(icicle) <= 1 || !player.Touchable(TapPoint(icicle))) continue;
            Tap(icicle, "melt");
            return true;
        }
        return false;
    }

    /// <summary>Whether something to strike the creature with shows: an icicle on its way, a stone or ice block with open snow to let it go over, a grown mushroom.</summary>
    private bool ArmedAgainst(Threat threat)
    {
        var at = threat.Enemy.After(0, player.Now);
        int dir = threat.Enemy.Direction;
        return Board.Icicles.Any(i => !i.Falling && player.Touchable(TapPoint(i)) && (i.Position.X - at.X) * dir > 0
                                      && (threat.Target.Position.X - i.Position.X) * dir > -0.2f)
               || Board.Heavies.Any(h => player.Touchable(h.Position) && DropPoint(h, threat) is not null)
               || Board.Mushrooms.Any(m => m.Locked == false && player.Touchable(m.Position));
    }

    // ---- striking ------------------------------------------------------------------------------------------------

    private bool Strike(Threat threat, bool mayPan = true)
    {
        var enemy = threat.Enemy;
        float now = player.Now;
        var at = enemy.After(0, now);
        // a creature only believed to be somewhere is looked for before anything is aimed at it
        bool inSight = now - enemy.SeenAt < 0.25f;
        // an icicle on the way, about to be passed under: the next gesture must be its tap
        foreach (var icicle in inSight ? Board.Icicles : [])
        {
            if (!Ready(icicle)) continue;
            float ahead = (icicle.Position.X - at.X) * enemy.Direction;
            float before = (threat.Target.Position.X - icicle.Position.X) * enemy.Direction;
            if (ahead < 0 || before < -0.2f || !player.Touchable(TapPoint(icicle))) continue;
            float fall = FallTime(BladeBottom(icicle) - enemy.Top);
            float arrive = ahead / enemy.Pace;
            if (TapsLeft(icicle) > 1)
            {
                // melt it while there is time; the last tap waits for the creature
                if (arrive > fall + 0.5f * (TapsLeft(icicle) - 1) + 0.5f)
                {
                    Tap(icicle, "melt");
                    return true;
                }
                continue;
            }
            if (arrive <= fall + 1f / 30)
            {
                Tap(icicle, $"drop on {enemy.Name}");
                return true;
            }
            if (arrive < fall + 1.2f)
            {
                // the moment is close: watch for it rather than start something else
                player.Wait(1);
                return true;
            }
        }
        // a stone or an ice block at rest, not one still coming down
        var heavy = Board.Heavies.Where(h => player.Touchable(h.Position) && !Held(h) && player.VelocityOf(h).Length() < 0.5f)
            .OrderBy(h => h.Tag == "iceBlock" && h.Wear >= 2 ? 1 : 0).ThenBy(h => Math.Abs(h.Position.X - at.X)).FirstOrDefault();
        if (inSight && heavy is not null && player.Touchable(at + new Vector2(0, 2.5f)) && DropPoint(heavy, threat) is { } dropAt)
        {
            Drop(heavy, threat, dropAt);
            return true;
        }
        // a grown mushroom already lying on the ground in its way does the work: nothing to drag
        bool laid = Board.Mushrooms.Any(m => m.Locked == false && m.Position.Y < enemy.Lowest
                                             && (m.Position.X - at.X) * enemy.Direction > 0.3f
                                             && (threat.Target.Position.X - m.Position.X) * enemy.Direction > 0);
        if (laid) return false;
        var mushroom = Board.Mushrooms.FirstOrDefault(m => m.Locked == false && player.Touchable(m.Position));
        if (inSight && mushroom is not null && player.Touchable(at))
        {
            Poison(mushroom, threat);
            return true;
        }
        // nothing to strike with on the screen: bring the nearest thing to strike with into view with the creature, or
        // as close to it as the screen allows; with nothing to strike with, looking at the creature helps nothing
        var help = Board.Heavies.Concat(Board.Mushrooms.Where(m => m.Locked == false))
            .Concat(Board.Icicles.Where(i => !i.Falling && (i.Position.X - at.X) * enemy.Direction > 0.5f
                                              && (threat.Target.Position.X - i.Position.X) * enemy.Direction > -0.2f))
            .OrderBy(h => Math.Abs(h.Position.X - at.X)).FirstOrDefault();
        if (help is null) return false;
        var point = help.Tag == "icicle" ? TapPoint(help) : help.Position;
        if (player.Touchable(point) && (inSight || Sight.OnScreen(at, 0)))
        {
            // it shows with the creature and still nothing could be aimed: the view is not brought back here for a while
            enemy.Fruitless = now;
            return false;
        }
        if (!mayPan || now - enemy.Fruitless < FruitlessSeconds) return false;
        bool together = Math.Abs(point.X - at.X) < 2 * Sight.HalfWidth - 3;
        if (together) return player.Reach([point, at], (point.X + at.X) / 2, toward: true);
        // an icicle waits for the creature to come under it; a stone more than a screen from the creature is no help
        return help.Tag == "icicle" && player.Reach([point], at.X, toward: true);
    }

    // how long the view is not moved to a creature for whom what there is to strike with was of no use, seconds
    private const float FruitlessSeconds = 6f;

    // how far above the creature's head the bottom of a stone or an ice block is held before it is let go
    private const float DropClear = 1.3f;

    private static float HalfWidthOf(Seen o) => o.Bounds is { } b ? (b.Max.X - b.Min.X) / 2 : 0.5f;

    /// <summary>
    /// Where to hold a stone or an ice block over the creature's way: a point it reaches after the carry, short of the
    /// part (or where it will be when the block comes down, when there is no room for more), over open snow, since a
    /// block let go over a bench or a rock lands on it while the creature passes beneath. Null when there is no such point.
    /// </summary>
    private float? DropPoint(Seen heavy, Threat threat)
    {
        var enemy = threat.Enemy;
        float now = player.Now;
        var at = enemy.After(0, now);
        float carry = Vector2.Distance(heavy.Position, at) / Sight.UnitsPerPixel / 1200f + 0.15f;
        float fall = FallTime(DropClear);
        float lead = enemy.Pace * (carry + fall + 0.4f);
        float soonest = enemy.Pace * (carry + fall);
        float room = (threat.Target.Position.X - at.X) * enemy.Direction - 0.9f;
        float lo = Sight.ToWorld(new Vector2(60, 0)).X, hi = Sight.ToWorld(new Vector2(Sight.ScreenSize.X - 60, 0)).X;
        float halfWidth = HalfWidthOf(heavy);
        float best = Math.Clamp(at.X + enemy.Direction * (room >= lead ? lead : soonest), lo, hi);
        if (!OverLedge(best, halfWidth)) return best;
        for (float d = soonest; d <= Math.Max(room + 0.9f, soonest); d += 0.1f)
        {
            float c = at.X + enemy.Direction * d;
            if (c >= lo && c <= hi && !OverLedge(c, halfWidth)) return c;
        }
        return null;
    }

    /// <summary>
    /// Carries a stone or an ice block over the creature's way, holds it there watching the creature come, and lets go
    /// so that it lands on it.
    /// </summary>
    private void Drop(Seen heavy, Threat threat, float x)
    {
        var enemy = threat.Enemy;
        var grabWorld = player.GrabPoint(heavy);
        var offset = grabWorld - heavy.Position;
        float below = heavy.Bounds is { } hb ? heavy.Position.Y - hb.Min.Y : 0.5f;
        float halfWidth = HalfWidthOf(heavy);
        float HoldY(Track t) => t.Top + DropClear + below;
        player.Note($"drop {heavy.Path} on {enemy.Name} coming for {threat.Target.Obj.Path} (at {x:0.0})");
        var hand = player.Hand;
        hand.Press(Sight.ToScreen(grabWorld));
        hand.MoveTo(Sight.ToScreen(new Vector2(x, HoldY(enemy)) + offset), 1300f);
        float until = player.Now + 4f;
        while (player.Now < until)
        {
            player.Wait(2);
            var track = tracks.FirstOrDefault(t => ReferenceEquals(t, enemy));
            if (track is null || !track.Harmful) break;
            // where the block hangs now and how long it takes from there to the creature's head
            var held = Sight[heavy.Path];
            float hx = held?.Position.X ?? x;
            float drop = held?.Bounds is { } b ? b.Min.Y - track.Top : DropClear;
            if (track.IsBunny && Hopping(track))
            {
                // a bunny hops a unit at a time and stands a moment between hops: let go while it stands just short of
                // the block, which comes down as its next hop starts
                float gap = (hx - track.Last.Position.X) * track.Direction;
                if (gap < -0.2f) break;
                if (track.Last.State is "crouch" or "rest" && gap <= 0.9f) break;
                continue;
            }
            float coming = (hx - track.After(FallTime(drop), player.Now).X) * track.Direction;
            if (coming <= 0.1f) break;
            // it stopped short (chewing, greeting): go over it
            if (Math.Abs(track.Velocity.X) < 0.1f && player.Now > until - 2.5f && !OverLedge(track.Last.Position.X, halfWidth))
            {
                x = track.Last.Position.X;
                hand.MoveTo(Sight.ToScreen(new Vector2(x, HoldY(track)) + offset), 1300f);
            }
        }
        int kills = Sight.Kills;
        hand.Release();
        // watch it come down before doing anything else: until it lies still (or is gone)
        float lastY = float.NaN;
        for (int i = 0, still = 0; i < 16 && still < 2; i++)
        {
            player.Wait(5);
            if (Sight[heavy.Path] is not { } h) break;
            still = Math.Abs(h.Position.Y - lastY) < 0.02f ? still + 1 : 0;
            lastY = h.Position.Y;
        }
        player.Note($"  released at {player.Now:0.00}: kills {kills} -> {Sight.Kills}");
    }

    /// <summary>Whether a block let go here would land on something before the ground: a bench, a rock or a snowman's stack.</summary>
    private bool OverLedge(float x, float halfWidth)
    {
        bool Under((Vector2 Min, Vector2 Max) b) => x + halfWidth + 0.1f > b.Min.X && x - halfWidth - 0.1f < b.Max.X;
        return Board.Ledges.Any(l => l.Bounds is { } b && Under(b))
               || Board.Parts.Any(p => p.IsBall && p.Placed && Under(player.BoxOf(p.Obj)));
    }

    /// <summary>Drags a grown mushroom onto the ground in the creature's way, between it and the part.</summary>
    private void Poison(Seen mushroom, Threat threat)
    {
        var enemy = threat.Enemy;
        float now = player.Now;
        var at = enemy.After(0, now);
        float room = (threat.Target.Position.X - at.X) * enemy.Direction;
        float x = at.X + enemy.Direction * Math.Clamp(room - 0.8f, 0.6f, 2f);
        var grabWorld = player.GrabPoint(mushroom);
        var target = new Vector2(x, mushroom.Position.Y + 0.15f) + (grabWorld - mushroom.Position);
        player.Note($"mushroom {mushroom.Path} in the way of {enemy.Name} (at {x:0.0})");
        var hand = player.Hand;
        hand.Press(Sight.ToScreen(grabWorld));
        hand.MoveTo(Sight.ToScreen(target + new Vector2(0, 0.6f)), 1300f);
        hand.MoveTo(Sight.ToScreen(target), 1300f);
        hand.Release();
        player.Wait(30);
        player.Note($"  mushroom now {Sight[mushroom.Path]?.Position} {Sight[mushroom.Path]?.Layer}; enemy {enemy.Last.Position} {enemy.Last.State}");
    }

    private void Tap(Seen icicle, string why)
    {
        player.Note($"tap {icicle.Path} ({why}, stage {icicle.Stage})");
        player.Hand.Tap(Sight.ToScreen(TapPoint(icicle)));
        lastTap[icicle.Path] = player.Now;
        player.Look();
    }

    /// <summary>
    /// When a danger marker shows that a creature is beyond an edge and a part it could want lies on that side, pans the
    /// view out toward it, as far as keeps the part and the nearest stone, ice block or mushroom in view, to see the
    /// creature coming in time. Once per marker lighting up, and again after a while.
    /// </summary>
    private bool Glance()
    {
        float cam = Sight.CameraPosition.X;
        if (look is { } l)
        {
            // a look goes on that way, drag by drag, until a creature shows there or the view goes no further
            bool seen = tracks.Any(t => t.SeenAt >= player.Now - 0.1f && (t.Last.Position.X - cam) * l.Side > 0);
            if (!seen && player.Now < l.Until && player.Reach(l.Keep, l.Side < 0 ? float.MinValue : float.MaxValue, toward: true))
            {
                holdUntil = player.Now + 1.5f;
                return true;
            }
            look = null;
        }
        foreach (var (marker, side) in (ReadOnlySpan<(string, int)>)[("Main Camera/dangerL", -1), ("Main Camera/dangerR", 1)])
        {
            bool on = Sight.ActiveAt(marker) is not null;
            bool wasOn = markersOn.Contains(side);
            if (!on)
            {
                markersOn.Remove(side);
                continue;
            }
            if (wasOn || player.Now - lastGlance < 10f) continue;
            // a creature seen going that way is followed in mind: no need to look again
            if (tracks.Any(t => (t.After(0, player.Now).X - cam) * side > Sight.HalfWidth - 1)) continue;
            // a creature already in sight and coming is watched, not left for a look elsewhere
            if (Threats.Any(t => t.Eta < ReactWithin + 6 && Sight.OnScreen(t.Enemy.After(0, player.Now), 0))) continue;
            markersOn.Add(side);
            var part = Board.Parts.Where(p => !p.Placed && p.Obj.Tag is "carrot" or "branch" && (p.Position.X - cam) * side > -Sight.HalfWidth)
                .OrderByDescending(p => (p.Position.X - cam) * side).FirstOrDefault();
            if (part is null) continue;
            var tool = Board.Heavies.Concat(Board.Mushrooms).Where(h => Math.Abs(h.Position.X - part.Position.X) < 2 * Sight.HalfWidth - 4)
                .OrderBy(h => Math.Abs(h.Position.X - part.Position.X)).FirstOrDefault();
            Vector2[] keep = tool is null ? [part.Position] : [part.Position, tool.Position];
            float far = side < 0 ? float.MinValue : float.MaxValue;
            lastGlance = player.Now;
            player.Note($"a creature beyond the {(side < 0 ? "left" : "right")} edge: a look that way from {part.Obj.Path}");
            if (player.Reach(keep, far, toward: true))
            {
                // a moment to see it come before the builder takes the view back
                holdUntil = player.Now + 1.5f;
                look = (side, keep, player.Now + 5f);
                return true;
            }
        }
        return false;
    }

    // ---- the hazards ---------------------------------------------------------------------------------------------

    /// <summary>An icicle that has grown, hangs, and can be tapped.</summary>
    private bool Ready(Seen icicle) =>
        !icicle.Falling && icicle.Scale.X >= 0.99f && Sight.ChildOf(icicle, "lock") is not { Active: true }
        && player.Now - lastTap.GetValueOrDefault(icicle.Path, -1) > 0.2f;

    /// <summary>Taps until it falls: the hint says three, and each shows a stage more melted.</summary>
    private static int TapsLeft(Seen icicle) => Math.Max(1, 3 - (icicle.Stage ?? 0));

    /// <summary>A point of the icicle's body below the stub that falls, where a tap reaches the icicle itself.</summary>
    private static Vector2 TapPoint(Seen icicle) => icicle.Position - new Vector2(0, 0.8f * icicle.Scale.Y);

    /// <summary>The bottom of what falls when the last tap melts the tip away: about half a unit below where it hangs.</summary>
    private static float BladeBottom(Seen icicle) => icicle.Position.Y - 0.52f * icicle.Scale.Y;

    private static float FallTime(float height) => MathF.Sqrt(2 * Math.Max(0.05f, height) / Gravity);

    /// <summary>A bunny on its way: hopping and standing between hops, not chewing or turning.</summary>
    private static bool Hopping(Track t) => t.Last.State is "crouch" or "jump" or "rest";

    private bool Held(Seen o) => player.Hand.IsDown && Sight[o.Path] is { Layer: "Held" };
}
