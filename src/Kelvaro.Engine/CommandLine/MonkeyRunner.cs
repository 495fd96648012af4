/*
 * Plays a seeded random session and reports the first problem it meets. Run sets up the
 * preferences, the replay header, the session, its checker and the generator, and Play passes the
 * generated frames to the recording and the checker. Afterwards Run tests memory growth and the
 * preferences file, then writes the dump, the summary line and the exit code. Summary is the state
 * they share: Play fills it during the run, Finish copies in the closing figures, and the dump and
 * the line read it, so Finish has to come before both.
 */
using System.Globalization;
using System.Text.Json;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Monkey;
using Kelvaro.Engine.Replays;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.CommandLine;

/// <summary>
/// <c>kelvaro monkey</c>: random input from a seed on a scene, headless, checked after every frame (<see cref="RunChecker"/>),
/// until the events are played or the virtual seconds have passed, or the first problem. When the game quits, it is
/// started again on the preferences it left. With --prefs the file must read back whole at the end. A problem is one line
/// with the command that plays the same run again to the same dump; the dump (and --record's replay) ends at its frame.
/// </summary>
public static class MonkeyRunner
{
    /// <summary>Virtual seconds between memory samples (--memory).</summary>
    public const double MemoryEvery = 60;

    /// <summary>The memory in use may end up this much above where it stood after the first minutes, and no more.</summary>
    public const long MemorySlackBytes = 8L * 1024 * 1024;

    public static int Run(LaunchOptions options, IGameModule game, TextWriter console, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(output);
        var content = Boot.OpenContent(Boot.FindContentDirectory(options.ContentDir), game);
        // Parse refuses monkey without --scene, so the name is not null for options that came from
        // there.
        string scene = options.Scene!;
        // Tested before the preferences are opened or the recording is created, so a mistyped name
        // leaves no files behind.
        if (!content.SceneExists(scene))
        {
            console.WriteLine("kelvaro: " + new ContentException(ContentStore.SceneFile(scene), null, null, $"there is no scene '{scene}'").Message);
            return ExitCodes.Content;
        }
        string? prefsPath = options.PrefsPath is { } pp ? Path.GetFullPath(pp) : null;
        // Has to be decided before the run, which may write the file. A missing or zero-length
        // file counts as fresh, and ReplayCommand then knows that the seed and options are enough
        // to repeat the run.
        bool freshPrefs = prefsPath is null || !File.Exists(prefsPath) || new FileInfo(prefsPath).Length == 0;
        var log = Boot.CreateLogger(prefsPath is null ? null : Path.GetDirectoryName(prefsPath), console);
        var first = prefsPath is null ? new PreferenceStore() : PreferenceStore.Open(prefsPath, log);
        // The preferences are captured before the first frame, so that a replay can begin from the
        // same values.
        var header = new ReplayHeader(ReplayHeader.MonkeySource, scene, options.Seed,
            options.Width ?? content.Project.ScreenWidth, options.Height ?? content.Project.ScreenHeight,
            new VirtualClock().Now, DeveloperKeys: true, DeveloperOverlays: false, first.Snapshot());
        // The first start uses the store opened above. A restart without a file carries the values
        // over from the previous store; with a file it opens the file again, so the game continues
        // from what was really saved.
        var session = new HeadlessSession(content, game, log, header,
            before => before is null ? first : prefsPath is null ? HeadlessSession.PrefsOf(before.Snapshot()) : PreferenceStore.Open(prefsPath, log));
        var checker = new RunChecker(session);
        var summary = new Summary(options, header);
        // With --seconds the event limit is lifted to the largest int, and the time limit in Play
        // ends the run instead.
        var monkey = new MonkeyGenerator(options.Seed, scene, options.Seconds is null ? options.Events : int.MaxValue, header.Width, header.Height);
        ReplayWriter? tape = null;
        try
        {
            // Opened before the session begins, so a path that cannot be written ends the command
            // without playing. An existing file is replaced.
            if (options.RecordFile is { } rec) tape = new ReplayWriter(new FileStream(rec, FileMode.Create, FileAccess.Write), header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"kelvaro: the replay '{options.RecordFile}' cannot be written: {e.Message}");
            return ExitCodes.Failed;
        }

        // The recording is closed as soon as play ends, also when it throws. A null tape is
        // allowed in a using statement.
        using (tape)
        {
            session.Begin();
            Play(session, checker, monkey, tape, options, summary);
        }
        // Fetched only after play, because a restart on the way can leave the session with a
        // different runtime.
        var rt = session.Runtime;
        // Must come before PrefsProblem, which compares the file with the values in memory.
        rt.Prefs.Flush();
        // The first problem found is the one reported, and the later tests are not run after it: a
        // failed frame check, then memory growth, then the preferences file.
        string? problem = checker.Problem ?? summary.MemoryProblem() ?? (prefsPath is null ? null : PrefsProblem(prefsPath, rt.Prefs));
        summary.Finish(checker, monkey, session, problem);
        // Registered just before the dump so that WriteTop can add the finished figures to it.
        rt.DumpContributors.Add(summary);
        // Written before the session ends because the dump reads its runtime.
        bool dumpFailed = options.DumpFile is { } dump && !RunDump.TryWrite(rt, dump, problem, console);
        session.End();
        // The summary line goes to the output with or without a problem; the messages about a
        // problem go to the console.
        output.WriteLine(summary.Line());
        if (problem is not null)
        {
            console.WriteLine($"kelvaro: monkey on {scene} with seed {options.Seed}: {problem} (frame {summary.ProblemFrame}, {summary.Event})");
            console.WriteLine("kelvaro: play it again with: " + ReplayCommand(options, freshPrefs));
            return ExitCodes.Failed;
        }
        return dumpFailed ? ExitCodes.Failed : ExitCodes.Ok;
    }

