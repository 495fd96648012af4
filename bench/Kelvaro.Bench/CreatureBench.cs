using BenchmarkDotNet.Attributes;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;
using Kelvaro.Testing;

namespace Kelvaro.Bench;

/// <summary>
/// The creatures' test scene of the real content (dev/Creatures, with its level controller, spawners, icicle and
/// mushroom) with <see cref="Bunnies"/> more bunnies from the real template, a bunny's width apart on a long strip of
/// ground beyond the level's right end, hopping on the spot (no direction: straight up) for as long as the benchmark
/// runs: one headless frame holding one physics step, and the bare physics step of the same world with every body awake.
/// </summary>
[MemoryDiagnoser]
public class CreatureBench
{
    private EngineRuntime rt = null!;
    private Rigidbody2D[] bodies = [];

    [Params(10, 100, 1000)]
    public int Bunnies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var module = new KelvaroModule();
        var content = Boot.OpenContent(Path.Combine(Repository.Root, "content"), module);
        rt = new EngineRuntime(new EngineOptions
        {
            Content = content, Prefs = new PreferenceStore(), Clock = new VirtualClock(), Input = new InjectedInput(), Seed = 1,
        });
        module.Attach(rt);
        rt.Start("dev/Creatures");
        if (rt.FatalError is { } e) throw new InvalidOperationException("dev/Creatures did not start: " + e.Message, e);
        // bunnies do not meet each other, but a crowd on one spot would make every hop a broad-phase query of all of them
        const float Spacing = 0.7f, Start = 40;
        var ground = new SceneObject("benchGround") { Layer = LayerMask.NameToLayer("Ground") };
        ground.Transform.Position = new System.Numerics.Vector3(Start + Spacing * Bunnies / 2, -4.3f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(Spacing * Bunnies + 4, 1.4f);
        var bunny = content.LoadPrefab("bunny");
        for (int i = 0; i < Bunnies; i++)
            SceneObject.Instantiate(bunny, new System.Numerics.Vector3(Start + Spacing * i, -3.1f, 0), System.Numerics.Quaternion.Identity);
        for (int i = 0; i < 150; i++) rt.Frame(0.02f); // three seconds: every bunny has hopped
        int bunnies = SceneObject.FindComponents<Bunny>().Count;
        int jumps = rt.Audio.Played.Count(p => p.Name == "jump");
        if (bunnies < Bunnies || jumps < Bunnies) throw new InvalidOperationException($"expected {Bunnies} hopping bunnies, found {bunnies} and {jumps} jumps");
        bodies = SceneObject.FindComponents<Rigidbody2D>().ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        rt.Shutdown();
        EngineRuntime.ClearCurrent();
    }

    /// <summary>One frame with one physics step: the bunnies' physics steps and jumps, their animators, the level controller.</summary>
    [Benchmark]
    public void Frame() => rt.Frame(0.02f);

    /// <summary>The bare physics step of the same world with every body awake: no frame around it, no component updates.</summary>
    [Benchmark]
    public void PhysicsStepAllAwake()
    {
        foreach (var b in bodies) b.WakeUp();
        rt.Physics.Step(0.02f);
    }
}
