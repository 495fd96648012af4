/*
 * Encodes a session as text: the constructor writes the header line at once, then each call to
 * Write adds one line. Write compares the frame with the state kept from earlier lines (size, held
 * keys, pointers, mouse), emits what differs and updates that state, so frames must come in the
 * order they were played. One JSON writer serves all lines, and EndLine finishes each one and
 * readies the writer for the next. Dispose closes the stream passed in.
 */
using System.Globalization;
using System.Text.Json;
using Kelvaro.Engine.InputSystem;

namespace Kelvaro.Engine.Replays;

/// <summary>
/// Writes a replay as JSON lines: the header, then one line a frame that holds only what changed since the frame
/// before (<c>[delta]</c> for a frame that changed nothing). A line is written whole, so a file cut short by a crash
/// still plays up to its last line.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly Stream stream;
    private readonly Utf8JsonWriter json;
    /// <summary>
    /// These hold copies of the last written lists. The recorder refills one frame object, so
    /// keeping references to the frame's own lists would compare them with themselves and miss
    /// every change.
    /// </summary>
    private readonly List<Key> held = new();
    private readonly List<RawPointer> pointers = new();
    private Vector2? mouse;
    private int width;
    private int height;

    public ReplayWriter(Stream stream, ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        this.stream = stream ?? throw new ArgumentNullException(nameof(stream));
        json = new Utf8JsonWriter(stream, new JsonWriterOptions { SkipValidation = false });
        (width, height) = (header.Width, header.Height);
        WriteHeader(header);
    }

    /// <summary>
    /// Rises only after a frame's line is complete and leaves out the header; the recorder flushes
    /// whenever it reaches a multiple of 60.
    /// </summary>
    public int FramesWritten { get; private set; }

    public void Write(ReplayFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        json.WriteStartArray();
        json.WriteNumberValue(frame.Delta);
        bool opened = false;
        // Starts the object of changes at the first field that needs it, so a frame gives [0.5]
        // when nothing changed and [0.5,{"r":true}] on a restart.
        void Open()
        {
            if (opened) return;
            opened = true;
            json.WriteStartObject();
        }
        // The float delta is widened to double here, so 0.5 equals 0.5f and is omitted, while a
        // clock of 0.1 differs from 0.1f and is written.
        if (frame.Clock != frame.Delta)
        {
            Open();
            json.WriteNumber("c", frame.Clock);
        }
        if (frame.Restart)
        {
            Open();
            json.WriteBoolean("r", true);
        }
        // Focus changes are events, not state: they are written in order whenever there are some,
        // without comparison to the last frame.
        if (frame.Focus.Count > 0)
        {
            Open();
            json.WriteStartArray("f");
            foreach (bool f in frame.Focus) json.WriteBooleanValue(f);
            json.WriteEndArray();
        }
        // The first comparison is with the header's size, so a first frame of that size writes
        // none.
        if (frame.Width != width || frame.Height != height)
        {
            Open();
            (width, height) = (frame.Width, frame.Height);
            json.WriteStartArray("s");
            json.WriteNumberValue(width);
            json.WriteNumberValue(height);
            json.WriteEndArray();
        }
        // Releasing the last key writes an empty "k" array, since a missing "k" means the held
        // keys are unchanged.
        if (!Same(held, frame.HeldKeys))
        {
            Open();
            held.Clear();
            held.AddRange(frame.HeldKeys);
            WriteKeys("k", held);
        }
        if (frame.PressedKeys.Count > 0)
        {
            Open();
            WriteKeys("t", frame.PressedKeys);
        }
        if (!Same(pointers, frame.Pointers))
        {
            Open();
            pointers.Clear();
            pointers.AddRange(frame.Pointers);
            json.WriteStartArray("p");
            foreach (var p in pointers)
            {
                json.WriteStartArray();
                json.WriteNumberValue(p.Id);
                json.WriteNumberValue(p.Position.X);
                json.WriteNumberValue(p.Position.Y);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        if (mouse != frame.Mouse)
        {
            Open();
            mouse = frame.Mouse;
            if (mouse is Vector2 m)
            {
                json.WriteStartArray("m");
                json.WriteNumberValue(m.X);
                json.WriteNumberValue(m.Y);
                json.WriteEndArray();
            }
            else
            {
                // An explicit null says the mouse position is gone; leaving "m" out would mean it
                // stayed put.
                json.WriteNull("m");
            }
        }
        if (opened) json.WriteEndObject();
        json.WriteEndArray();
        EndLine();
        FramesWritten++;
    }

    /// <summary>Hands what was written to the file system (not to the disk: a replay is worth no fsync a frame).</summary>
    public void Flush() => stream.Flush();

    public void Dispose()
    {
        // Goes before the stream's disposal because it may still flush buffered JSON into it.
        json.Dispose();
        stream.Dispose();
    }

    private void WriteHeader(ReplayHeader h)
    {
        json.WriteStartObject();
        json.WriteString("format", ReplayHeader.Format);
        json.WriteNumber("version", ReplayHeader.Version);
        json.WriteString("source", h.Source);
        json.WriteString("scene", h.Scene);
        json.WriteNumber("seed", h.Seed);
        json.WriteStartArray("size");
        json.WriteNumberValue(h.Width);
        json.WriteNumberValue(h.Height);
        json.WriteEndArray();
        json.WriteString("clock", h.ClockStart.ToString("o", CultureInfo.InvariantCulture));
        json.WriteBoolean("developerKeys", h.DeveloperKeys);
        json.WriteBoolean("developerOverlays", h.DeveloperOverlays);
        json.WriteStartObject("prefs");
        WritePrefs<int>(h.Prefs, "ints", (k, v) => json.WriteNumber(k, v));
        WritePrefs<float>(h.Prefs, "floats", (k, v) => json.WriteNumber(k, v));
        WritePrefs<string>(h.Prefs, "strings", (k, v) => json.WriteString(k, v));
        json.WriteEndObject();
        json.WriteEndObject();
        EndLine();
    }

    private void WritePrefs<T>(IReadOnlyDictionary<string, object> prefs, string name, Action<string, T> write)
    {
        json.WriteStartObject(name);
        // Ordinal sorting makes the order independent of dictionary and culture. A value that is
        // not exactly of type T is skipped, so each group takes only its own type.
        foreach (var (k, v) in prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (v is T t) write(k, t);
        json.WriteEndObject();
    }

    private void WriteKeys(string name, List<Key> keys)
    {
        json.WriteStartArray(name);
        foreach (var k in keys) json.WriteStringValue(KeyName(k));
        json.WriteEndArray();
    }

    private static string KeyName(Key k) => k.ToString();

    /// <summary>
    /// Order counts: the same items in another sequence are unequal and get written again.
    /// </summary>
    private static bool Same<T>(List<T> a, List<T> b)
    {
        if (a.Count != b.Count) return false;
        var eq = EqualityComparer<T>.Default;
        for (int i = 0; i < a.Count; i++)
            if (!eq.Equals(a[i], b[i])) return false;
        return true;
    }

    private void EndLine()
    {
        // The flush must precede the newline, which bypasses the JSON writer's buffer. Reset then
        // allows another root value, which validation would otherwise reject.
        json.Flush();
        json.Reset();
        stream.WriteByte((byte)'\n');
    }
}
