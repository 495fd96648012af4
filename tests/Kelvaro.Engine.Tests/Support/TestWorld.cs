/*
 * Starts a real engine runtime without a window, on content written to a temp folder, and lets a
 * test drive it frame by frame. Create writes the files, registers components and assets, starts
 * the scene and hands back the world; the test then feeds Input, calls Step and inspects Runtime,
 * Log or scene objects. Errors that the runtime keeps in FatalError are turned into exceptions,
 * both at the start and after each frame. Dispose must run at the end, since the current runtime
 * is static state that the next test would otherwise meet.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Support;

/// <summary>
/// A headless engine over a content folder written by the test: project.json plus any scene,
/// template or asset files the test adds. Frames run at 60 per virtual second.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// UI tests rely on the 1280×720 screen here, whose centre is (640, 360). The empty layer names
    /// hold places, so that "Enemy" stays at index 8. Each scene listed needs a file under scenes/,
    /// which Create writes.
    /// </summary>
    public const string DefaultProject = """
        {
          "name": "Test",
          "scenes": ["Empty", "Second", "Third"],
          "tags": ["Untagged", "MainCamera", "ball", "carrot", "enemy", "Player"],
          "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Enemy", "Wall", "Ground"],
          "ignoreCollisions": [],
          "sortingLayers": ["Background", "Default", "Foreground"],
          "pixelsPerUnit": 100,
          "designWidth": 1200,
          "fixedStep": 0.02,
          "gravity": [0, -9.81],
          "screen": [1280, 720],
          "config": { "greeting": "hello" }
        }
        """;

    private TestWorld(string root, ComponentRegistry registry, EngineRuntime runtime)
    {
        Root = root;
        Registry = registry;
        Runtime = runtime;
    }

    public string Root { get; }

    public ComponentRegistry Registry { get; }

    public EngineRuntime Runtime { get; }

    public InjectedInput Input { get; } = new();

    /// <summary>
    /// The cast holds as long as the options built in Create leave the runtime on a virtual clock;
    /// with another clock it throws.
    /// </summary>
    public VirtualClock Clock => (VirtualClock)Runtime.Clock;

    public Logger Log => Runtime.Log;

    public IEnumerable<string> LogLines => Log.Entries.Select(e => e.Text);

    /// <summary>
    /// Writes the files (relative path → text) into a new content folder, registers the engine's
    /// components and <paramref name="register"/>'s, and starts <paramref name="scene"/>.
    /// </summary>
    public static TestWorld Create(IDictionary<string, string>? files = null, Action<ComponentRegistry>? register = null,
        string scene = "Empty", string? project = null, bool stopOnError = true, Action<ContentStore>? assets = null,
        Action<PreferenceStore>? prefs = null)
    {
        string root = Path.Combine(Path.GetTempPath(), "kelvaro-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "project.json"), project ?? DefaultProject);
        // These go to disk after project.json, so a "project.json" entry in the files overwrites
        // the text given as the project argument.
        var all = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["scenes/Empty.json"] = """{ "objects": [] }""",
            ["scenes/Second.json"] = """{ "objects": [ { "name": "second-root" } ] }""",
            ["scenes/Third.json"] = """{ "objects": [] }""",
        };
        if (files is not null)
            foreach (var (k, v) in files) all[k] = v;
        foreach (var (rel, text) in all)
        {
            string full = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // The order matters: component types go into the registry before the content store is
        // opened with it, and asset types go into the store before the runtime receives it.
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        register?.Invoke(registry);
        var content = ContentStore.Open(root, registry);
        EngineComponents.RegisterAssets(content);
        assets?.Invoke(content);
        var store = new PreferenceStore();
        prefs?.Invoke(store);
        var runtime = new EngineRuntime(new EngineOptions { Content = content, StopOnError = stopOnError, Prefs = store });
        var world = new TestWorld(root, registry, runtime);
        // Input is connected before Start, so the scene's first code already reads the injected
        // source.
        runtime.InputSource = world.Input;
        runtime.Start(scene);
        // Start leaves its error in FatalError; throwing here keeps a test from going on with a
        // half-started scene, and the inner exception keeps the cause.
        if (runtime.FatalError is { } e) throw new InvalidOperationException("The test world did not start: " + e.Message, e);
        return world;
    }

    /// <summary>Runs frames of 1/60 s; fails the test at the first error of game code.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
            if (Runtime.FatalError is { } e) throw new InvalidOperationException("A frame failed: " + e.Message, e);
        }
    }

    /// <summary>
    /// Rounds to whole frames: 0.05 s gives 3, while 0.005 s is 0.3 of a frame and runs none.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Throws on an unknown name, so a typing error in a test shows up here and not as a null
    /// reference later.
    /// </summary>
    public SceneObject Object(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException($"no active object '{name}'");

    public void Dispose()
    {
        Runtime.Shutdown();
        EngineRuntime.ClearCurrent();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
