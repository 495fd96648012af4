/*
 * Writes a temporary content folder from a fixed project.json and the files a test passes in, and
 * deletes it on Dispose. The constructor does all the writing, so the folder is complete before
 * Root or PathOf is used.
 */
namespace Kelvaro.Desktop.Tests.Support;

/// <summary>A small content folder written by a test: project.json, scenes and SVG sprites.</summary>
public sealed class TestContent : IDisposable
{
    /// <summary>
    /// The scenes named here are only listed; a test supplies their files itself through the
    /// constructor.
    /// </summary>
    public const string Project = """
        {
          "name": "Probe",
          "scenes": ["Probe", "Broken"],
          "tags": ["Untagged", "MainCamera"],
          "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"],
          "ignoreCollisions": [],
          "sortingLayers": ["Background", "Default", "Foreground"],
          "pixelsPerUnit": 100,
          "designWidth": 1200,
          "fixedStep": 0.02,
          "gravity": [0, -9.81],
          "screen": [1280, 720],
          "config": {}
        }
        """;

    public TestContent(IDictionary<string, string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        // A fresh GUID in the name keeps tests that run at the same time out of each other's
        // folders.
        Root = Path.Combine(Path.GetTempPath(), "kelvaro-desktop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(Root, "project.json"), Project);
        // Written after project.json, so an entry with that name replaces the default project.
        foreach (var (rel, text) in files)
        {
            string full = Path.Combine(Root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
    }

    public string Root { get; }

    public string PathOf(string rel) => Path.Combine(Root, rel);

    /// <summary>A square SVG of <paramref name="size"/> pixels filled with one colour.</summary>
    public static string Square(string fill, int size = 100) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="{size}" height="{size}" viewBox="0 0 {size} {size}"><rect width="{size}" height="{size}" fill="{fill}"/></svg>""";

    public void Dispose()
    {
        // A folder that is already gone or still in use does not fail the test;
        // DirectoryNotFoundException is an IOException too.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
