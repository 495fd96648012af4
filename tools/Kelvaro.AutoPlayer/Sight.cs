/*
 * Turns the JSON dump of a run into a snapshot that can be searched by path and converts between
 * world and screen points. Session.Look calls Sight.Parse for each look; Parse has ReadObject make
 * a Seen from each object, and takes the view from the active main camera among them. The
 * constructor indexes the objects by path for the lookups. A Sight does not follow the game, so a
 * later moment needs a new one. Optional fields fall back to defaults or null, but parsing throws
 * when objects, scene, frame or time is missing.
 */
using System.Numerics;
using System.Text.Json;

namespace Kelvaro.AutoPlayer;

/// <summary>One object as the run's dump shows it.</summary>
internal sealed class Seen
{
    /// <summary>
    /// Slash-separated, parents first; Sight finds objects and their children through it.
    /// </summary>
    public required string Path { get; init; }

    public required string Name { get; init; }

    public required string Tag { get; init; }

    public string Layer { get; init; } = "";

    public bool Active { get; init; }

    public Vector2 Position { get; init; }

    public Vector2 Scale { get; init; }

    public IReadOnlyList<string> Components { get; init; } = [];

    /// <summary>The world box of the object's own sprite, when it draws one.</summary>
    public (Vector2 Min, Vector2 Max)? Bounds { get; init; }

    public string? Text { get; init; }

    /// <summary>
    /// Null when the dump gives no true or false for this object, which differs from false. The
    /// other nullable members likewise keep "not given" apart from a real value.
    /// </summary>
    public bool? Visible { get; init; }

    public string? BallMode { get; init; }

    /// <summary>
    /// Null when the object has no such record, as opposed to an empty one. Names are compared by
    /// exact case.
    /// </summary>
    public IReadOnlyDictionary<string, bool>? Placeholders { get; init; }

    /// <summary>
    /// A missing field reads as false here, so false alone does not show that the object has
    /// placeholders.
    /// </summary>
    public bool AllSet { get; init; }

    /// <summary>A creature's animation state.</summary>
    public string? State { get; init; }

    public bool Poisoned { get; init; }

    /// <summary>An icicle's melting stage.</summary>
    public int? Stage { get; init; }

    public bool Falling { get; init; }

    /// <summary>A stone's or an ice block's wear.</summary>
    public int? Wear { get; init; }

    /// <summary>A mushroom still growing.</summary>
    public bool? Locked { get; init; }

    /// <summary>
    /// Matches the whole name with exact case.
    /// </summary>
    public bool Has(string component)
    {
        foreach (var c in Components)
            if (c == component) return true;
        return false;
    }

    public override string ToString() => $"{Path} at ({Position.X:0.##}, {Position.Y:0.##})";
}

/// <summary>The level's clock and progress, as the dump's "level" record shows them.</summary>
internal sealed record LevelRecord(float TimeLeft, float OriginalTimeLeft, int DonePuzzles, int AllPuzzles);

/// <summary>
/// What the player sees at one moment, read from the run's dump: the objects, the view (camera and screen), the level's
/// clock and progress, the adverts shown. It converts between world points and screen pixels (origin bottom-left).
/// </summary>
internal sealed class Sight
{
    /// <summary>
    /// Holds one object per path, active or not; objects that repeat a path are reached through
    /// Objects only.
    /// </summary>
    private readonly Dictionary<string, Seen> byPath = new(StringComparer.Ordinal);

    private Sight(List<Seen> objects)
    {
        Objects = objects;
        // TryAdd keeps the first object of a path in dump order and ignores later ones, where Add
        // would throw on the duplicate.
        foreach (var o in objects) byPath.TryAdd(o.Path, o);
    }

    public IReadOnlyList<Seen> Objects { get; }

    public required string Scene { get; init; }

    public int Frame { get; init; }

    public float Time { get; init; }

    public bool GamePaused { get; init; }

    /// <summary>
    /// Null when the dump has no level record, so check it before reading the clock.
    /// </summary>
    public LevelRecord? Level { get; init; }

    public int Kills { get; init; }

    public string? Interstitial { get; init; }

    public string? Error { get; init; }

    public Vector2 ScreenSize { get; init; }

    public Vector2 CameraPosition { get; init; }

    /// <summary>Half the view's height in world units.</summary>
    public float HalfHeight { get; init; }

    /// <summary>
    /// Follows from the screen's shape: a half height of 5 on 1280 by 720 gives 5 * 1280 / 720,
    /// about 8.89 units.
    /// </summary>
    public float HalfWidth => HalfHeight * ScreenSize.X / ScreenSize.Y;

