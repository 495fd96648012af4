using Kelvaro.Engine.Content;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Bench;

/// <summary>
/// A headless engine over a content folder written into a temporary directory: project.json plus the
/// scene, template and asset files a benchmark gives. The engine's and the game's components are
/// registered. Dispose removes the folder.
/// </summary>
public sealed class HeadlessEngine : IDisposable
{
    public const string DefaultProject = """
        {
          "name": "Bench",
          "scenes": ["Bench"],
          "tags": ["Untagged", "MainCamera", "ball", "ground"],
          "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Enemy", "Wall", "Ground", "Parts"],
          "ignoreCollisions": [["Enemy", "Wall"]],
          "sortingLayers": ["Background", "Default", "Foreground"],
          "pixelsPerUnit": 100,
          "fixedStep": 0.02,
          "gravity": [0, -9.81],
          "screen": [1280, 720]
        }
        """;

    private HeadlessEngine(string root, EngineRuntime runtime)
    {
        Root = root;
        Runtime = runtime;
    }

    public string Root { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>Writes the files (content path → text), opens the folder and starts <paramref name="scene"/>.</summary>
    public static HeadlessEngine Create(IReadOnlyDictionary<string, string> files, string scene = "Bench", string? project = null)
    {
        ArgumentNullException.ThrowIfNull(files);
        string root = Path.Combine(Path.GetTempPath(), "kelvaro-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "project.json"), project ?? DefaultProject);
        foreach (var (rel, text) in files)
        {
            string full = Path.GetFullPath(Path.Combine(root, rel));
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new ArgumentException($"'{rel}' is not a path inside the content folder", nameof(files));
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        var content = Boot.OpenContent(root, new Kelvaro.KelvaroModule());
        var runtime = new EngineRuntime(new EngineOptions { Content = content, Headless = true });
        runtime.Start(scene);
        if (runtime.FatalError is { } e) throw new InvalidOperationException("The bench engine did not start: " + e.Message, e);
        return new HeadlessEngine(root, runtime);
    }

    /// <summary>One frame; a frame of 0.02 s holds exactly one physics step.</summary>
    public void Frame(float seconds = 1f / 60f) => Runtime.Frame(seconds);

    public void Dispose()
    {
        Runtime.Shutdown();
        EngineRuntime.ClearCurrent();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
