/*
 * Turns the argument list into one LaunchOptions object or throws a UsageException. Parse takes an
 * optional command word first, since the command decides which options are let through, then reads
 * the options in a loop, and last tests the rules that span several of them. For soundcheck it
 * hands over to ParseSoundCheck, which has its own options and ranges. The setters are private, so
 * other classes only read the result, and ExtraFrames turns the two ways of giving a length into
 * one frame count.
 */
using System.Globalization;
using Kelvaro.Engine.Content;

namespace Kelvaro.Engine.CommandLine;

/// <summary>The command line: a command and its options. Bad input gives a clear <see cref="UsageException"/>.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Play stands when no command word is given, so an empty command line starts the game.
    /// </summary>
    public LaunchCommand Command { get; private set; } = LaunchCommand.Play;

    public string? Scene { get; private set; }

    public string? ScriptFile { get; private set; }

    /// <summary>
    /// Null means not given, which is different from 0: "run --scene A --seconds 0" has a length
    /// and passes, with no extra frames.
    /// </summary>
    public float? Seconds { get; private set; }

    public int? Frames { get; private set; }

    public string? DumpFile { get; private set; }

    public string? OutFile { get; private set; }

    public int Seed { get; private set; }

    public string? PrefsPath { get; private set; }

    public string? ContentDir { get; private set; }

    /// <summary>
    /// Set together with Height by --size, so either both are null or both have a value.
    /// </summary>
    public int? Width { get; private set; }

    public int? Height { get; private set; }

    public bool Fullscreen { get; private set; }

    public bool Mute { get; private set; }

    public bool Dev { get; private set; }

    public string? FontFile { get; private set; }

    /// <summary>soundcheck: how many copies of the sound play at once.</summary>
    public int Voices { get; private set; } = 1;

    /// <summary>soundcheck: the sound file to play instead of the tone.</summary>
    public string? ClipFile { get; private set; }

    /// <summary>monkey: how many random events to play (when no --seconds is given).</summary>
    public int Events { get; private set; } = DefaultEvents;

    /// <summary>monkey: sample the managed memory each virtual minute and report when it grows.</summary>
    public bool WatchMemory { get; private set; }

    /// <summary>monkey: the file to record the session to, for <c>kelvaro replay</c>.</summary>
    public string? RecordFile { get; private set; }

    /// <summary>replay: the replay file (or crash report) to play.</summary>
    public string? ReplayFile { get; private set; }

    public const int DefaultEvents = 5000;

    public const int MaxEvents = 10_000_000;

    /// <summary>
    /// The limits and the default number of events are written out by hand in this text. A change
    /// to MaxSeconds, MaxFrames, DefaultEvents or the soundcheck options has to be repeated here.
    /// </summary>
    public const string Usage = """
        Usage:
          kelvaro [play] [--scene NAME] [--size WxH] [--fullscreen] [--mute] [--dev] [--font FILE]
          kelvaro run  --scene NAME [--script FILE] [--seconds S | --frames N] [--dump FILE] [--seed N]
          kelvaro shot --out FILE.png [--scene NAME] [--script FILE] [--seconds S | --frames N] [--size WxH] [--seed N] [--font FILE]
          kelvaro monkey --scene NAME [--seed N] [--events N | --seconds S] [--size WxH] [--dump FILE] [--record FILE] [--memory]
          kelvaro replay FILE [--dump FILE]
          kelvaro check
          kelvaro soundcheck [--mute] [--seconds S] [--voices N] [--clip FILE.wav]
        Every command but soundcheck also takes --prefs PATH (the preferences file) and --content DIR (the content folder).
        A headless run (run) uses no preferences file unless --prefs names one. --seconds and --frames run at most
        an hour of virtual time (3600 s, 216000 frames).
        soundcheck plays a short tone (or the file) through the game's sound output.
        monkey plays random input headless (5000 events unless --events or --seconds says otherwise) and checks every frame;
        replay plays a recorded session (from the replays folder beside the preferences, a crash report, or --record) headless.
        """;

    /// <summary>The longest a run or a shot plays: an hour of virtual time, so a slip of the finger does not run for a day.</summary>
    public const float MaxSeconds = 3600f;

    /// <summary>
    /// 3600 * 60 = 216000, which a float holds exactly, so the cast loses nothing.
    /// </summary>
    public const int MaxFrames = (int)(MaxSeconds * 60);

    // What each command takes; any other known option is a mistake worth telling, not something to ignore. Sets and a
    // switch rather than a table keyed by the command: a dictionary over the enum is compiled at run time, at every start.
    private static readonly HashSet<string> PlayTakes = ["--scene", "--size", "--fullscreen", "--mute", "--dev", "--font", "--seed", "--prefs", "--content"];
    /// <summary>
    /// A new option needs a case in Parse and an entry in the set of each command that takes it.
    /// With the case alone it would be missing from Known, and every command that reaches the loop
    /// would accept it.
    /// </summary>
    private static readonly HashSet<string> RunTakes = ["--scene", "--script", "--seconds", "--frames", "--dump", "--seed", "--prefs", "--content"];
    private static readonly HashSet<string> ShotTakes = ["--out", "--scene", "--script", "--seconds", "--frames", "--size", "--seed", "--font", "--prefs", "--content"];
    private static readonly HashSet<string> CheckTakes = ["--prefs", "--content"];
    private static readonly HashSet<string> MonkeyTakes = ["--scene", "--seed", "--events", "--seconds", "--size", "--dump", "--record", "--memory", "--prefs", "--content"];
    private static readonly HashSet<string> ReplayTakes = ["--dump", "--content"];
    /// <summary>
    /// The empty set makes help refuse the options of other commands: "help --mute" is answered
    /// with "help does not take --mute".
    /// </summary>
    private static readonly HashSet<string> NothingTaken = [];

    private static HashSet<string> Takes(LaunchCommand c) => c switch
    {
        LaunchCommand.Play => PlayTakes,
        LaunchCommand.Run => RunTakes,
        LaunchCommand.Shot => ShotTakes,
        LaunchCommand.Check => CheckTakes,
        LaunchCommand.Monkey => MonkeyTakes,
        LaunchCommand.Replay => ReplayTakes,
        _ => NothingTaken, // help; soundcheck reads its own
    };

    /// <summary>
    /// Expects the arguments without the program's name. An option given twice keeps its last
    /// value, since each case simply assigns.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new LaunchOptions();
        int i = 0;
        // A first argument that starts with a dash is an option, not a command: "--scene A" means
        // play, and the loop then starts at 0 instead of 1. Command words are matched exactly, so
        // "Run" is unknown.
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            o.Command = args[0] switch
            {
                "play" => LaunchCommand.Play,
                "run" => LaunchCommand.Run,
                "shot" => LaunchCommand.Shot,
                "check" => LaunchCommand.Check,
                "help" => LaunchCommand.Help,
                "soundcheck" => LaunchCommand.SoundCheck,
                "monkey" => LaunchCommand.Monkey,
                "replay" => LaunchCommand.Replay,
                _ => throw new UsageException($"unknown command '{args[0]}'"),
            };
            i = 1;
            if (o.Command == LaunchCommand.Replay)
            {
                // The file has no option name and must follow the command directly; "replay --dump
                // X" is refused because the next word starts with two dashes.
                o.ReplayFile = i < args.Count && !args[i].StartsWith("--", StringComparison.Ordinal) ? args[i] : throw new UsageException("replay needs the replay FILE");
                i = 2;
            }
        }
        // Has to branch off before the loop, which does not know --voices or --clip and allows
        // other lengths for --seconds.
        if (o.Command == LaunchCommand.SoundCheck) return ParseSoundCheck(o, args);
        for (; i < args.Count; i++)
        {
            // Next moves i on to the value it returns, so a case may call it only once. It refuses
            // two leading dashes but not one, which lets "--seed -5" through.
            string a = args[i];
            // A value that looks like the next option is that option: "--scene --seconds 1" lacks the scene's name.
            string Next() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : throw new UsageException($"{a} needs a value");
            // Only options known from some command are refused here; an unknown one goes on to the
            // default case and its own message. Help is let through for every command that gets
            // here.
            if (a is not ("--help" or "-h") && Known.Contains(a) && !Takes(o.Command).Contains(a))
                throw new UsageException($"{CommandName(o.Command)} does not take {a}");
            switch (a)
            {
                case "--scene": o.Scene = Next(); break;
                case "--script": o.ScriptFile = Next(); break;
                case "--seconds":
                    // Text that is no number, a negative number, NaN and infinity share one
                    // message, and a number above the limit gets another: 3600 passes, 3601 is
                    // told about the hour. The invariant culture keeps the point as decimal sign
                    // on any system.
                    o.Seconds = float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0 && float.IsFinite(s)
                        ? (s <= MaxSeconds ? s : throw new UsageException($"--seconds runs at most {MaxSeconds:0} seconds (an hour)"))
                        : throw new UsageException("--seconds needs a number of seconds (0 or more)");
                    break;
                case "--frames":
                    // Read as a long so that a number too large for an int, such as 3000000000, is
                    // still told about the limit and not that it is no whole number. The cast is
                    // reached only at or below MaxFrames, so it fits.
                    o.Frames = long.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long f) && f >= 0
                        ? (f <= MaxFrames ? (int)f : throw new UsageException($"--frames runs at most {MaxFrames} frames (an hour)"))
                        : throw new UsageException("--frames needs a whole number (0 or more)");
                    break;
                case "--dump": o.DumpFile = Next(); break;
                case "--out": o.OutFile = Next(); break;
                case "--seed":
                    o.Seed = int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
                        ? seed : throw new UsageException("--seed needs a whole number");
                    break;
                case "--prefs": o.PrefsPath = Next(); break;
                case "--content": o.ContentDir = Next(); break;
                case "--size":
                    var parts = Next().Split('x', 'X');
                    // "1280x720" splits into two parts, while "1280" or "1x2x3" is refused by the
                    // count. Width and height have separate minimums but share one maximum, and a
                    // fault in any of these gives the same message.
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h)
                        || w < ProjectSettings.MinScreenWidth || h < ProjectSettings.MinScreenHeight || w > ProjectSettings.MaxScreenSide || h > ProjectSettings.MaxScreenSide)
                        throw new UsageException("--size needs WIDTHxHEIGHT, for example 1280x720");
                    (o.Width, o.Height) = (w, h);
                    break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--mute": o.Mute = true; break;
                case "--dev": o.Dev = true; break;
                case "--font": o.FontFile = Next(); break;
                case "--events":
                    o.Events = int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= MaxEvents
                        ? n : throw new UsageException($"--events needs a whole number from 1 to {MaxEvents}");
                    // Events already holds its default, so its value cannot tell whether the
                    // option was given. The check after the loop needs this flag for that.
                    o.EventsGiven = true;
                    break;
                case "--record": o.RecordFile = Next(); break;
                case "--memory": o.WatchMemory = true; break;
                // The command changes but the loop goes on. The needs of run, shot and monkey
                // tested below then no longer apply, so "run --help" passes without a scene.
                case "--help" or "-h": o.Command = LaunchCommand.Help; break;
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        // Rules about several options wait until the loop is done because options may come in any
        // order.
        if (o.Seconds is not null && o.Frames is not null) throw new UsageException("give --seconds or --frames, not both");
        if (o.Command == LaunchCommand.Run && o.Scene is null) throw new UsageException("run needs --scene NAME");
        if (o.Command == LaunchCommand.Run && o.ScriptFile is null && o.Seconds is null && o.Frames is null)
            throw new UsageException("run needs --seconds S, --frames N or --script FILE");
        if (o.Command == LaunchCommand.Shot && o.OutFile is null) throw new UsageException("shot needs --out FILE.png");
        if (o.Command == LaunchCommand.Monkey && o.Scene is null) throw new UsageException("monkey needs --scene NAME");
        if (o.EventsGiven && o.Seconds is not null) throw new UsageException("give --events or --seconds, not both");
        return o;
    }

    private bool EventsGiven { get; set; }

    /// <summary>
    /// Static fields are initialised in the order they are written, so this has to stay below the
    /// sets it joins. Above them it would read null and the type would fail to load.
    /// </summary>
    private static readonly HashSet<string> Known = [.. new[] { PlayTakes, RunTakes, ShotTakes, CheckTakes, MonkeyTakes, ReplayTakes }.SelectMany(s => s)];

    /// <summary>
    /// The enum names in lower case serve as the command words in messages, so renaming a member
    /// changes what the user reads.
    /// </summary>
    private static string CommandName(LaunchCommand c) => c == LaunchCommand.SoundCheck ? "soundcheck" : c.ToString().ToLowerInvariant();

    /// <summary>soundcheck takes only its own options; a wrong one is answered with all of them.</summary>
    private static LaunchOptions ParseSoundCheck(LaunchOptions o, IReadOnlyList<string> args)
    {
        // Starts at 1 to step over the command word itself.
        for (int i = 1; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--mute": o.Mute = true; break;
                // The value is tested in the guard, so a missing, unreadable or out-of-range value
                // does not match the case and falls to the default. "--seconds 20" is therefore
                // answered with the full list and the words "not '--seconds'".
                case "--seconds" when i + 1 < args.Count
                    && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s is >= 0.05f and <= 10f:
                    o.Seconds = s;
                    // Steps over the value, which would otherwise be read as the next option and
                    // refused.
                    i++;
                    break;
                case "--voices" when i + 1 < args.Count
                    && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 1000:
                    o.Voices = n;
                    i++;
                    break;
                // The guard only asks that another argument follows; it becomes the file's name as
                // it stands.
                case "--clip" when i + 1 < args.Count:
                    o.ClipFile = args[++i];
                    break;
                default:
                    // One answer serves for an unknown option, a missing value and a value outside
                    // its range.
                    throw new UsageException($"soundcheck takes --mute, --seconds S (0.05 to 10), --voices N (1 to 1000) and --clip FILE.wav, not '{args[i]}'")
                    {
                        ListsOptions = true,
                    };
            }
        }
        return o;
    }

    /// <summary>Frames to run after the script (or alone): from --frames, or --seconds at 60 per second.</summary>
    public int ExtraFrames => Frames ?? (Seconds is float s ? (int)MathF.Round(s * 60f) : 0);
}
