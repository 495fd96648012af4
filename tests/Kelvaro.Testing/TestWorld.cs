using Kelvaro.Engine.Content;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Testing;

/// <summary>
/// A headless engine over a <see cref="TestContent"/> folder: the project, the three default scenes and any scene,
/// template or asset files the test adds. Frames run at 60 per virtual second.
/// </summary>
public sealed class TestWorld : HeadlessWorld
{
    private readonly TestContent content;

    private TestWorld(TestContent content, ComponentRegistry registry, EngineRuntime runtime, InjectedInput input)
        : base(runtime, input)
    {
        this.content = content;
        Registry = registry;
    }

    public string Root => content.Root;

    public ComponentRegistry Registry { get; }

    public VirtualClock Clock => (VirtualClock)Runtime.Clock;

    /// <summary>
    /// Writes the files (relative path → text) into a new content folder, registers the engine's
    /// components and <paramref name="register"/>'s, and starts <paramref name="scene"/>.
    /// </summary>
    public static TestWorld Create(IDictionary<string, string>? files = null, Action<ComponentRegistry>? register = null,
        string scene = "Empty", TestProject? project = null, bool stopOnError = true, Action<ContentStore>? assets = null,
        Action<PreferenceStore>? prefs = null)
    {
        var folder = new TestContent(files, project, "kelvaro-test-");
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        register?.Invoke(registry);
        var store = ContentStore.Open(folder.Root, registry);
        EngineComponents.RegisterAssets(store);
        assets?.Invoke(store);
        var preferences = new PreferenceStore();
        prefs?.Invoke(preferences);
        var input = new InjectedInput();
        var runtime = new EngineRuntime(new EngineOptions { Content = store, StopOnError = stopOnError, Prefs = preferences, Input = input });
        var world = new TestWorld(folder, registry, runtime, input);
        StartScene(runtime, scene, "The test world did not start: ");
        return world;
    }

    public SceneObject Object(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException($"no active object '{name}'");

    public override void Dispose()
    {
        base.Dispose();
        content.Dispose();
    }
}
