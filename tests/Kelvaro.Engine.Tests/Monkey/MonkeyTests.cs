/*
 * Tests the random player and the checker that watches a run for trouble. Session builds a
 * headless game from one small scene, whose arm can be told to misbehave and whose buttons count
 * clicks or quit the game. Frames come either from Plain, with no input, or from MonkeyGenerator,
 * and go through RunChecker or straight into the session. The last test leaves Session aside and
 * goes through MonkeyRunner, as the command line would, to show that the replay command it prints
 * leads to the same dump.
 */
using System.Text;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Monkey;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Replays;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Tests.UI;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Monkey;

public sealed class MonkeyTests
{
    /// <summary>From frame <see cref="after"/> on, does the wrong thing it is told to (to the arm it is on, or its hand).</summary>
    public sealed class Misbehaver : Behaviour
    {
        /// <summary>
        /// Public so that it can be set from outside: by name in the scene's JSON, as the replay
        /// test does, or by the Loaded handler in Session. Left empty, it matches no case and the
        /// arm behaves.
        /// </summary>
        public string what = "";
        public int after = 30;
        private int frames;

        protected override void Update()
        {
            // Counts before comparing, so the trouble begins in update number 'after' itself, and
            // from then on it is repeated in every update.
            if (++frames < after) return;
            switch (what)
            {
                // every value finite, but the hand's world position or scale is not
                case "far": Transform.LocalScale = new Vector3(3e38f, 1, 1); break;
                // The arm's 3e38 still fits a float, whose largest value is about 3.4e38, but the
                // hand's world scale of 3e38 * 10 does not and becomes Infinity. The case above
                // overflows in the same way through the hand's x of 2.
                case "huge": Transform.LocalScale = new Vector3(1, 3e38f, 1); Transform.GetChild(0).LocalScale = new Vector3(1, 10, 1); break;
                // Two objects an update on top of the 8 loaded: 262 such updates make 532, which
                // is still allowed, and the next makes 534. Starting at update 30, that is update
                // 292, within the 300 frames the test accepts.
                case "breed": _ = new SceneObject("spawn"); _ = new SceneObject("spawn"); break;
                case "error": Log.Error("the pump ran dry"); break;
                case "throw": throw new InvalidOperationException("the pump broke");
            }
        }
    }

    /// <summary>What the buttons of the monkey's scene call.</summary>
    public sealed class Counter : Behaviour
    {
        /// <summary>
        /// Static so that the count outlives the component, which is made anew when the game starts
        /// again. It is shared by all sessions, so a test that reads it must set it to zero first.
        /// </summary>
        public static int Clicks;

        public void Count() => Clicks++;

        public void Leave() => App.Quit();
    }

    /// <summary>
    /// Holds 8 objects, counting the hand, the canvas and its two buttons; the expected text of the
    /// 'breed' case depends on that number, so adding an object here changes it.
    /// </summary>
    private static readonly Dictionary<string, string> Files = new()
    {
        ["scenes/Empty.json"] = "{ \"objects\": [ " +
            """{ "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera", "OrthographicSize": 5 } ] },""" +
            """{ "name": "mover", "components": [ { "type": "Rigidbody2D", "GravityScale": 0 }, { "type": "BoxCollider2D", "Size": [2, 2] } ] },""" +
            """{ "name": "arm", "components": [ { "type": "Misbehaver" } ], "children": [ { "name": "hand", "position": [2, 0, 0] } ] },""" +
            """{ "name": "counter", "components": [ { "type": "Counter" } ] },""" +
            UiScene.Canvas("ui",
                UiScene.Widget("count", UiScene.Box(-200, 0, 160), UiScene.Image + "," + """{ "type": "Button", "OnClick": [ { "Target": { "ref": "counter" }, "Method": "Count" } ] }""") + "," +
                UiScene.Widget("quit", UiScene.Box(250, -200, 60), UiScene.Image + "," + """{ "type": "Button", "OnClick": [ { "Target": { "ref": "counter" }, "Method": "Leave" } ] }""")) +
            " ] }",
    };

