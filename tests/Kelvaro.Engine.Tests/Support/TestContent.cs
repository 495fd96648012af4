/*
 * Builds a throwaway content folder under the system temp directory and deletes it again on
 * disposal. The constructor lays the caller's files over a default project and three scenes, then
 * sends each entry through Write, which resolves it against Root. It starts no engine itself, yet
 * Dispose clears the current runtime, because a command-line path run by the test may have left
 * one set.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Tests.Support;

/// <summary>A content folder on disk for tests that drive the command-line paths.</summary>
public sealed class TestContent : IDisposable
{
    public TestContent(IDictionary<string, string>? files = null)
    {
        Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kelvaro-content-" + Guid.NewGuid().ToString("N"));
        var all = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["project.json"] = TestWorld.DefaultProject,
            ["scenes/Empty.json"] = """{ "objects": [] }""",
            ["scenes/Second.json"] = """{ "objects": [ { "name": "second-root" } ] }""",
            ["scenes/Third.json"] = """{ "objects": [] }""",
        };
        // A caller's entry replaces the default with the same key, so "project.json" swaps the
        // whole project. Keys compare ordinally: "scenes/empty.json" would be a second entry, not
        // a replacement.
        if (files is not null)
            foreach (var (k, v) in files) all[k] = v;
        foreach (var (rel, text) in all) Write(rel, text);
    }

    public string Root { get; }

    public string Path(string relative) => System.IO.Path.Combine(Root, relative);

    public void Write(string relative, string text)
    {
        string full = Path(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        EngineRuntime.ClearCurrent();
        // An IOException, such as from a file still held open, must not fail a test that has
        // passed; other exception types still get out.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A game module that adds the given component types and nothing else.</summary>
    public sealed class Module(Action<ComponentRegistry>? register = null) : IGameModule
    {
        public void RegisterComponents(ComponentRegistry registry) => register?.Invoke(registry);

        public void Attach(EngineRuntime runtime) { }

        public IEnumerable<string> CheckContent(ContentStore content) => [];
    }
}
