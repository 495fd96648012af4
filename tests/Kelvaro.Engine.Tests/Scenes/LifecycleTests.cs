/*
 * Checks when the engine calls a behaviour's callbacks by comparing the lines that Recorder
 * components add to Recorder.Journal. That journal is static and shared, so tests clear it before
 * the stretch they look at, then step the world and compare the order. The cases go from waking
 * and starting through activity, destroys and timers to scene loads held by a curtain, the limit
 * on fixed steps and errors in callbacks. Where fixed steps do not matter, FixedUpdate lines are
 * filtered out, because whether a frame holds one depends on the time left over from earlier
 * frames.
 */
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Scenes;

public sealed class LifecycleTests
{
    /// <summary>
    /// The journal is cleared before the world is made, because loading the scene already writes
    /// the Awake and OnEnable lines that some tests check.
    /// </summary>
    private static TestWorld World(string sceneJson, string scene = "Empty")
    {
        Recorder.Journal.Clear();
        return TestWorld.Create(new Dictionary<string, string> { [$"scenes/{scene}.json"] = sceneJson },
            r => r.Register<Recorder>(), scene);
    }

    [Fact]
    public void Scene_load_wakes_everything_before_any_start_and_starts_before_updates()
    {
        using var w = World("""
            { "objects": [
              { "name": "a", "components": [ { "type": "Recorder" } ],
                "children": [ { "name": "b", "components": [ { "type": "Recorder" } ] } ] },
              { "name": "c", "components": [ { "type": "Recorder" } ] }
            ] }
            """);
        // Awake and OnEnable come as a pair for each object, a parent before its child and the
        // roots in file order.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();
        w.Step();
        // one frame of 1/60 s holds no fixed step yet (the first comes at 0.02 s)
        Assert.Equal(["a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate"], Recorder.Journal);
        // After the second frame 2/60 s, about 0.033 s, has built up, enough for one fixed step of
        // 0.02 s, and it runs before the updates.
        Recorder.Journal.Clear();
        w.Step();
        Assert.Equal(["a.FixedUpdate", "b.FixedUpdate", "c.FixedUpdate", "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void Objects_made_at_run_time_wake_at_once_and_start_before_their_next_update()
    {
        using var w = World("""{ "objects": [] }""");
        w.Step();
        var made = new SceneObject("made");
        made.AddComponent<Recorder>();
        Assert.Equal(["made.Awake", "made.OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();
        w.Step();
        Assert.Equal(["made.Start", "made.Update", "made.LateUpdate"], Recorder.Journal.Where(x => !x.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        // Checked on the unfiltered journal: Start comes before the object's first FixedUpdate
        // too, not only before its Update.
        Assert.Equal("made.Start", Recorder.Journal[0]);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_disable_then_destroy_for_the_whole_tree()
    {
        using var w = World("""
            { "objects": [ { "name": "p", "components": [ { "type": "Recorder" } ],
                "children": [ { "name": "c", "components": [ { "type": "Recorder" } ] } ] } ] }
            """);
        w.Step();
        var p = w.Object("p");
        Recorder.Journal.Clear();
        SceneObject.Destroy(p);
        Assert.True(SceneObject.IsAlive(p)); // still there for the rest of the frame
        w.Step();
        // The doomed tree still gets a full frame of updates. Then the whole tree is disabled
        // before any part of it is destroyed.
        Assert.Equal(["p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"],
            Recorder.Journal.Where(x => !x.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.False(SceneObject.IsAlive(p));
        Assert.Null(SceneObject.Find("c"));
        Recorder.Journal.Clear();
        w.Step();
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Delayed_destroys_and_invokes_count_scaled_time_and_wait_while_the_scale_is_zero()
    {
        using var w = World("""{ "objects": [ { "name": "a", "components": [ { "type": "Recorder" } ] }, { "name": "b" } ] }""");
        w.Step();
        var rec = w.Object("a").GetComponent<Recorder>()!;
        rec.Invoke(nameof(Recorder.Ping), 0.5f);
        SceneObject.Destroy(w.Object("b"), 0.5f);
        Time.TimeScale = 0;
        // Two seconds pass at scale zero and count for nothing. At scale one, 0.45 s is still
        // short of the 0.5 s delay, and another 0.1 s takes it past.
        w.StepSeconds(2);
        Assert.DoesNotContain("a.Ping", Recorder.Journal);
        Assert.NotNull(SceneObject.Find("b"));
        Time.TimeScale = 1;
        w.StepSeconds(0.45f);
        Assert.DoesNotContain("a.Ping", Recorder.Journal);
        w.StepSeconds(0.1f);
        Assert.Single(Recorder.Journal, "a.Ping");
        Assert.Null(SceneObject.Find("b"));
    }

    [Fact]
    public void Activity_cascades_call_enable_and_disable_down_the_tree_and_stop_updates()
    {
        using var w = World("""
            { "objects": [ { "name": "p", "components": [ { "type": "Recorder" } ],
                "children": [ { "name": "c", "components": [ { "type": "Recorder" } ] },
                              { "name": "off", "active": false, "components": [ { "type": "Recorder" } ] } ] } ] }
            """);
        w.Step();
        var p = w.Object("p");
        Recorder.Journal.Clear();
        p.SetActive(false);
        // "off" is missing because it was inactive from the start: it never woke, so there is
        // nothing to disable.
        Assert.Equal(["p.OnDisable", "c.OnDisable"], Recorder.Journal);
        Assert.False(p.Transform.Find("c")!.SceneObject.ActiveInHierarchy);
        Recorder.Journal.Clear();
        w.Step(3);
        Assert.Empty(Recorder.Journal);
        p.SetActive(true);
        // Enabling again repeats neither Awake nor Start, and "off" stays silent because its own
        // flag is still false.
        Assert.Equal(["p.OnEnable", "c.OnEnable"], Recorder.Journal);
        var off = p.Transform.Find("off")!.SceneObject;
        Recorder.Journal.Clear();
        off.SetActive(true); // first activation: it wakes now
        Assert.Equal(["off.Awake", "off.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_updates_and_starts_only_when_enabled()
    {
        using var w = World("""{ "objects": [ { "name": "a", "components": [ { "type": "Recorder", "enabled": false } ] } ] }""");
        // A disabled component on an active object still wakes; only OnEnable and Start wait until
        // it is enabled.
        Assert.Equal(["a.Awake"], Recorder.Journal);
        w.Step(3);
        Assert.Equal(["a.Awake"], Recorder.Journal);
        Recorder.Journal.Clear();
        w.Object("a").GetComponent<Recorder>()!.Enabled = true;
        w.Step();
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Recorder.Journal.Where(x => !x.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_and_destroys_the_old_scene()
    {
        using var w = World("""{ "objects": [ { "name": "a", "components": [ { "type": "Recorder" } ] } ] }""");
        w.Step();
        var a = w.Object("a");
        Recorder.Journal.Clear();
        SceneManager.LoadScene("Second");
        // LoadScene only files a request, so the old scene stays active until the end of the next
        // frame.
        Assert.Equal("Empty", SceneManager.ActiveSceneName);
        w.Step();
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Recorder.Journal.Where(x => !x.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        Assert.Equal(1, SceneManager.ActiveSceneBuildIndex);
        Assert.False(SceneObject.IsAlive(a));
        Assert.NotNull(SceneObject.Find("second-root"));
    }

    /// <summary>
    /// Says no to the first readyAfterCalls questions and yes from then on. The question is noted
    /// before it is answered, so with 3 the calls 1 to 3 get false and the fourth, with a count of
    /// 4, gets true. int.MaxValue is never reached, which leaves the cap to end the wait.
    /// </summary>
    private sealed class Curtain(int readyAfterCalls, bool throws = false) : ISceneCurtain
    {
        public List<string> Asked { get; } = new();

        public bool ReadyToLoad(string scene)
        {
            Asked.Add(scene);
            if (throws) throw new InvalidOperationException("torn");
            return Asked.Count > readyAfterCalls;
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(int.MaxValue, SceneDirector.MaxHeldFrames)]
    public void A_curtain_holds_a_requested_load_until_it_is_ready_but_never_longer_than_the_cap(int readyAfter, int heldFrames)
    {
        using var w = World("""{ "objects": [] }""");
        var curtain = new Curtain(readyAfter);
        w.Runtime.Scenes.Curtain = curtain;
        SceneManager.LoadScene("Second");
        // Each held frame must leave the old scene active; the one step after the loop must load
        // the new one.
        for (int i = 0; i < heldFrames; i++)
        {
            w.Step();
            Assert.Equal("Empty", SceneManager.ActiveSceneName);
        }
        w.Step();
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        Assert.All(curtain.Asked, s => Assert.Equal("Second", s));
        // The curtain is asked once a frame: 0 gives 1 question and 3 gives 4. At the cap, the
        // load goes ahead in the last frame without another question, so the count stops at
        // MaxHeldFrames. The cast to long keeps int.MaxValue + 1 from overflowing.
        Assert.Equal(Math.Min((long)readyAfter + 1, SceneDirector.MaxHeldFrames), curtain.Asked.Count);
        Assert.Null(w.Runtime.Scenes.Curtain); // the next scene brings its own
        SceneManager.LoadScene("Third");
        w.Step();
        Assert.Equal("Third", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_curtain_that_fails_is_logged_and_the_load_goes_ahead()
    {
        // The curtain's exception is expected here, so the world is told not to stop on errors.
        using var w = TestWorld.Create(stopOnError: false);
        w.Runtime.Scenes.Curtain = new Curtain(0, throws: true);
        SceneManager.LoadScene("Second");
        w.Step();
        Assert.Equal("Second", SceneManager.ActiveSceneName);
        Assert.Contains(w.Log.Entries, e => e.Text.Contains("the scene's curtain: torn", StringComparison.Ordinal));
    }

    [Fact]
    public void The_fixed_step_catches_up_a_few_steps_at_most_after_a_stall()
    {
        using var w = World("""{ "objects": [ { "name": "a", "components": [ { "type": "Recorder" } ] } ] }""");
        w.Step();
        Recorder.Journal.Clear();
        // The first step left about 0.017 s unused. With 0.1 s more that is about 0.117 s, which
        // holds five fixed steps of 0.02 s.
        w.Runtime.Frame(0.1f);
        Assert.Equal(5, Recorder.Journal.Count(x => x == "a.FixedUpdate"));
        Recorder.Journal.Clear();
        w.Runtime.Frame(10f); // a stall: the delta is cut and the backlog dropped
        Assert.Equal(5, Recorder.Journal.Count(x => x == "a.FixedUpdate"));
        Recorder.Journal.Clear();
        w.Runtime.Frame(0.02f);
        // One step is due for the 0.02 s itself, and a second if the leftover tips it over. More
        // would mean that part of the 10 s stall had been carried on.
        Assert.InRange(Recorder.Journal.Count(x => x == "a.FixedUpdate"), 1, 2);
        Time.TimeScale = 0;
        Recorder.Journal.Clear();
        w.Step(10);
        Assert.DoesNotContain("a.FixedUpdate", Recorder.Journal);
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_and_the_others_still_run()
    {
        Recorder.Journal.Clear();
        using var w = TestWorld.Create(new Dictionary<string, string>
        {
            ["scenes/Empty.json"] = """{ "objects": [ { "name": "bad", "components": [ { "type": "Thrower" } ] }, { "name": "good", "components": [ { "type": "Recorder" } ] } ] }""",
        }, r => { r.Register<Recorder>(); r.Register<Thrower>(); }, stopOnError: false);
        // The thrower fails in the first of the two frames only, so exactly one log line may name
        // it.
        w.Step(2);
        Assert.Contains("good.Update", Recorder.Journal);
        var line = Assert.Single(w.Log.Entries, e => e.Text.Contains("Thrower.Update", StringComparison.Ordinal));
        Assert.Equal("InvalidOperationException in Thrower.Update on 'bad': boom", line.Text);
        Assert.Contains("at ", line.Detail, StringComparison.Ordinal); // the stack trace is kept for the log file
    }

    /// <summary>
    /// Throws on its first Update only. The flag is set before the throw; set after it, the line
    /// would never run and every frame would log another error.
    /// </summary>
    public sealed class Thrower : Behaviour
    {
        private bool thrown;

        protected override void Update()
        {
            if (thrown) return;
            thrown = true;
            throw new InvalidOperationException("boom");
        }
    }
}
