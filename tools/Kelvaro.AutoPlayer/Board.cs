using System.Numerics;

namespace Kelvaro.AutoPlayer;

/// <summary>A placeholder of a snowman: the kind of part it takes, whether it shows and whether it is filled.</summary>
internal sealed record Slot(Seen Obj, Seen Snowman, string Kind, bool Filled)
{
    public Vector2 Position => Obj.Position;

    /// <summary>It shows and waits for its part.</summary>
    public bool Open => Obj.Active && !Filled;
}

/// <summary>A loose part of a snowman: a ball, a coal piece, a carrot, a hat or a branch.</summary>
internal sealed record Part(Seen Obj, string? Kind, Seen? Owner, bool Placed, bool Locked)
{
    public bool IsBall => Obj.Tag == "ball";

    public Vector2 Position => Obj.Position;

    /// <summary>It may be picked up now: a ball once it is full-size, another part once its lock is gone.</summary>
    public bool Movable => !Placed && (IsBall ? Obj.BallMode == "Dragable" : !Locked);
}

/// <summary>
/// A sight read as the game a player knows: the snowmen with their slots, the loose parts (with the snowman whose kit
/// they lie in), the creatures and the hazards a player can use against them.
/// </summary>
internal sealed class Board
{
    /// <summary>The tags of the parts a snowman is built from.</summary>
    public static readonly string[] PartTags = ["ball", "coal", "carrot", "hat", "branch"];

    public Board(Sight sight)
    {
        Sight = sight;
        foreach (var o in sight.Objects)
        {
            if (!o.Active) continue;
            if (o.Placeholders is not null) Snowmen.Add(o);
            else if (o.Tag == "enemy") Enemies.Add(o);
            else if (o.Tag is "stone" or "iceBlock") Heavies.Add(o);
            else if (o.Tag == "icicle") Icicles.Add(o);
            else if (o.Tag == "mushroom") Mushrooms.Add(o);
            else if (o.Tag == "wall") Walls.Add(o);
            else if (o.Layer == "Ledge" && o.Bounds is not null) Ledges.Add(o);
        }
        foreach (var s in Snowmen)
        {
            foreach (var (name, filled) in s.Placeholders!)
            {
                var ph = sight.Objects.FirstOrDefault(o => o.Name == name && o.Path.StartsWith(s.Path + "/", StringComparison.Ordinal));
                if (ph is not null) Slots.Add(new Slot(ph, s, KindOfSlot(name), filled));
            }
        }
        var kinds = Slots.Select(x => x.Kind).Distinct().OrderByDescending(k => k.Length).ToList();
        foreach (var o in sight.Objects)
        {
            if (!o.Active || Array.IndexOf(PartTags, o.Tag) < 0 || o.Name.EndsWith("Ph", StringComparison.Ordinal)) continue;
            string? kind = kinds.FirstOrDefault(k => o.Name.StartsWith(k, StringComparison.Ordinal)) ?? KindOfTag(o.Tag);
            bool placed = o.Tag == "ball" ? o.BallMode == "Still" : Slots.Any(x => x.Filled && x.Kind == kind && Vector2.Distance(x.Position, o.Position) < 0.1f);
            bool locked = sight.ChildOf(o, "drag_blocker") is { Active: true };
            Parts.Add(new Part(o, kind, OwnerOf(o), placed, locked));
        }
    }

    public Sight Sight { get; }

    public List<Seen> Snowmen { get; } = new();

    public List<Slot> Slots { get; } = new();

    public List<Part> Parts { get; } = new();

    public List<Seen> Enemies { get; } = new();

    /// <summary>Stones and ice blocks.</summary>
    public List<Seen> Heavies { get; } = new();

    public List<Seen> Icicles { get; } = new();

    public List<Seen> Mushrooms { get; } = new();

    public List<Seen> Walls { get; } = new();

    /// <summary>Benches and flat rocks: parts lie on them, balls roll under them when they fit.</summary>
    public List<Seen> Ledges { get; } = new();

    public bool AllBuilt => Snowmen.Count > 0 && Snowmen.All(s => s.AllSet);

    /// <summary>The kind of part a placeholder takes: "ballBigPh" takes a "ballBig", every coal placeholder any coal piece.</summary>
    public static string KindOfSlot(string name) =>
        name.StartsWith("coal", StringComparison.Ordinal) ? "coal" : name.EndsWith("Ph", StringComparison.Ordinal) ? name[..^2] : name;

    // a part whose name says nothing still looks like what it is
    private static string? KindOfTag(string tag) => tag is "coal" or "carrot" or "hat" ? tag : null;

    /// <summary>The snowman whose kit the part lies in ("snowman2Parts/coal3" belongs to "snowman2"), or none.</summary>
    private Seen? OwnerOf(Seen part)
    {
        int slash = part.Path.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0) return null;
        string group = part.Path[..slash];
        return Snowmen.FirstOrDefault(s => group == s.Name + "Parts");
    }

    /// <summary>Whether the object is a part that sits on its snowman (a press goes through it).</summary>
    public bool IsPlaced(Seen o) => Parts.Any(p => p.Placed && ReferenceEquals(p.Obj, o));

    public IEnumerable<Slot> SlotsOf(Seen snowman) => Slots.Where(s => ReferenceEquals(s.Snowman, snowman));
}
