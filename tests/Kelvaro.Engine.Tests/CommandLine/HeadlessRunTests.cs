/*
 * Runs the engine without a window, through HeadlessRunner, and checks what a caller of the
 * command line would see: the exit code, the console text and the JSON dump. Each test writes a
 * small content folder, with scenes and sometimes a script of actions, and runs it in this
 * process. Small behaviours, registered through a test module, act inside the run and leave their
 * findings in the preferences, which the dump includes. Frame counts can be predicted because a
 * run plays 60 frames for each second.
 */
using System.Text.Json;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.CommandLine;

public sealed class HeadlessRunTests
{
    /// <summary>Moves right each frame; saves a preference the first time it updates; fails on demand.</summary>
    public sealed class Walker : Behaviour
    {
        /// <summary>
        /// Set from the scene JSON by its field name.
        /// </summary>
        public bool failAfterFirst;
        private int frames;

        protected override void Update()
        {
            Transform.Position += new Vector3(1, 0, 0);
            // The counter rises on every update, since the increment stands in this condition and
            // not behind the flag. After the third update's increment it is 3, so the throw below
            // comes in frame 3.
            if (frames++ == 0) Prefs.SetInt("walked", 1);
            if (failAfterFirst && frames == 3) throw new InvalidOperationException("walker tripped");
            if (Kelvaro.Engine.Facades.Input.GetKeyDown(Kelvaro.Engine.InputSystem.Key.Escape)) Prefs.SetString("escape", "seen at " + Time.FrameCount);
        }
    }

    /// <summary>
    /// Adds the content folder and the dump path to the test's own arguments and registers Walker
    /// alone, so tests with other behaviours call the runner directly.
    /// </summary>
    private static (int Code, JsonElement Dump, string Console) Run(TestContent content, params string[] args)
    {
        string dump = content.PathOf("out/dump.json");
        var console = new StringWriter();
        var all = args.Concat(["--content", content.Root, "--dump", dump]).ToArray();
        int code = HeadlessRunner.Run(LaunchOptions.Parse(all), new TestContent.Module(r => r.Register<Walker>()), console);
        // A run refused before it starts may leave no dump. The element is then the default one,
        // on which GetProperty throws, so tests of such runs ignore it. Clone makes the element
        // independent of its document.
        var json = File.Exists(dump) ? JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone() : default;
        return (code, json, console.ToString());
    }

    /// <summary>
    /// The second object is inactive, to show that the dump lists such objects too.
    /// </summary>
    private const string WalkerScene = """{ "objects": [ { "name": "w", "tag": "ball", "components": [ { "type": "Walker" } ] }, { "name": "off", "active": false } ] }""";