    /// <summary>
    /// One scale serves both axes. A half height of 5 on 720 pixels gives 10 / 720, so one world
    /// unit covers 72 pixels.
    /// </summary>
    public float UnitsPerPixel => 2 * HalfHeight / ScreenSize.Y;

    /// <summary>
    /// Also returns inactive objects; null when the path is unknown. Use ActiveAt where the object
    /// has to be active.
    /// </summary>
    public Seen? this[string path] => byPath.GetValueOrDefault(path);

    /// <summary>The object at this path when it is active.</summary>
    public Seen? ActiveAt(string path) => byPath.TryGetValue(path, out var o) && o.Active ? o : null;

    public IEnumerable<Seen> ChildrenOf(Seen parent)
    {
        // The closing slash keeps "A/Bc" from passing as a child of "A/B". The search for a
        // further slash after the prefix then drops grandchildren. Inactive children are included,
        // and each enumeration walks the whole object list.
        string prefix = parent.Path + "/";
        foreach (var o in Objects)
            if (o.Path.StartsWith(prefix, StringComparison.Ordinal) && o.Path.IndexOf('/', prefix.Length) < 0) yield return o;
    }

    /// <summary>
    /// Goes through the index instead of scanning, so among children of the same name it returns
    /// the first, active or not.
    /// </summary>
    public Seen? ChildOf(Seen parent, string name) => byPath.GetValueOrDefault(parent.Path + "/" + name);

    /// <summary>
    /// The camera's position lands on the middle of the screen. With the camera at (0, 0), a half
    /// height of 5 and 1280 by 720 pixels, world (1, 0) becomes (712, 360).
    /// </summary>
    public Vector2 ToScreen(Vector2 world) => new(
        ScreenSize.X / 2 + (world.X - CameraPosition.X) / UnitsPerPixel,
        ScreenSize.Y / 2 + (world.Y - CameraPosition.Y) / UnitsPerPixel);

    /// <summary>
    /// The inverse of ToScreen: in the same view, pixel (712, 360) gives world (1, 0). Change the
    /// two together.
    /// </summary>
    public Vector2 ToWorld(Vector2 screen) => new(
        CameraPosition.X + (screen.X - ScreenSize.X / 2) * UnitsPerPixel,
        CameraPosition.Y + (screen.Y - ScreenSize.Y / 2) * UnitsPerPixel);

    /// <summary>Whether a world point shows on the screen, at least <paramref name="marginPixels"/> inside its edges.</summary>
    public bool OnScreen(Vector2 world, float marginPixels = 0)
    {
        var s = ToScreen(world);
        // The edges count as inside: a margin of 20 on a width of 1280 accepts x from 20 to 1260.
        // Only the point is tested, not whether something covers it.
        return s.X >= marginPixels && s.X <= ScreenSize.X - marginPixels && s.Y >= marginPixels && s.Y <= ScreenSize.Y - marginPixels;
    }

    public static Sight Parse(ReadOnlyMemory<byte> json)
    {
        // The document is disposed on return, so everything kept has to be copied out as strings,
        // numbers and new collections; a stored JsonElement would fail later.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var objects = new List<Seen>();
        Vector2 camera = Vector2.Zero;
        // Stays in force, with the camera at the origin, when no active main camera with an
        // orthographic size is found.
        float halfHeight = 5;
        foreach (var o in root.GetProperty("objects").EnumerateArray())
        {
            var seen = ReadObject(o);
            objects.Add(seen);
            // The camera is picked out during the same pass because its size is read from the raw
            // element; Seen does not carry it. If several objects qualify, the last one wins.
            if (seen.Tag == "MainCamera" && seen.Active && o.TryGetProperty("orthographicSize", out var size))
            {
                camera = seen.Position;
                halfHeight = size.GetSingle();
            }
        }
        LevelRecord? level = null;
        // The record may be absent, but once present it must hold all four fields, or GetProperty
        // throws.
        if (root.TryGetProperty("level", out var l))
        {
            level = new LevelRecord(l.GetProperty("timeLeft").GetSingle(), l.GetProperty("originalTimeLeft").GetSingle(),
                l.GetProperty("donePuzzles").GetInt32(), l.GetProperty("allPuzzles").GetInt32());
        }
        string? interstitial = null;
        // Anything but a string, such as a JSON null, leaves the advert null.
        if (root.TryGetProperty("ads", out var ads) && ads.TryGetProperty("interstitial", out var i) && i.ValueKind == JsonValueKind.String)
            interstitial = i.GetString();
        // Width first, then height. The fallback keeps the divisions by ScreenSize.Y valid when
        // the dump gives no screen.
        var screen = root.TryGetProperty("screen", out var sc) ? new Vector2(sc[0].GetSingle(), sc[1].GetSingle()) : new Vector2(1280, 720);
        return new Sight(objects)
        {
            Scene = root.GetProperty("scene").GetString() ?? "",
            Frame = root.GetProperty("frame").GetInt32(),
            Time = root.GetProperty("time").GetSingle(),
            GamePaused = root.TryGetProperty("gamePaused", out var p) && p.GetBoolean(),
            Level = level,
            Kills = root.TryGetProperty("killedEnemies", out var k) ? k.GetInt32() : 0,
            Interstitial = interstitial,
            Error = root.TryGetProperty("error", out var e) ? e.GetString() : null,
            ScreenSize = screen,
            CameraPosition = camera,
            HalfHeight = halfHeight,
        };
    }

