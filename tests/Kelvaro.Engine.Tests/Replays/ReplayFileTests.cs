/*
 * Checks replay files from both ends: sessions are written with ReplayWriter and read back with
 * ReplayReader, and damaged texts must fail with one precise line. The Session frames are the
 * common sample, used whole for the round trip and cut short to imitate a torn file. A crash
 * report must carry a replay that reads like the file it was taken from. The last tests cover
 * ReplayFolder, which names the files and limits how many are kept, and the moment at which a
 * recorder makes it drop an old one.
 */
using System.Text;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Replays;

namespace Kelvaro.Engine.Tests.Replays;

public sealed class ReplayFileTests
{
    /// <summary>
    /// The values are picked to expose loss in the round trip: the clock has 1234 ticks beyond its
    /// milliseconds, and the prefs mix an int, a string and floats, of which 0.1f has no exact
    /// binary form.
    /// </summary>
    private static readonly ReplayHeader Header = new(ReplayHeader.PlaySource, "Scene3", 1234567, 1280, 720,
        new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Local).AddTicks(1234), DeveloperKeys: false, DeveloperOverlays: true,
        new Dictionary<string, object> { ["LastLevel"] = 4, ["BestTime3"] = 42.125f, ["Language"] = "English", ["f1"] = 0.1f });

    /// <summary>
    /// A valid header line written by hand, so the damaged-file cases fail at the spot they aim for
    /// and do not depend on ReplayWriter.
    /// </summary>
    private const string HeaderLine = """{"format":"kelvaro-replay","version":1,"source":"play","scene":"Scene1","seed":3,"size":[800,600],"clock":"2026-01-01T12:00:00","developerKeys":false,"developerOverlays":false,"prefs":{"ints":{},"floats":{},"strings":{}}}""";

    /// <summary>
    /// Builds a frame with the header's size of 1280 x 720 and a clock equal to its delta, unless
    /// told otherwise. The set callback runs last, so it can override any of these.
    /// </summary>
    private static ReplayFrame F(float delta, Action<ReplayFrame>? set = null, double? clock = null)
    {
        var f = new ReplayFrame { Delta = delta, Clock = clock ?? delta, Width = 1280, Height = 720 };
        set?.Invoke(f);
        return f;
    }

    /// <summary>Every kind of change, and frames that change nothing, including odd floats that must come back bit for bit.</summary>
    private static List<ReplayFrame> Session() =>
    [
        F(0f, f => f.Focus.Add(false)),
        F(1f / 60, f => { f.Focus.AddRange([true, false, true]); f.Mouse = new Vector2(10.25f, 700); }, clock: 12.345678901234),
        F(0.0167026f, f => { f.Mouse = new Vector2(10.25f, 700); f.Pointers.Add(new RawPointer(0, new Vector2(10.25f, 700), true)); }),
        F(0.0167026f, f => { f.Mouse = new Vector2(11.1f, 650.3f); f.Pointers.Add(new RawPointer(0, new Vector2(11.1f, 650.3f), true)); f.Pointers.Add(new RawPointer(3, new Vector2(-5, 1e5f), true)); }),
        F(1f / 3, f => { f.Mouse = new Vector2(11.1f, 650.3f); f.HeldKeys.AddRange([Key.A, Key.LeftShift]); f.PressedKeys.Add(Key.Escape); }),
        F(1f / 3, f => { f.Mouse = new Vector2(11.1f, 650.3f); f.HeldKeys.AddRange([Key.A, Key.LeftShift]); f.Width = 200; f.Height = 150; }),
        F(0.5f, f => { f.Mouse = null; f.Restart = true; f.Width = 200; f.Height = 150; f.PressedKeys.AddRange([Key.F, Key.Space]); }),
        F(0.5f, f => { f.Width = 200; f.Height = 150; }),
    ];

    /// <summary>
    /// Returns the whole file as text. The inner using disposes the writer before the bytes are
    /// taken, so anything it still holds has reached the stream.
    /// </summary>
    private static string Write(ReplayHeader header, IEnumerable<ReplayFrame> frames)
    {
        using var stream = new MemoryStream();
        using (var w = new ReplayWriter(new NonClosing(stream), header))
        {
            foreach (var f in frames) w.Write(f);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    [Fact]
    public void A_session_reads_back_frame_for_frame_and_a_frame_that_changes_nothing_is_its_delta_alone()
    {
        var frames = Session();
        string text = Write(Header, frames);

        var replay = ReplayReader.Parse(text, "r.jsonl");

        // Record equality compares the Prefs dictionaries by reference, so the parsed one is put
        // into the expected header here and the entries are compared on their own, sorted by key,
        // in the next assert.
        Assert.Equal(Header with { Prefs = replay.Header.Prefs }, replay.Header);
        Assert.Equal(Header.Prefs.OrderBy(p => p.Key), replay.Header.Prefs.OrderBy(p => p.Key));
        Assert.Equal(Header.ClockStart.Ticks, replay.Header.ClockStart.Ticks);
        Assert.False(replay.CutShort);
        Assert.Equal(frames.Count, replay.Frames.Count);
        // Frames are compared member by member, so a new member of ReplayFrame has to be added
        // here to be covered.
        for (int i = 0; i < frames.Count; i++)
        {
            var (want, got) = (frames[i], replay.Frames[i]);
            Assert.Equal((want.Delta, want.Clock, want.Width, want.Height, want.Restart, want.Mouse), (got.Delta, got.Clock, got.Width, got.Height, got.Restart, got.Mouse));
            Assert.Equal(want.Focus, got.Focus);
            Assert.Equal(want.HeldKeys, got.HeldKeys);
            Assert.Equal(want.PressedKeys, got.PressedKeys);
            Assert.Equal(want.Pointers, got.Pointers);
        }
        var lines = text.Split('\n');
        Assert.Equal(frames.Count + 2, lines.Length); // the header, a line a frame, and the final newline
        // The text ends in a newline, so lines[^1] is empty and lines[^2] is the last frame. The
        // frame before it had a restart and pressed keys; these belong to that frame alone, so
        // their absence here is no change, while the size of 200 x 150 carries over unwritten.
        Assert.Equal("[0.5]", lines[^2]);
    }

    [Theory]
    [InlineData("", "r.jsonl: empty; a replay starts with its header line")]
    [InlineData("{\n  \"LastLevel\": 3\n}\n", "r.jsonl: not a replay of this game (nor a crash report with one)")]
    [InlineData("\u0089PNG\r\n\u001a\n\0\0\0\rIHDR", "r.jsonl: not a replay of this game (nor a crash report with one)")]
    [InlineData("{\"format\":\"kelvaro-crash\",\"version\":1}", "r.jsonl: field 'replay': required field is missing")]
    [InlineData("@h2", "r.jsonl: line 1: object 'header', field 'version': version 2 is not one this program plays (it plays version 1)")]
    [InlineData("@h\n[0.016,{\"q\":1}]\n", "r.jsonl: line 2: object 'frame 1', field '[1].q': unknown key (expected c, r, f, s, k, t, p, m)")]
    [InlineData("@h\n[0.016]\n[0.016,{\"p\":[[0,1]]}]\n", "r.jsonl: line 3: object 'frame 2', field '[1].p[0]': expected [id, x, y]")]
    [InlineData("@h\n[0.016,{\"p\":[[0,1,2],[0,3,4]]}]\n", "r.jsonl: line 2: object 'frame 1', field '[1].p[1][0]': finger 0 stands twice")]
    [InlineData("@h\n[0.016,{\"k\":[\"Esc\"]}]\n", "r.jsonl: line 2: object 'frame 1', field '[1].k[0]': unknown value 'Esc' (expected a key name such as Escape, Space or A)")]
    [InlineData("@h\n[-1]\n", "r.jsonl: line 2: object 'frame 1', field '[0]': -1 is out of range (0 to 3600)")]
    [InlineData("@h\n[0.016,{\"m\":null,\"m\":[1,2]}]\n", "r.jsonl: line 2: object 'frame 1', field '[1].m': duplicate key")]
    [InlineData("@h\n[0.016,{\"s\":[0,600]}]\n", "r.jsonl: line 2: object 'frame 1', field '[1].s[0]': 0 is out of range (1 to 8192)")]
    [InlineData("@h\n[0.016,{\"m\":[1e30,2]}]\n", "r.jsonl: line 2: object 'frame 1', field '[1].m[0]': 1e30 is out of range (a point on or near the screen)")]
    [InlineData("@h\n\n[0.016]\n", "r.jsonl: line 2: empty line")]
    [InlineData("@h\n[0.01\n[0.016]\n", "r.jsonl: line 2: not valid JSON: ")]
    public void A_damaged_or_foreign_file_is_one_line_naming_the_file_the_place_and_the_problem(string text, string problem)
    {
        text = text.Replace("@h2", HeaderLine.Replace("\"version\":1", "\"version\":2", StringComparison.Ordinal), StringComparison.Ordinal)
            .Replace("@h", HeaderLine, StringComparison.Ordinal);

        var e = Assert.Throws<ReplayException>(() => ReplayReader.Parse(text, "r.jsonl"));

        // Only the start is compared, since the invalid JSON case goes on with the parser's own
        // wording after the colon.
        Assert.StartsWith(problem, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_file_torn_in_its_last_line_plays_up_to_the_line_before()
    {
        string whole = Write(Header, Session());
        // The last line is "[0.5]" and a newline, six characters. Cutting five leaves a lone "[",
        // so the header and seven of the eight frames stay whole.
        string torn = whole[..^5];

        var replay = ReplayReader.Parse(torn, "r.jsonl");

        Assert.True(replay.CutShort);
        Assert.Equal(Session().Count - 1, replay.Frames.Count);
        Assert.False(ReplayReader.Parse(whole.TrimEnd('\n'), "r.jsonl").CutShort); // a whole last line needs no newline
    }

    [Fact]
    public void A_crash_report_carries_the_error_the_log_tail_and_a_replay_that_reads_as_the_file_does()
    {
        using var folder = new ContentFolder(TestProject.Default);
        string file = folder.PathOf("replays/session-1.jsonl");
        // Cutting three characters leaves "[0." as the last line, which cannot be read as a frame.
        folder.Write("replays/session-1.jsonl", Write(Header, Session())[..^3]); // torn by the crash
        var log = new List<LogEntry>();
        for (int i = 0; i < CrashReport.LogTail + 50; i++) log.Add(new LogEntry(LogLevel.Info, "line " + i, i, i / 60.0));
        log.Add(new LogEntry(LogLevel.Error, "it broke", 999, 16.6, "detail with\nits stack"));
        Exception error;
        // The exception is really thrown, because one that was only constructed has no stack
        // trace, and the report's stack is checked for this method's name.
        try
        {
            throw new InvalidOperationException("the sky fell");
        }
        catch (InvalidOperationException e)
        {
            error = e;
        }

        string report = CrashReport.Write(ReplayFolder.Crashes(folder.Root), error, log, file, new DateTime(2026, 5, 6, 7, 8, 9));

        Assert.Equal(Path.Combine(folder.Root, "crashes", "crash-20260506-070809.json"), report);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(CrashReport.Format, root.GetProperty("format").GetString());
        Assert.Contains("the sky fell", root.GetProperty("error").GetProperty("message").GetString(), StringComparison.Ordinal);
        Assert.Contains(nameof(A_crash_report_carries_the_error_the_log_tail_and_a_replay_that_reads_as_the_file_does), root.GetProperty("error").GetProperty("stack").GetString(), StringComparison.Ordinal);
        var tail = root.GetProperty("log").EnumerateArray().ToList();
        Assert.Equal(CrashReport.LogTail, tail.Count);
        Assert.Equal("it broke", tail[^1].GetProperty("text").GetString());
        Assert.Equal("line 51", tail[0].GetProperty("text").GetString());
        // ReadFile takes the report as well as the plain replay file. Both must give the same
        // seven frames, the torn eighth being lost in each.
        var fromReport = ReplayReader.ReadFile(report);
        var fromFile = ReplayReader.ReadFile(file);
        Assert.True(fromFile.CutShort);
        Assert.Equal(Session().Count - 1, fromReport.Frames.Count);
        Assert.Equal(fromFile.Frames.Select(f => (f.Delta, f.Clock, f.Mouse, f.Pointers.Count)), fromReport.Frames.Select(f => (f.Delta, f.Clock, f.Mouse, f.Pointers.Count)));
    }

    [Fact]
    public void The_folder_keeps_the_last_five_and_names_a_second_file_of_the_same_second_after_the_first()
    {
        using var folder = new ContentFolder(TestProject.Default);
        var replays = ReplayFolder.Replays(folder.Root);
        var made = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            // Integer division gives the seconds 0, 0, 1, 1, 2, 2, 3. Each file is written before
            // the next name is asked for, so the first file of a second exists when the second one
            // is named.
            string f = replays.NewFile(new DateTime(2026, 1, 1, 12, 0, i / 2)); // two a second
            File.WriteAllText(f, "x");
            made.Add(f);
        }
        // A file that is not a replay, put in the same folder: it must not be listed by Files, and
        // it must still be there at the end.
        folder.Write("replays/notes.txt", "mine");

        // Files lists the oldest first. Of the seven files made, the two of second 0 are gone;
        // made[1] is therefore checked only by its name, which got "_2" for being the second of
        // its second.
        Assert.Equal(made.TakeLast(ReplayFolder.Keep), replays.Files());
        Assert.EndsWith("session-20260101-120000_2.jsonl", made[1], StringComparison.Ordinal);
        Assert.True(File.Exists(folder.PathOf("replays/notes.txt")));
    }

    [Fact]
    public void A_recorder_named_ahead_makes_room_in_the_folder_only_when_its_recording_begins()
    {
        using var folder = new ContentFolder(TestProject.Default);
        var replays = ReplayFolder.Replays(folder.Root);
        // Fills the folder exactly to its limit, so that one more recording has to push out the
        // oldest file.
        var old = Enumerable.Range(0, ReplayFolder.Keep).Select(i => replays.NewFile(new DateTime(2026, 1, 1, 12, 0, i))).ToList();
        old.ForEach(f => File.WriteAllText(f, "x"));

        // NextName only hands out a path: no file is created and none removed. The removal is left
        // to MakeRoom, which the recorder calls through BeforeBegin.
        var recorder = new ReplayRecorder(replays.NextName(new DateTime(2026, 1, 2)), _ => { }) { BeforeBegin = replays.MakeRoom };
        Assert.Equal(old, replays.Files()); // a run that ends before its first scene leaves them all
        Assert.False(File.Exists(recorder.FilePath));

        recorder.Begin(new ReplayHeader(ReplayHeader.PlaySource, "Empty", 1, 640, 480, new DateTime(2026, 1, 2), false, false, new Dictionary<string, object>()));
        recorder.Dispose();

        // The oldest file made way for the new one, so the count stays at Keep.
        Assert.Equal([.. old.Skip(1), recorder.FilePath], replays.Files());
    }

    /// <summary>Leaves the stream open when the writer is done with it.</summary>
    private sealed class NonClosing(Stream inner) : Stream
    {
        /// <summary>
        /// Only writing forward is supported: a writer that tried to read, seek or cut the stream
        /// would get an exception. Dispose is not overridden, so disposing this wrapper never
        /// reaches the inner stream.
        /// </summary>
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => inner.Position = value; }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    }
}