    [Fact]
    public void A_run_writes_scene_frame_objects_and_prefs_into_the_dump()
    {
        using var c = new TestContent(new Dictionary<string, string> { ["scenes/Third.json"] = WalkerScene });
        var (code, dump, _) = Run(c, "run", "--scene", "Third", "--frames", "10", "--prefs", c.PathOf("p/prefs.json"));
        Assert.Equal(0, code);
        Assert.Equal("Third", dump.GetProperty("scene").GetString());
        // Build indexes count from 0, so Third is the third scene in the list.
        Assert.Equal(2, dump.GetProperty("buildIndex").GetInt32());
        Assert.Equal(10, dump.GetProperty("frame").GetInt32());
        // Ten frames at 60 a second; the time comes from the frame count and not from how long the
        // test takes.
        Assert.Equal(10.0 / 60, dump.GetProperty("time").GetDouble(), 3);
        var objects = dump.GetProperty("objects").EnumerateArray().ToList();
        Assert.Equal(["w", "off"], objects.Select(o => o.GetProperty("path").GetString()));
        // Walker moves by 1 in each update, so x equals the number of frames played.
        Assert.Equal(10, objects[0].GetProperty("position")[0].GetDouble());
        Assert.Equal("ball", objects[0].GetProperty("tag").GetString());
        Assert.Equal(["Walker"], objects[0].GetProperty("components").EnumerateArray().Select(x => x.GetString()));
        Assert.False(objects[1].GetProperty("active").GetBoolean());
        Assert.Equal(1, dump.GetProperty("prefs").GetProperty("walked").GetInt32());
        // The preferences are checked twice: in the dump and in the file named by --prefs.
        Assert.Contains("\"walked\": 1", File.ReadAllText(c.PathOf("p/prefs.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_runs_first_then_the_extra_frames()
    {
        using var c = new TestContent(new Dictionary<string, string>
        {
            ["scenes/Third.json"] = WalkerScene,
            ["script.json"] = """{ "actions": [ { "wait": 0.5 }, { "key": "Escape" }, { "scene": "Second" } ] }""",
        });
        var (code, dump, _) = Run(c, "run", "--scene", "Third", "--script", c.PathOf("script.json"), "--frames", "3");
        Assert.Equal(0, code);
        // The 0.5 s wait takes 30 frames, the key press one, the scene change one, and --frames
        // adds 3, in all 35.
        Assert.Equal(30 + 1 + 1 + 3, dump.GetProperty("frame").GetInt32());
        // The key goes down in the first frame after the 30 frames of waiting.
        Assert.Equal("seen at 31", dump.GetProperty("prefs").GetProperty("escape").GetString());
        Assert.Equal("Second", dump.GetProperty("scene").GetString());
    }

    [Fact]
    public void A_script_naming_a_missing_object_stops_the_run_with_a_dump_and_a_failing_code()
    {
        using var c = new TestContent(new Dictionary<string, string>
        {
            ["scenes/Third.json"] = WalkerScene,
            ["script.json"] = """{ "actions": [ { "wait": 0.1 }, { "tap": "ghost" }, { "wait": 5 } ] }""",
        });
        var (code, dump, console) = Run(c, "run", "--scene", "Third", "--script", c.PathOf("script.json"));
        Assert.Equal(ExitCodes.Failed, code);
        // The 0.1 s wait is 6 frames. The failing tap adds none, and the 5 s wait after it is
        // never played.
        Assert.Equal(6, dump.GetProperty("frame").GetInt32());
        Assert.Contains("no active object 'ghost'", dump.GetProperty("error").GetString(), StringComparison.Ordinal);
        Assert.Contains("no active object 'ghost'", console, StringComparison.Ordinal);
    }

    /// <summary>
    /// Actions are numbered from 1 in the messages. The two large waits fail at different checks:
    /// 1e300 does not fit a float, while 1e9 does but exceeds the 3600 s limit. "12345" and
    /// "A,Escape" are texts that .NET enum parsing can accept, as a number and as a list, so the
    /// key name needs a stricter check than that.
    /// </summary>
    [Theory]
    [InlineData("""{ "actions": [ { "down": { "at": [1, 2], "at": [3, 4] } } ] }""", "object 'action 1', field 'down.at': duplicate key")]
    [InlineData("""{ "actions": [ { "wait": 1 }, { "jump": 1 } ] }""", "object 'action 2', field 'jump': unknown action (expected wait, key, down, move, up, tap, drag, swipe, click, scene)")]
    [InlineData("""{ "actions": [ { "down": { "at": [1, 2], "fingr": 1 } } ] }""", "object 'action 1', field 'down.fingr': unknown key (expected at, finger)")]
    [InlineData("""{ "actions": [ { "move": { "finger": 1 } } ] }""", "object 'action 1', field 'move.to': required field is missing")]
    [InlineData("""{ "actions": [ { "up": { "finger": 12 } } ] }""", "object 'action 1', field 'up.finger': 12 is out of range (0 to 9)")]
    [InlineData("""{ "actions": [ { "wait": 1e300 } ] }""", "object 'action 1', field 'wait': 1e300 is out of range (-3.4028235E+38 to 3.4028235E+38)")]
    [InlineData("""{ "actions": [ { "wait": 1e9 } ] }""", "object 'action 1', field 'wait': 1000000000 seconds is longer than a run may play (3600 s)")]
    [InlineData("""{ "actions": [ { "key": "12345" } ] }""", "object 'action 1', field 'key': unknown value '12345' (expected a key name such as Escape, Space or A)")]
    [InlineData("""{ "actions": [ { "key": "A,Escape" } ] }""", "object 'action 1', field 'key': unknown value 'A,Escape' (expected a key name such as Escape, Space or A)")]
    [InlineData("""{ "actions": [ { "key": "Esc" } ] }""", "object 'action 1', field 'key': unknown value 'Esc' (expected a key name such as Escape, Space or A)")]
    [InlineData("""{ "actions": { "wait": 1 } }""", "a script is an object with an \"actions\" list")]
    public void A_bad_script_stops_before_the_run_with_its_one_line_and_the_usage_code(string script, string problem)
    {
        using var c = new TestContent(new Dictionary<string, string> { ["scenes/Third.json"] = WalkerScene, ["script.json"] = script });
        var (code, _, console) = Run(c, "run", "--scene", "Third", "--script", c.PathOf("script.json"));
        Assert.Equal(ExitCodes.Usage, code);
        // The whole console text is compared, so any further line, such as a usage text or a stack
        // trace, fails the test.
        Assert.Equal($"kelvaro: {c.PathOf("script.json")}: {problem}", console.TrimEnd());
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("missing")]
    public void A_script_that_cannot_be_read_is_one_line_and_the_usage_code(string what)
    {
        // The empty x.txt is there only so that its folder exists; nope.json is never created.
        using var c = new TestContent(new Dictionary<string, string> { ["scenes/Third.json"] = WalkerScene, ["folder/x.txt"] = "" });
        string path = what == "a folder" ? c.PathOf("folder") : c.PathOf("nope.json");

        var (code, _, console) = Run(c, "run", "--scene", "Third", "--script", path);

        Assert.Equal(ExitCodes.Usage, code);
        // Only the start is compared, because the reason after the colon differs between the two
        // cases.
        Assert.StartsWith($"kelvaro: the script '{path}' cannot be read: ", console, StringComparison.Ordinal);
        Assert.Single(console.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_failure_of_game_code_stops_the_run_and_is_in_the_dump_log()
    {
        using var c = new TestContent(new Dictionary<string, string>
        {
            ["scenes/Third.json"] = """{ "objects": [ { "name": "w", "components": [ { "type": "Walker", "failAfterFirst": true } ] } ] }""",
        });
        var (code, dump, _) = Run(c, "run", "--scene", "Third", "--frames", "60");
        Assert.Equal(ExitCodes.Failed, code);
        // 60 frames were asked for, but the exception in the third update ends the run there.
        Assert.Equal(3, dump.GetProperty("frame").GetInt32());
        // Exactly one error may be logged, giving the exception type, the behaviour and method,
        // the object and the message.
        var line = Assert.Single(dump.GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() == "error");
        Assert.Equal("InvalidOperationException in Walker.Update on 'w': walker tripped", line.GetProperty("text").GetString());
    }

    [Fact]
    public void A_content_error_exits_with_its_own_code_and_one_line()
    {
        using var c = new TestContent(new Dictionary<string, string> { ["scenes/Third.json"] = """{ "objects": [ { "name": "x", "components": [ { "type": "Nope" } ] } ] }""" });
        var (code, dump, console) = Run(c, "run", "--scene", "Third", "--frames", "1");
        Assert.Equal(ExitCodes.Content, code);
        Assert.Equal("scenes/Third.json: object 'x', field 'Nope': unknown component type 'Nope'", dump.GetProperty("error").GetString());
        // Lines of a .NET stack trace begin with this text, so its absence shows that the error
        // was printed without one.
        Assert.DoesNotContain("   at ", console, StringComparison.Ordinal);
    }

    /// <summary>Asks for a scene load in its first frame, as a menu button does.</summary>
    public sealed class Loader : Behaviour
    {
        public string scene = "";

        /// <summary>
        /// LoadScene tells at once whether it accepts the request. The answer goes into the
        /// preferences because they outlast the scene this object belongs to.
        /// </summary>
        protected override void Start() => Kelvaro.Engine.Facades.Prefs.SetString("accepted", SceneManager.LoadScene(scene) ? "yes" : "no");
    }

    /// <summary>
    /// An unknown scene gives the general failure code, while one that is in the build list but has
    /// lost its file gives the content code. The message is the same in form, and in both cases the
    /// run stays in Third.
    /// </summary>
    [Theory]
    [InlineData("Second", ExitCodes.Ok, "Second", null)]
    [InlineData("Nowhere", ExitCodes.Failed, "Third", "Scene 'Nowhere' cannot be loaded: there is no scenes/Nowhere.json in the content folder.")]
    [InlineData("Empty", ExitCodes.Content, "Third", "Scene 'Empty' cannot be loaded: there is no scenes/Empty.json in the content folder.")]
    public void A_load_that_cannot_be_done_is_refused_with_one_line_and_fails_the_run(string scene, int expected, string endScene, string? line)
    {
        using var c = new TestContent(new Dictionary<string, string>
        {
            ["scenes/Third.json"] = $$"""{ "objects": [ { "name": "l", "components": [ { "type": "Loader", "scene": "{{scene}}" } ] } ] }""",
        });
        File.Delete(c.PathOf("scenes/Empty.json")); // listed in the build list, but its file is gone
        string dump = c.PathOf("out/dump.json");
        var console = new StringWriter();
        int code = HeadlessRunner.Run(LaunchOptions.Parse(["run", "--scene", "Third", "--frames", "30", "--content", c.Root, "--dump", dump]),
            new TestContent.Module(r => r.Register<Loader>()), console);
        var json = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;

        Assert.Equal(expected, code);
        Assert.Equal(endScene, json.GetProperty("scene").GetString());
        // A refused load does not cut the run short: all 30 frames are played, and the failure
        // shows only in the exit code, the log and the error field.
        Assert.Equal(30, json.GetProperty("frame").GetInt32());
        Assert.Equal(line is null ? "yes" : "no", json.GetProperty("prefs").GetProperty("accepted").GetString());
        var errors = json.GetProperty("log").EnumerateArray().Where(l => l.GetProperty("level").GetString() == "error").Select(l => l.GetProperty("text").GetString());
        // A good load must log no error at all, and a refused one exactly one.
        Assert.Equal(line is null ? [] : [line], errors);
        if (line is not null) Assert.Equal(line, json.GetProperty("error").GetString());
    }

    /// <summary>Stores a good time, then one that is no number, as a level clock gone wrong would.</summary>
    public sealed class Spoiler : Behaviour
    {
        private int frames;

        protected override void Update()
        {
            // The first update stores 42.5 and each later one tries NaN, so three frames make one
            // good write and two refused ones.
            if (frames++ == 0) Prefs.SetFloat("BestTime1", 42.5f);
            else Prefs.SetFloat("BestTime1", float.NaN);
        }
    }

    [Fact]
    public void A_number_the_file_cannot_take_is_refused_with_a_warning_and_the_run_goes_on()
    {
        using var c = new TestContent(new Dictionary<string, string> { ["scenes/Third.json"] = """{ "objects": [ { "name": "s", "components": [ { "type": "Spoiler" } ] } ] }""" });
        string prefs = c.PathOf("p/prefs.json");
        string dump = c.PathOf("out/dump.json");
        var console = new StringWriter();

        int code = HeadlessRunner.Run(LaunchOptions.Parse(["run", "--scene", "Third", "--frames", "3", "--prefs", prefs, "--content", c.Root, "--dump", dump]),
            new TestContent.Module(r => r.Register<Spoiler>()), console);

        // The console text is passed along so that a failing run shows its reason in the test
        // result.
        Assert.True(code == ExitCodes.Ok, console.ToString());
        var json = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal(42.5f, json.GetProperty("prefs").GetProperty("BestTime1").GetSingle());
        var warnings = json.GetProperty("log").EnumerateArray().Where(l => l.GetProperty("level").GetString() == "warning").Select(l => l.GetProperty("text").GetString()).ToList();
        // One warning for each refused write, in frames 2 and 3; repeated warnings are not merged.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Equal("Preference 'BestTime1' was not changed: NaN is not a finite number; the old value is kept.", w));
        // Opening the file afresh shows that 42.5 reached the disk and that the refused writes did
        // not spoil the save.
        Assert.Equal(42.5f, Kelvaro.Engine.Storage.PreferenceStore.Open(prefs, null).GetFloat("BestTime1"));
    }
}
