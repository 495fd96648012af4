using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Tests.Support;

namespace Kelvaro.Engine.Tests.Scenes;

public sealed class LifecycleTests
{
    /// <summary>Writes every callback it gets into a shared journal as "name.Callback".</summary>
    public sealed class Recorder : Behaviour
    {
        public static readonly List<string> Journal = new();

        public string label = "";

        private void Note(string what) => Journal.Add((label.Length > 0 ? label : Name) + "." + what);

        protected override void Awake() => Note("Awake");

        protected override void OnEnable() => Note("OnEnable");

        protected override void Start() => Note("Start");

        protected override void FixedUpdate() => Note("FixedUpdate");

        protected override void Update() => Note("Update");

        protected override void LateUpdate() => Note("LateUpdate");

        protected override void OnDisable() => Note("OnDisable");

        protected override void OnDestroy() => Note("OnDestroy");

        public void Ping() => Note("Ping");
    }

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
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();
        w.Step();
        // one frame of 1/60 s holds no fixed step yet (the first comes at 0.02 s)
        Assert.Equal(["a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate"], Recorder.Journal);
        Recorder.Journal.Clear();
        w.Step();
        Assert.Equal(["a.FixedUpdate", "b.FixedUpdate", "c.FixedUpdate", "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate"], Recorder.Journal);
    }
}
