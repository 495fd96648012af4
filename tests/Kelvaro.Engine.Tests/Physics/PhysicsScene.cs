using System.Numerics;
using Kelvaro.Engine.Maths;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

/// <summary>A test world over one scene of physics objects, stepped in whole physics steps.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 0.02f;

    private PhysicsScene(TestWorld world) => World = world;

    public TestWorld World { get; }

    public PhysicsWorld Physics => World.Runtime.Physics;

    /// <summary>Builds the scene "Empty" from object entries (JSON objects, comma separated) and any extra files.</summary>
    public static PhysicsScene Create(string objects, IDictionary<string, string>? files = null, TestProject? project = null)
    {
        ContactRecorder.Journal.Clear();
        var all = new Dictionary<string, string>(StringComparer.Ordinal) { ["scenes/Empty.json"] = $$"""{ "objects": [ {{objects}} ] }""" };
        if (files is not null)
            foreach (var (k, v) in files) all[k] = v;
        return new PhysicsScene(TestWorld.Create(all, Register, project: project));
    }

    private static void Register(ComponentRegistry r)
    {
        r.Register<ContactRecorder>();
        r.Register<ContactReaction>();
        r.Register<MaskHolder>();
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int n = 1) => World.Step(n, Dt);

    public SceneObject Object(string name) => World.Object(name);

    public Rigidbody2D Body(string name) => Object(name).GetComponent<Rigidbody2D>()!;

    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>()!;

    public void Dispose() => World.Dispose();

    /// <summary>A static ground box: top face at y = 0, 20 wide.</summary>
    public const string Ground = """
        { "name": "ground", "layer": "Ground", "position": [0, -0.5], "components": [ { "type": "BoxCollider2D", "Size": [20, 1] } ] }
        """;

    public static string Ball(string name, float x, float y, string extra = "", string body = "", string layer = "Default") => $$"""
        { "name": "{{name}}", "layer": "{{layer}}", "position": [{{x}}, {{y}}],
          "components": [ { "type": "Rigidbody2D"{{body}} }, { "type": "CircleCollider2D", "Radius": 0.5 }{{extra}} ] }
        """;
}