    private static void Play(HeadlessSession session, RunChecker checker, MonkeyGenerator monkey, ReplayWriter? tape, LaunchOptions options, Summary summary)
    {
        double played = 0, nextSample = MemoryEvery;
        // Without --seconds the condition stays true, and the loop ends when the generator returns
        // null or the checker fails. The time is compared before a frame, so the last frame may
        // pass the limit a little, and --seconds 0 plays none.
        while (options.Seconds is not { } limit || played < limit)
        {
            var frame = monkey.Next(session.Runtime);
            if (frame is null) break;
            // Recorded before it is played, so the frame that shows a problem is part of the
            // replay.
            tape?.Write(frame);
            played += frame.Delta;
            summary.Seconds = played;
            // Counted before the step, so a frame that changes the scene belongs to the scene it
            // began in.
            if (session.Runtime.Scenes.ActiveScene is { } running)
                summary.Scenes[running.Name] = summary.Scenes.GetValueOrDefault(running.Name) + 1;
            if (!checker.Step(frame))
            {
                // Keeps the event that was current at the failure; Finish only fills this in when
                // it is still empty.
                summary.Event = monkey.CurrentEvent;
                return;
            }
            if (options.WatchMemory && played >= nextSample)
            {
                // Counted on from the last mark and not from the time played, so late samples do
                // not shift the later ones: the marks stay at 60, 120, 180.
                nextSample += MemoryEvery;
                summary.Memory.Add(MemoryInUse());
            }
        }
    }

