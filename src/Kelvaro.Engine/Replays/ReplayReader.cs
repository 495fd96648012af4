/*
 * Turns replay text into a Replay: a header and a list of frames. ReadFile loads the text and
 * hands it to Parse, which goes by the first line to choose between a file of JSON lines
 * (FromLines) and one crash report document (FromValues). Both paths feed their values in order to
 * a Builder, which takes the first as the header and the rest as frames. A frame line holds just
 * what changed, so ReadFrame needs the frame before it, and a value skipped or out of order would
 * alter the frames that follow. Helpers report bad content as ContentException, and Parse turns
 * that into ReplayException.
 */
using System.Globalization;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Content.Json;
using Kelvaro.Engine.InputSystem;

namespace Kelvaro.Engine.Replays;

/// <summary>
/// Reads a replay: a file of JSON lines as <see cref="ReplayWriter"/> writes it, or a crash report, which carries the
/// replay of its session. Every problem is one <see cref="ReplayException"/> line naming the file, the line or frame and
/// the field, in the style of every other file the game reads.
/// </summary>
public static class ReplayReader
{
    /// <summary>Bigger files are refused before they are read: a day of play takes far less.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>
    /// In seconds: one hour is the longest frame time accepted.
    /// </summary>
    private const float MaxDelta = 3600f;
    /// <summary>
    /// In seconds, 31,622,400: the wall clock may move up to 366 days between two frames, far more
    /// than a frame time, since the window may have been paused.
    /// </summary>
    private const double MaxClock = 366 * 24 * 3600.0;
    private const float MaxCoordinate = 1e6f;