    // one pass over each object's fields: the dump holds hundreds of objects at every look
    private static Seen ReadObject(JsonElement o)
    {
        // These starting values are what a Seen gets for fields the dump leaves out; note that
        // scale starts at one, not zero.
        string path = "", name = "", tag = "", layer = "";
        bool active = false, allSet = false, poisoned = false, falling = false;
        Vector2 position = Vector2.Zero, scale = Vector2.One;
        var components = new List<string>();
        (Vector2, Vector2)? bounds = null;
        Dictionary<string, bool>? placeholders = null;
        string? text = null, ballMode = null, state = null;
        bool? visible = null, locked = null;
        int? stage = null, wear = null;
        foreach (var f in o.EnumerateObject())
        {
            var v = f.Value;
            // Fields without a case are skipped, so new ones in the dump do no harm until a case
            // is added here.
            switch (f.Name)
            {
                case "path": path = v.GetString() ?? ""; break;
                case "name": name = v.GetString() ?? ""; break;
                case "tag": tag = v.GetString() ?? ""; break;
                case "layer": layer = v.GetString() ?? ""; break;
                case "active": active = v.GetBoolean(); break;
                case "position": position = new Vector2(v[0].GetSingle(), v[1].GetSingle()); break;
                case "scale": scale = new Vector2(v[0].GetSingle(), v[1].GetSingle()); break;
                case "components":
                    foreach (var c in v.EnumerateArray()) components.Add(c.GetString() ?? "");
                    break;
                // Four numbers in the order min x, min y, max x, max y.
                case "bounds": bounds = (new Vector2(v[0].GetSingle(), v[1].GetSingle()), new Vector2(v[2].GetSingle(), v[3].GetSingle())); break;
                case "placeholders":
                    placeholders = new Dictionary<string, bool>(StringComparer.Ordinal);
                    foreach (var entry in v.EnumerateObject()) placeholders[entry.Name] = entry.Value.GetBoolean();
                    break;
                // From here on the values go through Str, Bool and Int, which turn an unexpected
                // kind into null. The cases above read directly and throw on a wrong kind, though
                // a null string becomes empty.
                case "text": text = Str(v); break;
                case "visible": visible = Bool(v); break;
                case "ballMode": ballMode = Str(v); break;
                case "allSet": allSet = Bool(v) ?? false; break;
                case "state": state = Str(v); break;
                case "poisoned": poisoned = Bool(v) ?? false; break;
                case "stage": stage = Int(v); break;
                case "falling": falling = Bool(v) ?? false; break;
                case "wear": wear = Int(v); break;
                case "locked": locked = Bool(v); break;
            }
        }
        return new Seen
        {
            Path = path,
            Name = name,
            Tag = tag,
            Layer = layer,
            Active = active,
            Position = position,
            Scale = scale,
            Components = components,
            Bounds = bounds,
            Text = text,
            Visible = visible,
            BallMode = ballMode,
            Placeholders = placeholders,
            AllSet = allSet,
            State = state,
            Poisoned = poisoned,
            Stage = stage,
            Falling = falling,
            Wear = wear,
            Locked = locked,
        };
    }

    private static string? Str(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static bool? Bool(JsonElement v) => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    /// <summary>
    /// Only the kind is checked: a fraction such as 1.5 is a number and still makes GetInt32 throw.
    /// </summary>
    private static int? Int(JsonElement v) => v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;
}