    private static void Register(ComponentRegistry r)
    {
        r.Register<Misbehaver>();
        r.Register<Counter>();
    }

    /// <summary>
    /// The component types have to be registered before the scene is loaded, since the scene names
    /// them as text. The header fixes the start, 800 by 600 and the same clock each time, so that
    /// two sessions begin alike.
    /// </summary>
    private static HeadlessSession Session(TestContent content, string what = "", Logger? log = null)
    {
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        Register(registry);
        var store = ContentStore.Open(content.Root, registry);
        EngineComponents.RegisterAssets(store);
        var header = new ReplayHeader(ReplayHeader.MonkeySource, "Empty", 5, 800, 600, new VirtualClock().Now, true, false, new Dictionary<string, object>());
        // There is no earlier run at the first launch, so preferences start empty; at a restart
        // they are carried over from the snapshot of the run before.
        var session = new HeadlessSession(store, new TestContent.Module(), log ?? new Logger(), header,
            before => before is null ? new PreferenceStore() : HeadlessSession.PrefsOf(before.Snapshot()));
        // Must be attached before Begin, or the first launch would pass unseen. The handler hangs
        // on the runtime it is given, so it is added again at each launch, and a scene without an
        // arm is simply passed over.
        session.Launched += rt => rt.Scenes.Loaded += s =>
        {
            if (s.FindByPath("arm")?.GetComponent<Misbehaver>() is { } m) m.what = what;
        };
        session.Begin();
        return session;
    }

    private static ReplayFrame Plain() => new() { Delta = 1f / 60, Clock = 1f / 60, Width = 800, Height = 600 };

    [Theory]
    [InlineData("far", "'arm/hand' stands at (Infinity, 0, 0)")]
    [InlineData("huge", "'arm/hand' has the scale (1, Infinity, 1)")]
    [InlineData("breed", "scene 'Empty' holds 534 objects, more than 532 (8 when it loaded)")]
    [InlineData("error", "an error was logged: the pump ran dry")]
    [InlineData("throw", "an error was logged: InvalidOperationException in Misbehaver.Update on 'arm': the pump broke")]
    [InlineData("", null)]
    public void A_checked_run_stops_at_the_first_frame_that_goes_wrong(string what, string? problem)
    {
        using var content = new TestContent(Files);
        var session = Session(content, what);
        var checker = new RunChecker(session);

        // Counts only the steps that went well. The failing step ends the loop uncounted, which is
        // why the problem frame is expected at frames + 1.
        int frames = 0;
        while (frames < 600 && checker.Step(Plain())) frames++;
        session.End();

        if (problem is null)
        {
            Assert.Null(checker.Problem);
            Assert.Equal(600, frames);
            return;
        }
        Assert.NotNull(checker.Problem);
        Assert.True(checker.Problem.StartsWith(problem, StringComparison.Ordinal), checker.Problem);
        Assert.Equal(frames + 1, checker.ProblemFrame);
        Assert.InRange(checker.ProblemFrame, 2, 300);
    }