    /// <summary>The managed memory still in use once everything that can be collected is.</summary>
    private static long MemoryInUse()
    {
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second frees what they released. Without this, garbage not yet collected would look like
        // growth.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>The file must read back without a complaint and hold what the game holds.</summary>
    private static string? PrefsProblem(string path, PreferenceStore held)
    {
        // No file is fine only if the game holds no values.
        if (!File.Exists(path))
            return held.Snapshot().Count == 0 ? null : $"the preferences file '{path}' was never written, although the game holds {held.Snapshot().Count} values";
        // A copy is opened so that reading back cannot change the file under test. The process id
        // and the GUID keep runs at the same time apart.
        string copy = Path.Combine(Path.GetTempPath(), $"kelvaro-prefs-check-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        try
        {
            File.Copy(path, copy);
            // A logger of its own collects what Open says, so that a warning here can only concern
            // this copy.
            var said = new Logger();
            var read = PreferenceStore.Open(copy, said);
            if (said.Entries.FirstOrDefault(e => e.Level >= LogLevel.Warning) is { } complaint)
                return $"the preferences file '{path}' does not read back: {complaint.Text}";
            var want = held.Snapshot();
            var got = read.Snapshot();
            // The two are compared both ways. With a=1 in the game and a=1, b=2 in the file, this
            // loop finds nothing and the next one reports b.
            foreach (var (k, v) in want)
            {
                if (!got.TryGetValue(k, out var g) || !Equals(g, v))
                    return $"the preferences file '{path}' holds {(got.TryGetValue(k, out var gg) ? $"'{gg}'" : "nothing")} under '{k}', where the game holds '{v}'";
            }
            foreach (var k in got.Keys)
                if (!want.ContainsKey(k)) return $"the preferences file '{path}' holds '{k}', which the game does not";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the preferences file '{path}' cannot be read back: {e.Message}";
        }
        finally
        {
            // Runs on every way out of the try. The pattern also takes in files whose names only
            // begin like the copy's, in case opening it left some beside it.
            foreach (string f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileNameWithoutExtension(copy) + "*"))
                File.Delete(f);
        }
    }

    /// <summary>The command that plays the same run: the preferences it began with were empty, or --record holds them.</summary>
    private static string ReplayCommand(LaunchOptions o, bool freshPrefs)
    {
        // Numbers are written in the invariant culture because Parse reads them that way.
        var inv = CultureInfo.InvariantCulture;
        string dump = o.DumpFile is { } d ? " --dump " + Quote(d) : "";
        // When the run began with stored values, the seed alone cannot repeat it; the recording
        // can, since its header holds those values.
        if (!freshPrefs && o.RecordFile is { } rec) return $"kelvaro replay {Quote(rec)}{dump}";
        var parts = new List<string> { "kelvaro monkey", "--scene " + Quote(o.Scene!), "--seed " + o.Seed.ToString(inv) };
        parts.Add(o.Seconds is { } s ? "--seconds " + s.ToString(inv) : "--events " + o.Events.ToString(inv));
        // Without --size nothing is added, and the repeated run takes the project's size again.
        if (o.Width is { } w && o.Height is { } h) parts.Add($"--size {w.ToString(inv)}x{h.ToString(inv)}");
        if (o.ContentDir is { } c) parts.Add("--content " + Quote(c));
        string line = string.Join(' ', parts) + dump;
        return freshPrefs ? line : line + " (from preferences as they were at the start: run with --record to keep them)";
    }

    /// <summary>
    /// Names made of letters, digits and the listed signs stay bare. Others are put in single
    /// quotes for a POSIX shell, where a quote inside has to be closed, escaped and opened again:
    /// it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => s.Length > 0 && s.All(ch => char.IsLetterOrDigit(ch) || "/._-+:=".Contains(ch, StringComparison.Ordinal)) ? s : "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    /// <summary>What the run did, for the summary line and the dump's "monkey" field.</summary>
    private sealed class Summary(LaunchOptions options, ReplayHeader header) : IDumpContributor
    {
        /// <summary>Frames played in each scene.</summary>
        public SortedDictionary<string, long> Scenes { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Bytes in use, oldest first; it stays empty without --memory.
        /// </summary>
        public List<long> Memory { get; } = new();

        public double Seconds { get; set; }

        public string Event { get; set; } = "";

        public long ProblemFrame { get; private set; }

        /// <summary>
        /// This field and the counts below hold their defaults until Finish sets them, so they mean
        /// nothing during play.
        /// </summary>
        private string? problem;
        private long frames;
        private int events;
        private int restarts;
        private int mostObjects;

        /// <summary>The median of the samples after the first minutes against the median of the last ones.</summary>
        public string? MemoryProblem()
        {
            // Fewer than ten samples give no verdict. With ten, the third to seventh are set
            // against the sixth to tenth; from twelve on the two groups no longer overlap.
            if (Memory.Count < 10) return null;
            // Medians keep a single high sample from deciding the result.
            long early = Median(Memory.Skip(2).Take(5)), late = Median(Memory.TakeLast(5));
            return late - early > MemorySlackBytes
                ? $"the memory in use grew from {Mib(early)} to {Mib(late)} over {Seconds.ToString("0", CultureInfo.InvariantCulture)} s"
                : null;
        }

        public void Finish(RunChecker checker, MonkeyGenerator monkey, HeadlessSession session, string? found)
        {
            problem = found;
            // A problem of the checker has its own frame. One found after play, in memory or
            // preferences, is put at the last frame of the session.
            ProblemFrame = checker.Problem is null ? session.Frames : checker.ProblemFrame;
            if (Event.Length == 0) Event = monkey.CurrentEvent;
            frames = session.Frames;
            events = monkey.Events;
            restarts = session.Restarts;
            mostObjects = checker.MostObjects;
        }

        public string Line()
        {
            var inv = CultureInfo.InvariantCulture;
            // Shows the first and the last sample as taken, not the medians that MemoryProblem
            // compares.
            string mem = Memory.Count > 0 ? $", memory {Mib(Memory[0])} to {Mib(Memory[^1])}" : "";
            return string.Create(inv, $"monkey {header.Scene} seed {options.Seed}: {events} events, {frames} frames ({Seconds:0.0} s), {restarts} restarts, ")
                + string.Create(inv, $"frames by scene {string.Join(' ', Scenes.Select(s => $"{s.Key}:{s.Value}"))}, at most {mostObjects} objects{mem}: ")
                + (problem ?? "no problem found");
        }

        public void WriteTop(Utf8JsonWriter w)
        {
            w.WriteStartObject("monkey");
            w.WriteNumber("seed", options.Seed);
            w.WriteNumber("events", events);
            w.WriteNumber("frames", frames);
            w.WriteNumber("seconds", Math.Round(Seconds, 4));
            w.WriteNumber("restarts", restarts);
            w.WriteStartObject("framesByScene");
            foreach (var (name, n) in Scenes) w.WriteNumber(name, n);
            w.WriteEndObject();
            w.WriteNumber("mostObjects", mostObjects);
            w.WriteStartArray("memory");
            foreach (long m in Memory) w.WriteNumberValue(m);
            w.WriteEndArray();
            // These three fields are written only when there is a problem, so a reader of the dump
            // must expect them to be absent.
            if (problem is not null)
            {
                w.WriteString("problem", problem);
                w.WriteNumber("problemFrame", ProblemFrame);
                w.WriteString("event", Event);
            }
            w.WriteEndObject();
        }

        public void WriteObject(SceneObject obj, Utf8JsonWriter writer) { }

        /// <summary>
        /// Needs at least one value, which the count test in MemoryProblem ensures. Of five sorted
        /// values it takes the third; for an even count it takes the upper of the middle two.
        /// </summary>
        private static long Median(IEnumerable<long> values)
        {
            var v = values.Order().ToList();
            return v[v.Count / 2];
        }

        /// <summary>
        /// Divides by 1024 * 1024, so 8388608 bytes read as 8.0 MiB.
        /// </summary>
        private static string Mib(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MiB";
    }
}
