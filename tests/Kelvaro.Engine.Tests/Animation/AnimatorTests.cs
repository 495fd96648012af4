/*
 * Runs an Animator inside a small test world and checks its states, events, keyed values and
 * errors. World builds the content: a controller, four sprites and a scene where the object bunny
 * has a child named body. A test then sets parameters or calls Play, moves time on with Step or
 * StepSeconds, and reads the outcome from the animator, the scene objects, the log or the calls
 * noted by EventReceiver. A parameter moves the state only once a frame has run, whereas Play
 * shows at once. The broken controllers need no scene and go straight through Resources.Load.
 */
using System.Globalization;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Maths;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>Notes the animation events it receives.</summary>
    public sealed class EventReceiver : Behaviour
    {
        /// <summary>
        /// Kept in the order of arrival, so a test can check order and count together.
        /// </summary>
        public List<string> Calls { get; } = new();

        public void Tick() => Calls.Add("Tick");

        /// <summary>
        /// Takes the event's JSON string argument; Hop does the same for a whole number and Tick
        /// for an event without one.
        /// </summary>
        public void Ouch(string side) => Calls.Add("Ouch " + side);

        public void Hop(int height) => Calls.Add("Hop " + height.ToString(CultureInfo.InvariantCulture));

        /// <summary>
        /// Must stay private, and Inside internal: the test of unreachable members names both and
        /// expects neither to be called.
        /// </summary>
        private void Hidden() => Calls.Add("Hidden");

        internal void Inside() => Calls.Add("Inside");
    }

    /// <summary>
    /// The controller most tests share. Idle shows four frames at 4 a second, so it loops after 1
    /// s; run plays the walk clip at double speed; hurt does not loop, lasts 0.5 s and leaves by
    /// its exit time. The transition from "*" can start in any state. Many expected values below
    /// are worked out from these lengths and keys, so changing one means recalculating them.
    /// </summary>
    private const string Bunny = """
        {
          "parameters": [
            { "name": "walking", "type": "bool" },
            { "name": "hurt", "type": "trigger" },
            { "name": "speed", "type": "float" }
          ],
          "layers": [ {
            "default": "idle",
            "states": [
              { "name": "idle", "clip": "idle" },
              { "name": "walk", "clip": "walk" },
              { "name": "run", "clip": "walk", "speed": 2 },
              { "name": "hurt", "clip": "hurt" }
            ],
            "transitions": [
              { "from": "idle", "to": "walk", "conditions": [ { "parameter": "walking", "is": true } ] },
              { "from": "walk", "to": "idle", "conditions": [ { "parameter": "walking", "is": false } ] },
              { "from": "walk", "to": "run", "conditions": [ { "parameter": "speed", "greater": 2 } ] },
              { "from": "*", "to": "hurt", "conditions": [ { "parameter": "hurt" } ] },
              { "from": "hurt", "to": "idle", "exitTime": true }
            ]
          } ],
          "clips": {
            "idle": { "loop": true, "frameRate": 4, "tracks": [ { "frames": ["sprites/a.svg", "sprites/b.svg", "sprites/c.svg", "sprites/d.svg"] } ] },
            "walk": { "loop": true, "length": 1, "tracks": [
              { "path": "body", "position": [ { "time": 0, "value": [0, 0] }, { "time": 1, "value": [2, 0] } ],
                "alpha": [ { "time": 0, "value": 1 }, { "frame": 60, "value": 0 } ] } ] },
            "hurt": { "length": 0.5, "events": [ { "time": 0.25, "function": "Ouch", "argument": "left" } ] }
          }
        }
        """;

    /// <summary>
    /// The name becomes the controller's file name, and warnings quote it as the controller's name;
    /// the scene object is called bunny whatever is passed. The child body starts at z 3, which
    /// lets a test see whether a position key touches z. EventReceiver is registered because the
    /// scene refers to it by its type name.
    /// </summary>
    private static TestWorld World(string controller = Bunny, string name = "bunny")
    {
        // All four sprites hold the same picture, so a test can tell the frames apart only by
        // sprite name.
        const string svg = """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"/>""";
        return TestWorld.Create(new Dictionary<string, string>
        {
            ["sprites/a.svg"] = svg,
            ["sprites/b.svg"] = svg,
            ["sprites/c.svg"] = svg,
            ["sprites/d.svg"] = svg,
            [$"animations/{name}.json"] = controller,
            ["scenes/Empty.json"] = $$"""
                { "objects": [ { "name": "bunny",
                  "components": [ { "type": "SpriteRenderer" }, { "type": "Animator", "Controller": "animations/{{name}}.json" }, { "type": "EventReceiver" } ],
                  "children": [ { "name": "body", "position": [0, 0, 3], "components": [ { "type": "SpriteRenderer", "Sprite": "sprites/a.svg" } ] } ] } ] }
                """,
        }, r => r.Register<EventReceiver>());
    }

    private static Animator Anim(TestWorld w) => w.Object("bunny").GetComponent<Animator>()!;

    private static List<string> Calls(TestWorld w) => w.Object("bunny").GetComponent<EventReceiver>()!.Calls;

    /// <summary>
    /// Runs a little script against the bunny: "walking=true" sets a bool, "speed=3" a float, "hurt!" the
    /// trigger, "step" runs one frame and notes the state, "wait S" runs S seconds and notes the state.
    /// </summary>
    [Theory]
    [InlineData("step", "idle")]
    [InlineData("walking=true; step; step", "walk walk")]
    [InlineData("walking=true; step; walking=false; step", "walk idle")]
    [InlineData("walking=true; step; speed=3; step", "walk run")]
    [InlineData("speed=3; step", "idle")]
    [InlineData("hurt!; step", "hurt")]
    [InlineData("walking=true; step; hurt!; step", "walk hurt")]
    [InlineData("hurt!; step; wait 0.4", "hurt hurt")]
    [InlineData("hurt!; step; wait 0.6", "hurt idle")]
    [InlineData("walking=true; hurt!; step; wait 0.6; step", "hurt walk walk")]
    public void Parameters_and_the_end_of_a_clip_drive_the_transitions(string script, string states)
    {
        // In "walking=true; hurt!; step; wait 0.6; step" both idle to walk and "*" to hurt are
        // open on the first frame, and hurt wins although it is listed later. The wait passes the
        // clip's end at 0.5 s, so the animator returns to idle and, with walking still set, goes
        // on to walk before the wait is over.
        using var w = World();
        var a = Anim(w);
        var seen = new List<string>();
        foreach (var raw in script.Split(';', StringSplitOptions.TrimEntries))
        {
            if (raw == "step") w.Step();
            else if (raw.StartsWith("wait ", StringComparison.Ordinal)) w.StepSeconds(float.Parse(raw[5..], CultureInfo.InvariantCulture));
            else if (raw.EndsWith('!')) a.SetTrigger(raw[..^1]);
            else if (raw.Split('=') is [var name, var value])
            {
                // The bool is tried first, so only a value other than true or false is read as a
                // float.
                if (bool.TryParse(value, out bool b)) a.SetBool(name, b);
                else a.SetFloat(name, float.Parse(value, CultureInfo.InvariantCulture));
                // Setting a parameter moves no state by itself, so nothing is noted until a frame
                // runs.
                continue;
            }
            else throw new ArgumentException("bad step " + raw);
            // Only "step" and "wait" get past this test. A trigger also arrives here, as its
            // branch has no continue, and must be left out or the list would hold an extra state.
            if (!raw.EndsWith('!')) seen.Add(a.GetCurrentStateName(0));
        }
        Assert.Equal(states, string.Join(' ', seen));
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_that_takes_it_and_reset_trigger_withdraws_it()
    {
        using var w = World();
        var a = Anim(w);
        a.SetTrigger("hurt");
        Assert.True(a.GetTrigger("hurt"));
        w.Step();
        Assert.True(a.IsInState(0, "hurt"));
        Assert.False(a.GetTrigger("hurt"));
        // One second is enough for the 0.5 s hurt clip to end. A trigger that was still set would
        // let the "*" transition start hurt again from idle.
        w.StepSeconds(1f);
        Assert.True(a.IsInState(0, "idle")); // not taken again

        a.SetTrigger("hurt");
        // Both calls come before the next frame, so no transition has had the chance to take the
        // trigger.
        a.ResetTrigger("hurt");
        w.Step();
        Assert.True(a.IsInState(0, "idle"));
    }

    /// <summary>
    /// With a 1 s clip an event at 0.5 is passed at 0.5, 1.5 and 2.5, giving 3 calls after 2.6 s.
    /// An event at 0 fires on the start as well as on each new round: 0, 1 and 2 make 3 calls after
    /// 2.1 s. One at the very end, 1.0, fires as the round closes, so 0.9 s gives none and 3.1 s
    /// gives 3. Without looping the count stays at 1, however long the wait.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5, 0.4, 0)]
    [InlineData(true, 0.5, 0.6, 1)]
    [InlineData(true, 0.5, 2.6, 3)]
    [InlineData(true, 0.0, 0.1, 1)]
    [InlineData(true, 0.0, 2.1, 3)]
    [InlineData(true, 1.0, 0.9, 0)]
    [InlineData(true, 1.0, 1.1, 1)]
    [InlineData(true, 1.0, 3.1, 3)]
    [InlineData(false, 0.5, 3.0, 1)]
    [InlineData(false, 1.0, 3.0, 1)]
    [InlineData(false, 0.0, 3.0, 1)]
    public void An_event_calls_its_operation_once_each_time_the_clip_passes_it(bool loop, double time, double seconds, int calls)
    {
        // The bool is written out in lower case and the time with the invariant culture, since
        // JSON accepts neither "True" nor a decimal comma.
        string controller = $$"""
            { "layers": [ { "states": [ { "name": "tick", "clip": "tick" } ] } ],
              "clips": { "tick": { "loop": {{(loop ? "true" : "false")}}, "length": 1,
                "events": [ { "time": {{time.ToString("0.0", CultureInfo.InvariantCulture)}}, "function": "Tick" } ] } } }
            """;
        using var w = World(controller, "tick");
        w.StepSeconds((float)seconds);

        Assert.Equal(calls, Calls(w).Count);
    }

    [Fact]
    public void Event_arguments_reach_the_operation_and_a_missing_receiver_is_warned_about_once()
    {
        const string controller = """
            { "layers": [ { "states": [ { "name": "s", "clip": "c" } ] } ],
              "clips": { "c": { "loop": true, "length": 0.5, "events": [
                { "time": 0.1, "function": "Ouch", "argument": "left" },
                { "time": 0.2, "function": "Hop", "argument": 3 },
                { "time": 0.3, "function": "Nobody" } ] } } }
            """;
        using var w = World(controller, "args");
        // The clip lasts 0.5 s, so 0.9 s passes Ouch at 0.1 and 0.6, Hop at 0.2 and 0.7, and
        // Nobody at 0.3 and 0.8. The missing receiver is therefore met twice but logged once.
        w.StepSeconds(0.9f);

        Assert.Equal(["Ouch left", "Hop 3", "Ouch left", "Hop 3"], Calls(w));
        Assert.Single(w.LogLines, l => l == "Animation event 'Nobody' of clip 'c' on 'bunny' has no receiver.");
    }

    /// <summary>An event calls only the game's public operations: never a private one or the engine's own members.</summary>
    [Theory]
    [InlineData("Hidden")]
    [InlineData("Inside")]
    [InlineData("Attach")]
    [InlineData("CallOnDestroy")]
    [InlineData("CallOnDisable")]
    [InlineData("SetEnabledSilently")]
    [InlineData("CancelInvoke")]
    [InlineData("Rebuild")]
    [InlineData("ToString")]
    public void An_event_reaches_no_private_or_engine_member(string function)
    {
        // Tick comes after the forbidden call in the same clip, so its two calls, at 0.2 and 0.7
        // s, show that the clip kept running past the refused event both times.
        string controller = $$"""
            { "layers": [ { "states": [ { "name": "s", "clip": "c" } ] } ],
              "clips": { "c": { "loop": true, "length": 0.5, "events": [ { "time": 0.1, "function": "{{function}}" }, { "time": 0.2, "function": "Tick" } ] } } }
            """;
        using var w = World(controller, "sly");
        var animator = Anim(w);
        w.StepSeconds(0.9f);

        Assert.Equal(["Tick", "Tick"], Calls(w)); // the animator still runs, on its object, enabled
        Assert.Same(w.Object("bunny"), animator.SceneObject);
        Assert.True(animator.Enabled);
        // A refused event is a warning in the log and does not stop the game.
        Assert.Null(w.Runtime.FatalError);
        Assert.Single(w.LogLines, l => l == $"Animation event '{function}' of clip 'c' on 'bunny' has no receiver.");
    }

    [Fact]
    public void Play_goes_to_a_state_by_name_at_a_normalized_time_and_an_unknown_name_is_a_warning()
    {
        using var w = World();
        var a = Anim(w);
        a.SetBool("walking", true); // else walk goes back to idle
        a.Play("walk");
        // Read without a step in between: Play changes the state immediately.
        Assert.Equal("walk", a.GetCurrentStateName(0));
        w.StepSeconds(0.5f);
        Assert.Equal(0.5f, a.GetCurrentStateNormalizedTime(0), 3);

        a.Play("walk"); // from the start again
        Assert.Equal(0f, a.GetCurrentStateNormalizedTime(0));
        a.Play("hurt", 0, 0.5f);
        // The normalized time is a share of the clip, here 0.25 s into hurt, while the length on
        // the next line is in seconds. Both happen to be 0.5.
        Assert.Equal(0.5f, a.GetCurrentStateNormalizedTime(0), 3);
        Assert.Equal(0.5f, a.GetCurrentStateLength(0));

        a.Play("sleep");
        // An unknown name leaves the current state as it was.
        Assert.True(a.IsInState(0, "hurt"));
        Assert.Contains("Animator.Play on 'bunny': the controller 'bunny' has no state 'sleep'.", w.LogLines);
    }

    /// <summary>
    /// At 4 frames a second each sprite stays for 0.25 s. 0.3 s falls in the second slot, b; 1.1 s
    /// is 0.1 s into the second round, so a again.
    /// </summary>
    [Theory]
    [InlineData(0.1, "a")]
    [InlineData(0.3, "b")]
    [InlineData(0.6, "c")]
    [InlineData(0.9, "d")]
    [InlineData(1.1, "a")]
    public void Sprite_frames_follow_the_frame_rate_and_loop(double seconds, string sprite)
    {
        using var w = World();
        w.StepSeconds((float)seconds);

        Assert.Equal(sprite, w.Object("bunny").GetComponent<SpriteRenderer>()!.Sprite?.Name);
    }

    [Fact]
    public void Keys_move_and_fade_a_child_by_its_path_with_linear_interpolation()
    {
        using var w = World();
        Anim(w).SetBool("walking", true);
        Anim(w).Play("walk");
        // A quarter of the way through the 1 s walk clip, x has gone from 0 towards 2 as far as
        // 0.5, and alpha from 1 towards 0 as far as 0.75. The alpha key is placed by frame: the
        // clip gives no frame rate, and frame 60 counts as 1 s.
        w.StepSeconds(0.25f);

        var body = w.Object("body");
        Assert.Equal(0.5f, body.Transform.LocalPosition.X, 3);
        Assert.Equal(3f, body.Transform.LocalPosition.Z); // two-value keys leave z alone
        Assert.Equal(0.75f, body.GetComponent<SpriteRenderer>()!.Color.A, 3);
    }

    [Fact]
    public void A_transition_with_a_duration_cross_fades_the_keyed_values()
    {
        // Each clip holds a single key per value, so its pose is constant and any value in between
        // can come only from the fade.
        const string controller = """
            { "parameters": [ { "name": "go", "type": "trigger" } ],
              "layers": [ { "states": [ { "name": "left", "clip": "left" }, { "name": "right", "clip": "right" } ],
                "transitions": [ { "from": "left", "to": "right", "conditions": [ { "parameter": "go" } ], "duration": 0.5 } ] } ],
              "clips": {
                "left": { "loop": true, "length": 1, "tracks": [ { "path": "body", "position": [ { "time": 0, "value": [0, 0] } ], "rotation": [ { "time": 0, "value": 0 } ] } ] },
                "right": { "loop": true, "length": 1, "tracks": [ { "path": "body", "position": [ { "time": 0, "value": [2, 0] } ], "rotation": [ { "time": 0, "value": 90 } ] } ] } } }
            """;
        using var w = World(controller, "fade");
        var a = Anim(w);
        a.SetTrigger("go");
        w.Step();
        // The target is already the current state while the fade is still running, so IsInState
        // and IsInTransition are both true.
        Assert.True(a.IsInState(0, "right"));
        Assert.True(a.IsInTransition(0));
        // Half of the 0.5 s fade gives the midpoint between x 0 and x 2. The 0.5 s that follow run
        // past its end, leaving the pose of right alone.
        w.StepSeconds(0.25f);
        Assert.Equal(1f, w.Object("body").Transform.LocalPosition.X, 2);
        w.StepSeconds(0.5f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(2f, w.Object("body").Transform.LocalPosition.X, 3);
        Assert.Equal(90f, MathUtil.ZAngle(w.Object("body").Transform.LocalRotation), 2);
    }

    [Fact]
    public void An_animator_that_is_enabled_again_starts_over_from_its_default_state()
    {
        using var w = World();
        var a = Anim(w);
        a.SetBool("walking", true);
        w.Step();
        Assert.True(a.IsInState(0, "walk"));

        w.Object("bunny").SetActive(false);
        // The search leaves out components on inactive objects, so the object is switched on again
        // through the animator held from before.
        var bunny = SceneObject.FindComponents<Animator>();
        Assert.Empty(bunny);
        a.SceneObject.SetActive(true);
        // The restart is visible without a frame. The parameters are reset too; a walking flag
        // that survived would send the animator back to walk on the next frame.
        Assert.True(a.IsInState(0, "idle"));
        Assert.False(a.GetBool("walking"));
    }

    /// <summary>
    /// Pairs a faulty controller with a part of the message it must give. "wlak" and "lenght" have
    /// to stay misspelt, because they are the faults being tested and the messages quote them. The
    /// last text lacks its final brace, so it fails as JSON before any field is looked at. The
    /// member is public and static because xUnit's MemberData needs it so.
    /// </summary>
    public static TheoryData<string, string> BrokenControllers() => new()
    {
        { """{ "layers": [ { "states": [ { "name": "a" } ], "transitions": [ { "from": "a", "to": "wlak", "exitTime": true } ] } ] }""",
          "field 'layers[0].transitions[0].to': there is no state 'wlak' (the layer has a)" },
        { """{ "layers": [ { "states": [ { "name": "a" } ], "transitions": [ { "from": "*", "to": "a", "conditions": [ { "parameter": "hit" } ] } ] } ] }""",
          "field 'layers[0].transitions[0].conditions[0].parameter': there is no parameter 'hit'" },
        { """{ "parameters": [ { "name": "hit", "type": "trigger" } ], "layers": [ { "states": [ { "name": "a" } ], "transitions": [ { "from": "*", "to": "a", "conditions": [ { "parameter": "hit", "greater": 1 } ] } ] } ] }""",
          "'hit' is a trigger: use \"is\"" },
        { """{ "layers": [ { "states": [ { "name": "a", "clip": "missing" } ] } ] }""",
          "field 'layers[0].states[0].clip': there is no clip 'missing' in \"clips\"" },
        { """{ "layers": [ { "states": [ { "name": "a", "clip": "c" } ] } ], "clips": { "c": { "tracks": [ { "frames": ["sprites/none.svg"] } ] } } }""",
          "field 'clips.c.tracks[0].frames[0]': sprite 'sprites/none.svg': the file does not exist" },
        { """{ "layers": [ { "states": [ { "name": "a", "clip": "c" } ] } ], "clips": { "c": { "loop": true, "lenght": 1 } } }""",
          "field 'clips.c.lenght': unknown key (expected frameRate, loop, length, tracks, events)" },
        { """{ "layers": [ { "states": [ { "name": "a" }, { "name": "b" } ], "transitions": [ { "from": "a", "to": "b" } ] } ] }""",
          "field 'layers[0].transitions[0]': a transition needs conditions or an exit time" },
        { """{ "layers": [ ] }""", "field 'layers': a controller needs at least one layer" },
        { """{ "layers": [ { "states": [ { "name": "a" } ] } ] """, "animations/broken.json: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void A_broken_controller_is_a_content_error_naming_the_file_and_the_place(string json, string message)
    {
        // The world holds this one file only, which is why sprites/none.svg cannot be found in the
        // sprite case.
        using var w = TestWorld.Create(new Dictionary<string, string> { ["animations/broken.json"] = json });

        // The controller is asked for with a capital letter and no extension, yet the error must
        // name the file as it is stored, in lower case and with .json.
        var e = Assert.Throws<ContentException>(() => Resources.Load<AnimatorController>("Animations/broken"));
        Assert.Equal("animations/broken.json", e.File);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
