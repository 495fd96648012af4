/*
 * Pins down how LaunchOptions.Parse turns an argument array into typed options, and the exact
 * UsageException text that a wrong command line gives. The facts pass argument arrays and compare
 * the parsed properties, defaults included; the theories pass one bad line per row and compare the
 * whole message. Soundcheck has tests of its own because its errors list the options it takes and
 * set ListsOptions. The tests share no state and start no engine.
 */
using Kelvaro.Engine.CommandLine;

namespace Kelvaro.Engine.Tests.CommandLine;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void A_run_takes_its_scene_script_duration_and_files()
    {
        var o = LaunchOptions.Parse(["run", "--scene", "Scene3", "--script", "s.json", "--seconds", "2.5", "--dump", "d.json", "--seed", "7", "--prefs", "p.json", "--content", "c"]);
        Assert.Equal(LaunchCommand.Run, o.Command);
        Assert.Equal("Scene3", o.Scene);
        Assert.Equal("s.json", o.ScriptFile);
        // Seconds are turned into frames at 60 a second: 2.5 × 60 = 150. The hour limits in the
        // error rows keep the same rate, 3600 seconds against 216000 frames.
        Assert.Equal(150, o.ExtraFrames);
        Assert.Equal(("d.json", 7, "p.json", "c"), (o.DumpFile, o.Seed, o.PrefsPath, o.ContentDir));
        // An empty array is valid and means Play, so starting the program with no arguments is not
        // a usage error.
        Assert.Equal(LaunchCommand.Play, LaunchOptions.Parse([]).Command);
        // The command word may be left out as well: the first argument here is already an option.
        Assert.Equal((1920, 1080), (LaunchOptions.Parse(["--size", "1920x1080"]).Width, LaunchOptions.Parse(["--size", "1920x1080"]).Height));
    }

    /// <summary>
    /// Rows differ in which check must win. In "--scene --seconds 1" the next option is not
    /// swallowed as the scene's name, yet "-3" and "-5x3" do count as values and fail on their
    /// range or shape instead. 99999999999 does not fit an int but must still be reported as over
    /// the frame limit, not as a malformed number. An option that another command knows gives "does
    /// not take", while one that no command knows gives "unknown option".
    /// </summary>
    [Theory]
    [InlineData("run --frames 10", "run needs --scene NAME")]
    [InlineData("run --scene A", "run needs --seconds S, --frames N or --script FILE")]
    [InlineData("run --scene A --frames 1 --seconds 1", "give --seconds or --frames, not both")]
    [InlineData("run --scene A --frames -3", "--frames needs a whole number (0 or more)")]
    [InlineData("shot --scene A", "shot needs --out FILE.png")]
    [InlineData("play --size huge", "--size needs WIDTHxHEIGHT, for example 1280x720")]
    [InlineData("fly", "unknown command 'fly'")]
    [InlineData("play --wings", "unknown option '--wings'")]
    [InlineData("run --scene", "--scene needs a value")]
    [InlineData("run --scene --seconds 1", "--scene needs a value")]
    [InlineData("run --scene A --seconds 1e12", "--seconds runs at most 3600 seconds (an hour)")]
    [InlineData("run --scene A --seconds NaN", "--seconds needs a number of seconds (0 or more)")]
    [InlineData("run --scene A --seconds -1", "--seconds needs a number of seconds (0 or more)")]
    [InlineData("run --scene A --frames 99999999999", "--frames runs at most 216000 frames (an hour)")]
    [InlineData("run --scene A --frames 1 --fullscreen", "run does not take --fullscreen")]
    [InlineData("play --dump d.json", "play does not take --dump")]
    [InlineData("check --scene Scene1", "check does not take --scene")]
    [InlineData("shot --out x.png --dev", "shot does not take --dev")]
    [InlineData("play --size 0x0", "--size needs WIDTHxHEIGHT, for example 1280x720")]
    [InlineData("play --size -5x3", "--size needs WIDTHxHEIGHT, for example 1280x720")]
    [InlineData("play --size 99999x99999", "--size needs WIDTHxHEIGHT, for example 1280x720")]
    [InlineData("monkey --seed 3", "monkey needs --scene NAME")]
    [InlineData("monkey --scene A --events 0", "--events needs a whole number from 1 to 10000000")]
    [InlineData("monkey --scene A --events 5 --seconds 3", "give --events or --seconds, not both")]
    [InlineData("monkey --scene A --frames 3", "monkey does not take --frames")]
    [InlineData("monkey --scene A --script s.json", "monkey does not take --script")]
    [InlineData("replay", "replay needs the replay FILE")]
    [InlineData("replay --dump d.json", "replay needs the replay FILE")]
    [InlineData("replay r.jsonl --seed 2", "replay does not take --seed")]
    [InlineData("replay r.jsonl other.jsonl", "unknown option 'other.jsonl'")]
    [InlineData("run --scene A --frames 1 --events 3", "run does not take --events")]
    public void Bad_command_lines_say_what_is_wrong(string line, string message)
    {
        // Splitting on single spaces stands in for the shell, so a row cannot hold a quoted value
        // or one with a space in it.
        var e = Assert.Throws<UsageException>(() => LaunchOptions.Parse(line.Split(' ')));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_monkey_takes_its_scene_seed_and_events_or_seconds_and_a_replay_its_file()
    {
        var o = LaunchOptions.Parse(["monkey", "--scene", "dev/Creatures", "--seed", "7", "--events", "300", "--size", "320x240", "--record", "r.jsonl", "--dump", "d.json", "--prefs", "p.json"]);
        Assert.Equal((LaunchCommand.Monkey, "dev/Creatures", 7, 300, (int?)320, (int?)240), (o.Command, o.Scene, o.Seed, o.Events, o.Width, o.Height));
        Assert.Equal(("r.jsonl", "d.json", "p.json", false), (o.RecordFile, o.DumpFile, o.PrefsPath, o.WatchMemory));
        // Leaves out --events on purpose: the two limits exclude each other on the command line,
        // but Events still holds its default when only --seconds is given.
        var timed = LaunchOptions.Parse(["monkey", "--scene", "Scene1", "--seconds", "1800", "--memory"]);
        Assert.Equal((LaunchOptions.DefaultEvents, 1800f, true), (timed.Events, timed.Seconds, timed.WatchMemory));
        // The replay file is positional and comes straight after the command word; the options
        // follow it.
        var r = LaunchOptions.Parse(["replay", "a/session.jsonl", "--dump", "d.json", "--content", "c"]);
        Assert.Equal((LaunchCommand.Replay, "a/session.jsonl", "d.json", "c"), (r.Command, r.ReplayFile, r.DumpFile, r.ContentDir));
    }

    [Fact]
    public void A_soundcheck_takes_its_own_options_and_keeps_its_defaults()
    {
        var o = LaunchOptions.Parse(["soundcheck", "--seconds", "0.4", "--voices", "300", "--mute", "--clip", "a.wav"]);
        Assert.Equal(LaunchCommand.SoundCheck, o.Command);
        Assert.Equal((0.4f, 300, true, "a.wav"), (o.Seconds, o.Voices, o.Mute, o.ClipFile));
        // With no options Seconds stays null rather than becoming a number, so a caller can tell
        // "not given" from a chosen length.
        var plain = LaunchOptions.Parse(["soundcheck"]);
        Assert.Equal((null, 1, false, null), (plain.Seconds, plain.Voices, plain.Mute, plain.ClipFile));
        // The other commands' errors name one thing: the usage text follows them.
        Assert.False(Assert.Throws<UsageException>(() => LaunchOptions.Parse(["play", "--voices", "2"])).ListsOptions);
    }

    /// <summary>
    /// The numeric rows sit just outside the limits: 0.01 and 11 around 0.05 to 10, and 0 and 1001
    /// around 1 to 1000. A missing value, as in the --clip row, gets the same full answer here,
    /// where other commands say "needs a value".
    /// </summary>
    [Theory]
    [InlineData("soundcheck --scene A", "--scene")]
    [InlineData("soundcheck --prefs p.json", "--prefs")]
    [InlineData("soundcheck --seconds 0.01", "--seconds")]
    [InlineData("soundcheck --seconds 11", "--seconds")]
    [InlineData("soundcheck --voices 0", "--voices")]
    [InlineData("soundcheck --voices 1001", "--voices")]
    [InlineData("soundcheck --clip", "--clip")]
    public void A_wrong_soundcheck_option_is_answered_with_every_option_it_takes(string line, string wrong)
    {
        var e = Assert.Throws<UsageException>(() => LaunchOptions.Parse(line.Split(' ')));
        // The message quotes the option's name, not its bad value, so one sentence fits an unknown
        // option, a value out of range and a missing value alike.
        Assert.Equal($"soundcheck takes --mute, --seconds S (0.05 to 10), --voices N (1 to 1000) and --clip FILE.wav, not '{wrong}'", e.Message);
        Assert.True(e.ListsOptions);
    }
}
