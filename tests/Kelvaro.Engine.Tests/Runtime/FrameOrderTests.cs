using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Tests.Scenes;

namespace Kelvaro.Engine.Tests.Runtime;

/// <summary>The whole order of one frame, as the frame runner's summary states it.</summary>
public sealed class FrameOrderTests
{
    private static List<string> Journal => Recorder.Journal;

    /// <summary>A lifecycle recorder that also notes its overlay pass, its contacts, its animation event and its invoke.</summary>
    public sealed class OrderProbe : Recorder
    {
        protected override void OnGUI() => Note("OnGUI");

        protected override void OnCollisionEnter2D(Collision2D collision) => Note("OnCollisionEnter2D " + collision.SceneObject.Name);

        /// <summary>Called by the animator's clip event.</summary>
        public void Mark(string what) => Note("animation event " + what);

        public void Due() => Note("Invoke Due");
    }

    /// <summary>
    /// In its first <c>Update</c> asks for everything that the end of the frame handles: an invoke due at once, a
    /// posted callback, a destroy and a scene load. Hears the gesture layer's finger-down.
    /// </summary>
    public sealed class Director : Behaviour
    {
        public SceneObject? doomed;

        private bool asked;

        protected override void Start() => Gestures.FingerDown += OnFingerDown;

        protected override void OnDestroy() => Gestures.FingerDown -= OnFingerDown;

        private void OnFingerDown(Finger finger) => Journal.Add(Name + ".FingerDown " + finger.Index);

        protected override void Update()
        {
            if (asked) return;
            asked = true;
            GetComponent<OrderProbe>()!.Invoke(nameof(OrderProbe.Due), 0);
            EngineRuntime.Current.Post(() => Journal.Add("posted callback"));
            SceneObject.Destroy(doomed!);
            SceneManager.LoadScene("Second");
        }
    }

    /// <summary>Notes when the engine reads the raw input, then hands on a finger held down on the screen.</summary>
    private sealed class ReadRecorder : IInputSource
    {
        private readonly InjectedInput fingers = new();

        public ReadRecorder() => fingers.PointerDown(0, new Vector2(100, 100));

        public void Poll(RawInput into)
        {
            Journal.Add("raw input read");
            fingers.Poll(into);
        }
    }

    private const string Clip = """
        { "layers": [ { "states": [ { "name": "idle", "clip": "idle" } ] } ],
          "clips": { "idle": { "length": 1, "events": [ { "time": 0.03, "function": "Mark", "argument": "at 0.03" } ] } } }
        """;

    private const string FirstScene = """
        { "objects": [
          { "name": "ground", "position": [0, -0.5], "components": [ { "type": "BoxCollider2D", "Size": [20, 1] } ] },
          { "name": "ball", "position": [0, 0.52], "components": [
              { "type": "Rigidbody2D", "Velocity": [0, -3] }, { "type": "CircleCollider2D", "Radius": 0.5 },
              { "type": "Animator", "Controller": "animations/probe.json" }, { "type": "OrderProbe" } ] },
          { "name": "director", "components": [ { "type": "OrderProbe" }, { "type": "Director", "doomed": { "ref": "doomed" } } ] },
          { "name": "doomed", "components": [ { "type": "OrderProbe" } ] }
        ] }
        """;

    private const string NextScene = """{ "objects": [ { "name": "next", "components": [ { "type": "OrderProbe" } ] } ] }""";

    [Fact]
    public void One_frame_runs_input_starts_fixed_steps_with_contacts_update_animation_late_gui_invokes_posts_destroys_then_the_load()
    {
        Journal.Clear();
        using var w = TestWorld.Create(new Dictionary<string, string>
        {
            ["scenes/Empty.json"] = FirstScene,
            ["scenes/Second.json"] = NextScene,
            ["animations/probe.json"] = Clip,
        }, r => { r.Register<OrderProbe>(); r.Register<Director>(); });
        w.Runtime.InputSource = new ReadRecorder();
        Assert.Equal(["ball.Awake", "ball.OnEnable", "director.Awake", "director.OnEnable", "doomed.Awake", "doomed.OnEnable"], Journal);
        Journal.Clear();

        w.Runtime.Frame(0.05f); // two fixed steps of 0.02 s; the ball, 0.02 above the ground at 3 units a second, lands in the first
        w.Runtime.Frame(0.005f); // no fixed step: the new scene starts
        Assert.Null(w.Runtime.FatalError);

        Assert.Equal(
        [
            "raw input read",
            "ball.Start", "director.Start", "doomed.Start",
            "ball.FixedUpdate", "director.FixedUpdate", "doomed.FixedUpdate",
            "ball.OnCollisionEnter2D ground",
            "ball.FixedUpdate", "director.FixedUpdate", "doomed.FixedUpdate",
            "director.FingerDown 0",
            "ball.Update", "director.Update", "doomed.Update",
            "ball.animation event at 0.03",
            "ball.LateUpdate", "director.LateUpdate", "doomed.LateUpdate",
            "ball.OnGUI", "director.OnGUI", "doomed.OnGUI",
            "director.Invoke Due",
            "posted callback",
            "doomed.OnDisable", "doomed.OnDestroy",
            // the requested load: the old scene goes, the new one wakes; it starts in the next frame
            "ball.OnDisable", "ball.OnDestroy", "director.OnDisable", "director.OnDestroy",
            "next.Awake", "next.OnEnable",
            "raw input read",
            "next.Start", "next.Update", "next.LateUpdate", "next.OnGUI",
        ], Journal);
    }
}
