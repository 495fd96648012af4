using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kelvaro.Engine.Physics;
using Kelvaro.Testing;

namespace Kelvaro.Bench;

/// <summary>
/// A pile of 500 dynamic balls and boxes on a ground between two walls, settled for five seconds, and a
/// particle system keeping 500 live particles: one headless frame of it, the bare physics step, and point
/// queries over the pile.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Bodies = 500;
    private const int Particles = 500;
    private static readonly TestProject Project = TestProject.Default with
    {
        Name = "Bench",
        Scenes = ["Bench"],
        Tags = ["Untagged", "MainCamera", "ball", "ground"],
        Layers = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Enemy", "Wall", "Ground", "Parts"],
        IgnoreCollisions = [("Enemy", "Wall")],
        Config = new Dictionary<string, string>(),
    };

    private TestWorld engine = null!;
    private Rigidbody2D[] bodies = [];
    private Vector2[] points = [];

    [GlobalSetup]
    public void Setup()
    {
        engine = TestWorld.Create(new Dictionary<string, string> { ["scenes/Bench.json"] = Scene() }, new KelvaroModule().RegisterComponents,
            scene: "Bench", project: Project, stopOnError: false);
        engine.Step(250, 0.02f); // a frame of 0.02 s holds exactly one physics step
        bodies = Kelvaro.Engine.Scenes.SceneObject.FindComponents<Rigidbody2D>().ToArray();
        if (bodies.Length != Bodies) throw new InvalidOperationException($"expected {Bodies} bodies, found {bodies.Length}");
        var particles = Kelvaro.Engine.Scenes.SceneObject.FindComponent<Kelvaro.Engine.Rendering.ParticleSystem>();
        if (particles?.ParticleCount != Particles) throw new InvalidOperationException($"expected {Particles} live particles, found {particles?.ParticleCount}");
        var random = new Random(7);
        points = Enumerable.Range(0, 100).Select(_ => new Vector2(random.NextSingle() * 28 - 14, random.NextSingle() * 12)).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>One frame with one physics step, the pile as it lies (most of it asleep).</summary>
    [Benchmark]
    public void Frame() => engine.Runtime.Frame(0.02f);

    /// <summary>One frame with one physics step after waking every body: the solver works on the whole pile.</summary>
    [Benchmark]
    public void FrameAllAwake()
    {
        foreach (var b in bodies) b.WakeUp();
        engine.Runtime.Frame(0.02f);
    }

    /// <summary>
    /// The bare physics step of the pile with every body awake: no frame around it, no particles, no
    /// component updates; only the world's flush, transform sync, solve and write-back.
    /// </summary>
    [Benchmark]
    public void PhysicsStepAllAwake()
    {
        foreach (var b in bodies) b.WakeUp();
        engine.Runtime.Physics.Step(0.02f);
    }

    /// <summary>100 point queries over the pile.</summary>
    [Benchmark]
    public int OverlapPoint100()
    {
        int hits = 0;
        foreach (var p in points)
            if (Physics2D.OverlapPoint(p) is not null) hits++;
        return hits;
    }

    private static string Scene()
    {
        var sb = new StringBuilder();
        sb.Append("""
            { "objects": [
              { "name": "ground", "layer": "Ground", "position": [0, -0.5], "components": [ { "type": "BoxCollider2D", "Size": [32, 1] } ] },
              { "name": "wallL", "layer": "Wall", "position": [-15.5, 10], "components": [ { "type": "BoxCollider2D", "Size": [1, 20] } ] },
              { "name": "wallR", "layer": "Wall", "position": [15.5, 10], "components": [ { "type": "BoxCollider2D", "Size": [1, 20] } ] },
              { "name": "snow", "position": [0, 12], "components": [ { "type": "ParticleSystem", "Looping": true, "RateOverTime": 50,
                  "Bursts": [ { "Time": 0, "Count": 500 } ], "StartLifetime": 100000, "StartSpeed": [0.1, 0.4], "MaxParticles": 500,
                  "ShapeRadius": 12, "ShapeAngle": 360, "GravityModifier": 0, "SimulationSpace": "World" } ] }
            """);
        for (int i = 0; i < Bodies; i++)
        {
            int col = i % 25, row = i / 25;
            float x = -13.2f + col * 1.1f + (row % 2) * 0.3f;
            float y = 0.6f + row * 1.1f;
            string shape = i % 2 == 0 ? """{ "type": "CircleCollider2D", "Radius": 0.5 }""" : """{ "type": "BoxCollider2D", "Size": [0.9, 0.9] }""";
            sb.Append(CultureInfo.InvariantCulture, $$"""
                ,{ "name": "b{{i}}", "layer": "Parts", "position": [{{x.ToString(CultureInfo.InvariantCulture)}}, {{y.ToString(CultureInfo.InvariantCulture)}}],
                   "components": [ { "type": "Rigidbody2D" }, {{shape}} ] }
                """);
        }
        sb.Append("] }");
        return sb.ToString();
    }
}