    [Fact]
    public void The_monkey_plays_every_kind_of_input_clicks_buttons_and_starts_the_game_again_after_it_quits()
    {
        using var content = new TestContent(Files);
        Counter.Clicks = 0;
        var session = Session(content);
        var checker = new RunChecker(session);
        var monkey = new MonkeyGenerator(11, "Empty", 3000, 800, 600);
        var frames = new List<ReplayFrame>();
        // The runtime is fetched from the session for every frame, not kept in a local, because
        // the game may have been restarted in between. Next returns null once the 3000 events are
        // used up.
        while (monkey.Next(session.Runtime) is { } f)
        {
            frames.Add(f);
            Assert.True(checker.Step(f), checker.Problem);
        }
        session.End();

        Assert.Equal(3000, monkey.Events);
        // The first argument is the set that must be contained in the second: each of the monkey's
        // keys has to turn up somewhere, pressed or held.
        Assert.Superset(MonkeyGenerator.Keys.ToHashSet(), frames.SelectMany(f => f.PressedKeys.Concat(f.HeldKeys)).ToHashSet());
        Assert.Contains(frames, f => f.Focus.SequenceEqual([false, true]));
        Assert.Contains(frames, f => f.Clock > f.Delta + 0.1);
        Assert.Contains(frames, f => f.Pointers.Count >= 2);
        Assert.Contains(frames, f => f.Pointers.Any(p => p.Position.X < 0 || p.Position.Y > 600));
        Assert.True(frames.Select(f => (f.Width, f.Height)).Distinct().Count() >= 5);
        Assert.True(frames.Select(f => f.Delta).Distinct().Count() >= 5);
        Assert.True(Counter.Clicks > 0, "no button was clicked");
        Assert.True(session.Restarts > 0, "the game never quit and started again");
        Assert.Equal(session.Restarts, frames.Count(f => f.Restart));
    }

    [Fact]
    public void The_same_seed_makes_the_same_frames_and_another_seed_or_scene_other_ones()
    {
        using var content = new TestContent(Files);

        // The session plays 'Empty' whatever the arguments are, and its header does not change
        // either, so a difference in the text can only stem from the seed or scene name given to
        // the generator. The bytes are read after the writer is disposed, when everything it wrote
        // has reached the stream.
        string Frames(int seed, string scene)
        {
            var session = Session(content);
            var monkey = new MonkeyGenerator(seed, scene, 400, 800, 600);
            var text = new MemoryStream();
            using (var w = new ReplayWriter(text, session.Start))
            {
                while (monkey.Next(session.Runtime) is { } f)
                {
                    w.Write(f);
                    session.Step(f);
                }
            }
            session.End();
            return Encoding.UTF8.GetString(text.ToArray());
        }

        string first = Frames(3, "Empty");
        Assert.Equal(first, Frames(3, "Empty"));
        Assert.NotEqual(first, Frames(4, "Empty"));
        Assert.NotEqual(first, Frames(3, "Scene3"));
    }

    [Fact]
    public void A_failing_run_prints_the_command_that_plays_it_again_to_the_same_dump()
    {
        var files = new Dictionary<string, string>(Files);
        // The runner builds its own session, without the handler that sets 'what', so the
        // misbehaviour has to be written into the scene itself.
        files["scenes/Empty.json"] = files["scenes/Empty.json"].Replace("""{ "type": "Misbehaver" }""", """{ "type": "Misbehaver", "what": "error", "after": 60 }""", StringComparison.Ordinal);
        using var content = new TestContent(files);
        var module = new TestContent.Module(Register);
        string dump = content.PathOf("out/first.json");
        var console = new StringWriter();

        int code = MonkeyRunner.Run(LaunchOptions.Parse(["monkey", "--scene", "Empty", "--seed", "5", "--events", "3000", "--content", content.Root, "--dump", dump]), module, console, new StringWriter());

        Assert.Equal(ExitCodes.Failed, code);
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines[^2].StartsWith("kelvaro: monkey on Empty with seed 5: an error was logged: the pump ran dry (frame ", StringComparison.Ordinal), lines[^2]);
        const string Again = "kelvaro: play it again with: kelvaro ";
        Assert.StartsWith(Again, lines[^1], StringComparison.Ordinal);
        string first = File.ReadAllText(dump);
        // Without the deletion a second run that wrote no dump would go unnoticed, as the
        // comparison would read the first file again.
        File.Delete(dump);
        Assert.Equal(ExitCodes.Failed, MonkeyRunner.Run(LaunchOptions.Parse(lines[^1][Again.Length..].Split(' ')), module, new StringWriter(), new StringWriter()));
        Assert.Equal(first, File.ReadAllText(dump));
        Assert.Contains("\"error\": \"an error was logged: the pump ran dry\"", first, StringComparison.Ordinal);
        Assert.Contains("\"frame\": 60,", first, StringComparison.Ordinal);
    }
}