    /// <summary>
    /// Keys looks names up by their index in this array. Leaving out None means a replay cannot
    /// list it as a key.
    /// </summary>
    private static readonly string[] KeyNames = Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).ToArray();

    public static Replay ReadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            // A missing file passes this check and fails in ReadAllText, whose IOException is
            // reported below. The ReplayException thrown here is not among the types the catch
            // filter names, so it leaves with its message unchanged.
            if (info.Exists && info.Length > MaxFileBytes)
                throw new ReplayException($"{path}: {info.Length} bytes is larger than a replay may be ({MaxFileBytes} bytes)");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ReplayException($"the replay '{path}' cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    public static Replay Parse(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            int firstLineEnd = text.IndexOf('\n', StringComparison.Ordinal);
            string first = firstLineEnd < 0 ? text : text[..firstLineEnd];
            // A replay names its format on its first line, so it skips the attempt to parse the
            // whole text as one document. A crash report is written indented, with its first line
            // holding just the opening brace, and gets that attempt. Text that is not one valid
            // document goes on to FromLines, which words the error.
            if (!first.Contains($"\"{ReplayHeader.Format}\"", StringComparison.Ordinal) && OneDocument(text, file) is { } root)
            {
                // a crash report carries the lines of its session's replay as the values of its "replay" list
                if (!root.IsObject || root.Optional("format") is not { IsString: true } format || format.String() != CrashReport.Format)
                    throw new ContentException(file, null, null, NotAReplay);
                return FromValues(root.Required("replay").Items(), file);
            }
            return FromLines(text, file);
        }
        catch (ContentException e)
        {
            // The message already names the file and place, so it is kept as it is.
            throw new ReplayException(e.Message, e);
        }
    }

    private const string NotAReplay = "not a replay of this game (nor a crash report with one)";

    private static JsonCursor? OneDocument(string text, string file)
    {
        try
        {
            return JsonCursor.Parse(text, file, machineWritten: true);
        }
        catch (ContentException)
        {
            return null;
        }
    }

    private static Replay FromLines(string text, string file)
    {
        var raw = text.Split('\n');
        bool endsWithNewline = text.EndsWith('\n');
        // Split leaves an empty piece after a closing newline, which is not a line: "a\nb\n" gives
        // three pieces but two lines, while "a\nb" gives two of each.
        int count = endsWithNewline ? raw.Length - 1 : raw.Length;
        if (count == 0 || raw[0].Trim().Length == 0) throw new ContentException(file, null, null, "empty; a replay starts with its header line");
        var build = new Builder(file);
        for (int i = 0; i < count; i++)
        {
            string line = raw[i].TrimEnd('\r');
            string where = $"{file}: line {(i + 1).ToString(CultureInfo.InvariantCulture)}";
            if (line.Length == 0) throw new ContentException(where, null, null, "empty line");
            JsonCursor value;
            try
            {
                value = JsonCursor.Parse(line, where, machineWritten: true);
            }
            catch (ContentException) when (i == 0)
            {
                // This case stands before the torn-line case, so a file whose single line is torn
                // is refused and Done is not reached without a header.
                throw new ContentException(file, null, null, NotAReplay);
            }
            catch (ContentException) when (i == count - 1 && !endsWithNewline)
            {
                return build.Done(cutShort: true); // the session ended in the middle of writing its last line
            }
            // Outside the try: a last line that is valid JSON but a wrong frame is an error, not a
            // torn line.
            build.Add(value);
        }
        return build.Done(cutShort: false);
    }

    private static Replay FromValues(IReadOnlyList<JsonCursor> values, string file)
    {
        if (values.Count == 0) throw new ContentException(file, null, null, "the replay holds no header");
        var build = new Builder(file);
        foreach (var v in values) build.Add(v);
        // CrashReport leaves out a torn line and what follows when it writes the list, so nothing
        // here shows that the session was cut short.
        return build.Done(cutShort: false);
    }

    /// <summary>The header from the first value, then each frame on top of the one before.</summary>
    private sealed class Builder(string file)
    {
        private readonly List<ReplayFrame> frames = new();
        private ReplayHeader? header;
        /// <summary>
        /// The last frame read, which the next one builds on.
        /// </summary>
        private ReplayFrame state = new();

        public void Add(JsonCursor value)
        {
            if (header is null)
            {
                header = ReadHeader(value.As("header"), file);
                // Stands in as the frame before the first: the header's size, with no keys,
                // pointers or mouse position.
                state = new ReplayFrame { Width = header.Width, Height = header.Height };
                return;
            }
            state = ReadFrame(value.As("frame " + (frames.Count + 1).ToString(CultureInfo.InvariantCulture)), state);
            frames.Add(state);
        }

        /// <summary>
        /// Both callers add a header before they get here, or throw.
        /// </summary>
        public Replay Done(bool cutShort) => new(header!, frames, cutShort);
    }

    private static ReplayHeader ReadHeader(JsonCursor h, string file)
    {
        if (!h.IsObject || h.Optional("format") is not { } format || !format.IsString || format.String() != ReplayHeader.Format)
            throw new ContentException(file, null, null, NotAReplay);
        int version = h.Required("version").Int();
        // Checked before the key names, so that a file of another version is refused for its
        // version and not for a key unknown here.
        if (version != ReplayHeader.Version)
            throw h.ErrorAt("version", $"version {version.ToString(CultureInfo.InvariantCulture)} is not one this program plays (it plays version {ReplayHeader.Version.ToString(CultureInfo.InvariantCulture)})");
        h.OnlyKeys("format", "version", "source", "scene", "seed", "size", "clock", "developerKeys", "developerOverlays", "prefs");
        var size = h.Required("size");
        var (w, hgt) = Size(size);
        var clock = h.Required("clock");
        // RoundtripKind keeps whether the text says UTC, local or neither, instead of converting
        // the time.
        if (!DateTime.TryParse(clock.String(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var start))
            throw clock.Error("expected a date and time such as 2026-01-01T12:00:00");
        var prefs = new Dictionary<string, object>(StringComparer.Ordinal);
        var p = h.Required("prefs").OnlyKeys("ints", "floats", "strings");
        // A missing group counts as empty. The values are stored as int, float and string, the
        // types HeadlessSession.PrefsOf sorts them by.
        foreach (var v in p.Optional("ints")?.Properties() ?? []) Add(v, v.Int());
        foreach (var v in p.Optional("floats")?.Properties() ?? []) Add(v, v.Float());
        foreach (var v in p.Optional("strings")?.Properties() ?? []) Add(v, v.String());
        return new ReplayHeader(h.Required("source").NonEmptyString(), h.Required("scene").NonEmptyString(), h.Required("seed").Int(),
            w, hgt, start, h.Required("developerKeys").Bool(), h.Required("developerOverlays").Bool(), prefs);

        void Add(JsonCursor v, object value)
        {
            if (!prefs.TryAdd(v.Key!, value)) throw v.Error("the key stands under two kinds of value");
        }
    }

    /// <summary>The next frame: what the line changes, on top of the frame before.</summary>
    private static ReplayFrame ReadFrame(JsonCursor line, ReplayFrame before)
    {
        if (!line.IsArray) throw line.Error("expected [delta] or [delta, {changes}]");
        var items = line.Items();
        if (items.Count is < 1 or > 2) throw line.Error("expected [delta] or [delta, {changes}]");
        float delta = items[0].Float(0, MaxDelta);
        // Size, mouse, held keys and pointers carry over; focus changes, restart and pressed keys
        // start empty. After [0.016, {"k": ["A"]}], a plain [0.016] still holds A, and its clock
        // moves by the same 0.016.
        var f = new ReplayFrame { Delta = delta, Clock = delta, Width = before.Width, Height = before.Height, Mouse = before.Mouse };
        // Copied into the new frame's own list, since clearing a shared one below would change the
        // frame before.
        f.HeldKeys.AddRange(before.HeldKeys);
        f.Pointers.AddRange(before.Pointers);
        if (items.Count == 1) return f;
        var c = items[1].OnlyKeys("c", "r", "f", "s", "k", "t", "p", "m");
        if (c.Optional("c") is { } clock)
        {
            double d = clock.Double();
            f.Clock = d is >= 0 and <= MaxClock ? d : throw clock.Error($"{clock.RawText} is out of range (0 to {MaxClock.ToString(CultureInfo.InvariantCulture)})");
        }
        f.Restart = c.Optional("r")?.Bool() ?? false;
        foreach (var focus in c.OptionalItems("f")) f.Focus.Add(focus.Bool());
        if (c.Optional("s") is { } s) (f.Width, f.Height) = Size(s);
        if (c.Optional("k") is { } k)
        {
            // The list replaces the held keys as a whole: an empty one releases them all, while a
            // line without "k" leaves them held.
            f.HeldKeys.Clear();
            f.HeldKeys.AddRange(Keys(k));
        }
        if (c.Optional("t") is { } t) f.PressedKeys.AddRange(Keys(t));
        if (c.Optional("p") is { } p)
        {
            // As with keys, the full list of fingers now down; one that is not listed has been
            // lifted.
            f.Pointers.Clear();
            var ids = new HashSet<int>();
            foreach (var item in p.Items())
            {
                // Checks the shape first, so the items can be indexed below.
                var n = item.Floats(3, 3, "expected [id, x, y]");
                var id = item.Items()[0];
                if (!id.TryInt(out int pid) || pid < 0) throw id.Error("expected a finger number (0 or more)");
                if (!ids.Add(pid)) throw id.Error($"finger {pid.ToString(CultureInfo.InvariantCulture)} stands twice");
                f.Pointers.Add(new RawPointer(pid, new Vector2(Coordinate(item.Items()[1], n[1]), Coordinate(item.Items()[2], n[2])), true));
            }
        }
        // A null clears the position, a point replaces it, and without "m" the last one stays.
        if (c.Optional("m") is { } m)
            f.Mouse = m.IsNull ? null : Point(m);
        return f;
    }

    private static (int W, int H) Size(JsonCursor s)
    {
        if (!s.IsArray || s.Items().Count != 2) throw s.Error("expected [width, height]");
        var items = s.Items();
        return (items[0].Int(1, ProjectSettings.MaxScreenSide), items[1].Int(1, ProjectSettings.MaxScreenSide));
    }

    private static Vector2 Point(JsonCursor v)
    {
        var n = v.Floats(2, 2, "expected [x, y]");
        var items = v.Items();
        return new Vector2(Coordinate(items[0], n[0]), Coordinate(items[1], n[1]));
    }

    private static float Coordinate(JsonCursor v, float x) =>
        x is >= -MaxCoordinate and <= MaxCoordinate ? x : throw v.Error($"{v.RawText} is out of range (a point on or near the screen)");

    private static List<Key> Keys(JsonCursor list)
    {
        if (!list.IsArray) throw list.Error("expected a list of key names");
        var keys = new List<Key>();
        foreach (var k in list.Items())
        {
            // With None left out, an index into KeyNames need not equal the enum's value, so the
            // key is found by its name.
            var key = Enum.Parse<Key>(KeyNames[k.Choice(KeyNames, "a key name such as Escape, Space or A")]);
            if (keys.Contains(key)) throw k.Error($"the key {key} stands twice");
            keys.Add(key);
        }
        // The same order ReplayFrame.CaptureInput gives its lists, whatever order the file has.
        keys.Sort();
        return keys;
    }
}
