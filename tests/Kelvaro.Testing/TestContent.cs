using Kelvaro.Engine.Content;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Testing;

/// <summary>
/// The engine tests' content folder: a project (<see cref="TestProject.Default"/> unless given), the scenes "Empty",
/// "Second" (one root object, "second-root") and "Third", and whatever files the test adds or replaces.
/// </summary>
public sealed class TestContent : ContentFolder
{
    public TestContent(IDictionary<string, string>? files = null, TestProject? project = null, string prefix = "kelvaro-content-")
        : base(project ?? TestProject.Default, WithDefaultScenes(files), prefix)
    {
    }

    public override void Dispose()
    {
        EngineRuntime.ClearCurrent();
        base.Dispose();
    }

    private static Dictionary<string, string> WithDefaultScenes(IDictionary<string, string>? files)
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["scenes/Empty.json"] = """{ "objects": [] }""",
            ["scenes/Second.json"] = """{ "objects": [ { "name": "second-root" } ] }""",
            ["scenes/Third.json"] = """{ "objects": [] }""",
        };
        if (files is not null)
            foreach (var (k, v) in files) all[k] = v;
        return all;
    }

    /// <summary>A game module that adds the given component types and nothing else.</summary>
    public sealed class Module(Action<ComponentRegistry>? register = null) : IGameModule
    {
        public void RegisterComponents(ComponentRegistry registry) => register?.Invoke(registry);

        public void Attach(EngineRuntime runtime) { }

        public IEnumerable<string> CheckContent(ContentStore content) => [];
    }
}
