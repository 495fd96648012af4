using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kelvaro.Desktop.Tests.Support;

namespace Kelvaro.Desktop.Tests;

/// <summary>
/// The monkey on every scene there is (the build list and the developer scenes), three seeds of 5,000 events each: no
/// error escapes or is logged, every position, velocity and scale stays finite, object counts stay bounded, the level
/// clock counts what it should, and the preferences file reads back whole. The engine's runtime is one a process, so the
/// runs are processes, as many at once as the machine has cores. A failing run prints the command that plays it again.
/// </summary>
public sealed class MonkeySuiteTests : IDisposable
{
    public const int Seeds = 3;

    public const int Events = 5000;

    private readonly TempFolder work = new("kelvaro-monkey-");

    public void Dispose() => work.Dispose();

    /// <summary>Every scene of the build list, then the developer scenes (content/scenes/dev).</summary>
    public static List<string> Scenes()
    {
        string content = Path.Combine(Repository.Root, "content");
        using var project = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "project.json")));
        var scenes = project.RootElement.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()!).ToList();
        string dev = Path.Combine(content, "scenes", "dev");
        if (Directory.Exists(dev))
            scenes.AddRange(Directory.GetFiles(dev, "*.json").Order(StringComparer.Ordinal).Select(f => "dev/" + Path.GetFileNameWithoutExtension(f)));
        return scenes;
    }

    [Fact]
    public void Every_scene_survives_three_seeds_of_random_input()
    {
        var scenes = Scenes();
        Assert.Contains("MainMenu", scenes);
        Assert.Contains("Scene9", scenes);
        Assert.Contains(scenes, s => s.StartsWith("dev/", StringComparison.Ordinal));
        var cases = scenes.SelectMany(s => Enumerable.Range(1, Seeds).Select(seed => (Scene: s, Seed: seed))).ToList();
        var results = new ConcurrentDictionary<(string Scene, int Seed), KelvaroProcess.Result>();

        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, c =>
        {
            string dir = work.PathOf(c.Scene.Replace('/', '_') + "-" + c.Seed.ToString(CultureInfo.InvariantCulture));
            results[c] = KelvaroProcess.Run(
                ["monkey", "--scene", c.Scene, "--seed", c.Seed.ToString(CultureInfo.InvariantCulture), "--events", Events.ToString(CultureInfo.InvariantCulture),
                 "--prefs", Path.Combine(dir, "prefs.json"), "--dump", Path.Combine(dir, "dump.json")],
                timeoutMs: 10 * 60 * 1000);
        });

        var table = new StringBuilder();
        var failed = new List<string>();
        foreach (var c in cases)
        {
            var r = results[c];
            string summary = r.StdOut.Trim();
            table.AppendLine(summary.Length > 0 ? summary : $"{c.Scene} seed {c.Seed}: exit {r.ExitCode}");
            if (r.ExitCode != 0 || !summary.Contains($": {Events} events,", StringComparison.Ordinal) || !summary.EndsWith(": no problem found", StringComparison.Ordinal))
                failed.Add($"{c.Scene} seed {c.Seed}: {r}");
        }
        TestContext.Current.TestOutputHelper?.WriteLine(table.ToString());
        Assert.True(failed.Count == 0, $"{failed.Count} of {cases.Count} monkey runs found a problem:\n" + string.Join("\n", failed));
    }
}
