/*
 * Turns the command line into a list of runs, one for each pairing of scene and seed, and hands
 * them to Runner. Options.Parse reports bad input by throwing ArgumentException, which Main turns
 * into exit code 64. Two paths follow. With --result-line, one run is played in this process and
 * printed as prefixed JSON, which is how a child process answers the Runner that started it.
 * Otherwise Runner.PlayAll plays the list, a line is printed as each result arrives, and Table
 * sums up the finished list when there is more than one result.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kelvaro.AutoPlayer;

/// <summary>
/// The autoplayer's command line: plays levels of the game headless, at a person's pace, from what the screen shows,
/// and prints one line per run; with several runs also a table of the time left.
/// </summary>
internal static class Program
{
    public const string Usage = """
        usage: Kelvaro.AutoPlayer (--scene NAME | --all) [--seed N | --seeds N | --seeds A-B] [--difficulty Easy|Normal]
                                  [--idle] [--seconds S] [--dump FILE] [--jobs N] [--trace] [--content DIR]
          --scene NAME   the scene to play (Scene1 .. Scene9, or a test scene such as dev/Creatures); may be repeated
          --all          every level, Scene1 to Scene9
          --seed N       the run's seed (default 1); --seeds N plays seeds 1 to N, --seeds A-B seeds A to B
          --difficulty   the stored difficulty the level is played at (default Normal)
          --idle         touch nothing: the run is expected to be lost when the time runs out
          --dump FILE    write the dump of the run's last moment (one run only)
          --jobs N       runs played side by side, each in its own process (default: the number of cores)
          --seconds S    how long a scene without a level clock is played (default 60); kept parts make it a win
          --trace        write each gesture and what it was for to standard error
        exit code: 0 when every run ended as expected (won; lost when --idle), 1 when one did not, 64 for a wrong command line
        """;

    public static int Main(string[] args)
    {
        Options o;
        try
        {
            o = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Kelvaro.AutoPlayer: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 64;
        }
        if (o.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // Seeds vary fastest: two scenes with seeds 1 and 2 give A/1, A/2, B/1, B/2. PlayAll
        // returns its results in this order, so the table's rows follow the scenes as they were
        // named.
        var requests = (from scene in o.Scenes from seed in o.Seeds
                        select new RunRequest(scene, seed, o.Difficulty, o.Idle, o.ContentDir, o.DumpFile, o.Trace, o.Seconds)).ToList();
        // Child mode. Index 0 is enough here because Parse has already refused a missing scene and
        // more than one run.
        if (o.ResultLine)
        {
            var r = Runner.Play(requests[0]);
            Console.WriteLine(Runner.ResultPrefix + JsonSerializer.Serialize(r));
            return r.AsExpected ? 0 : 1;
        }
        // With several jobs the lines come in order of finishing, not of request. PlayAll calls
        // back under a lock then, so two lines never mix.
        var results = Runner.PlayAll(requests, o.Jobs, r => Console.WriteLine(r.Line()));
        if (results.Count > 1) Console.Write(Table(results));
        return results.All(r => r.AsExpected) ? 0 : 1;
    }

    /// <summary>A markdown table: a row per level, a column per seed, each cell the time left and its share of the limit.</summary>
    public static string Table(IReadOnlyList<RunResult> results)
    {
        var c = CultureInfo.InvariantCulture;
        // The columns are the seeds of all results together, so each row has the same cells even
        // where a run is absent.
        var seeds = results.Select(r => r.Seed).Distinct().Order().ToList();
        var sb = new StringBuilder();
        sb.Append("| level | limit |");
        foreach (var s in seeds) sb.Append(c, $" seed {s} |");
        sb.Append('\n').Append("|---|---|");
        foreach (var _ in seeds) sb.Append("---|");
        sb.Append('\n');
        foreach (var g in results.GroupBy(r => (r.Scene, r.Difficulty, r.Idle)))
        {
            // A result that Runner makes for a failed child carries a limit of 0. Taking the
            // largest lets one good run supply the row's limit; only a row without any positive
            // limit reads "no clock".
            float limit = g.Max(r => r.TimeLimit);
            sb.Append(c, $"| {g.Key.Scene}{(g.Key.Idle ? " (idle)" : "")} | {(limit > 0 ? limit.ToString("0", c) + " s" : "no clock")} |");
            foreach (var s in seeds)
            {
                // When a scene was named twice, the first result for the seed fills the cell.
                var r = g.FirstOrDefault(x => x.Seed == s);
                // A win without a clock is tested first, since its time left would say nothing. A
                // win with 42.5 s left of 120 gives " 42.5 s (35 %) |". Each piece closes its own
                // cell.
                sb.Append(r is null ? " |" : r.Outcome == Outcome.Won && r.TimeLimit <= 0 ? " won |"
                    : r.Outcome == Outcome.Won ? string.Format(c, " {0:0.0} s ({1:0} %) |", r.TimeLeft, r.PercentLeft)
                    : r.Outcome == Outcome.Lost ? " lost |" : " error |");
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Repeating an option overwrites its earlier value, except for --scene and --all, which add to
    /// the list: "--all --scene Scene1" plays Scene1 twice.
    /// </summary>
    private sealed class Options
    {
        public List<string> Scenes { get; } = new();

        public List<int> Seeds { get; private set; } = [1];

        public string Difficulty { get; private set; } = "Normal";

        public bool Idle { get; private set; }

        public string? DumpFile { get; private set; }

        public string? ContentDir { get; private set; }

        public int Jobs { get; private set; } = Environment.ProcessorCount;

        /// <summary>
        /// Set by the option that RunRequest.ChildArguments appends; Usage does not list it.
        /// </summary>
        public bool ResultLine { get; private set; }

        public bool Trace { get; private set; }

        public float Seconds { get; private set; } = RunRequest.NoClockSeconds;

        public bool Help { get; private set; }

        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Moves i past the value, so the loop does not read it as an option. The value is
                // taken as it stands, which lets "--seed -5" through.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
                switch (a)
                {
                    case "--scene": o.Scenes.Add(Next()); break;
                    case "--all": o.Scenes.AddRange(Enumerable.Range(1, 9).Select(n => "Scene" + n.ToString(CultureInfo.InvariantCulture))); break;
                    case "--seed": o.Seeds = [Number(a, Next())]; break;
                    case "--seeds": o.Seeds = SeedRange(Next()); break;
                    case "--difficulty":
                        string d = Next();
                        // Yields the spelling from the list rather than the user's.
                        // RunRequest.DifficultyLevel searches by exact match, so "easy" has to
                        // become "Easy" to get index 0.
                        o.Difficulty = RunRequest.Difficulties.FirstOrDefault(x => string.Equals(x, d, StringComparison.OrdinalIgnoreCase))
                            ?? throw new ArgumentException($"unknown difficulty '{d}' (Easy or Normal)");
                        break;
                    case "--idle": o.Idle = true; break;
                    case "--dump": o.DumpFile = Next(); break;
                    case "--content": o.ContentDir = Next(); break;
                    // Zero and negative numbers become 1, which makes PlayAll play in this
                    // process, one run after another.
                    case "--jobs": o.Jobs = Math.Max(1, Number(a, Next())); break;
                    case "--result-line": o.ResultLine = true; break;
                    case "--trace": o.Trace = true; break;
                    case "--seconds":
                        string sec = Next();
                        // Zero is refused and 3600 accepted; NaN fails the comparisons and is
                        // refused too.
                        o.Seconds = float.TryParse(sec, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0 && f <= 3600
                            ? f : throw new ArgumentException($"--seconds: '{sec}' is not a number of seconds from 0 to 3600");
                        break;
                    case "--help" or "-h": o.Help = true; break;
                    default: throw new ArgumentException($"unknown option '{a}'");
                }
            }
            // Must come before the scene check, or --help alone would be answered with an error.
            if (o.Help) return o;
            if (o.Scenes.Count == 0) throw new ArgumentException("name a scene (--scene NAME) or play them all (--all)");
            int runs = o.Scenes.Count * o.Seeds.Count;
            // Several runs would share one file. The dump path is also not among the child
            // arguments, so it takes effect only for a run played in this process, as PlayAll does
            // with a single request.
            if (o.DumpFile is not null && runs > 1) throw new ArgumentException("--dump takes one run only");
            if (o.ResultLine && runs > 1) throw new ArgumentException("--result-line takes one run only");
            return o;
        }

        /// <summary>
        /// Accepts a leading sign. A number beyond the int range fails to parse and gets the same
        /// message as text.
        /// </summary>
        private static int Number(string option, string text) =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new ArgumentException($"{option}: '{text}' is not a whole number");

        private static List<int> SeedRange(string text)
        {
            // The search starts at index 1, so a leading minus belongs to the first number: "-3-2"
            // splits into -3 and 2 and gives six seeds, while "-3" has no dash and is refused as a
            // count below 1.
            int dash = text.IndexOf('-', 1);
            if (dash < 0)
            {
                int n = Number("--seeds", text);
                return n >= 1 ? Enumerable.Range(1, n).ToList() : throw new ArgumentException("--seeds: at least 1");
            }
            int from = Number("--seeds", text[..dash]), to = Number("--seeds", text[(dash + 1)..]);
            return to >= from ? Enumerable.Range(from, to - from + 1).ToList() : throw new ArgumentException($"--seeds: '{text}' is an empty range");
        }
    }
}
