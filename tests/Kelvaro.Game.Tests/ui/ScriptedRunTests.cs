/*
 * Gives derived tests a way to play scripted runs inside the test process and to query the result.
 * Run merges the named scripts into one file, starts the headless runner with command line
 * arguments and wraps the JSON dump in a Dump, while Prefs prepares a preferences file to pass to
 * it. Everything is written to one folder per test instance, which Dispose deletes.
 */
using System.Text.Json.Nodes;
using System.Text.Json;
using Kelvaro.Engine.CommandLine;

namespace Kelvaro.Game.Tests.ui;

/// <summary>
/// Runs the real scenes as <c>kelvaro run --script</c> plays them: the scripts under ui/scripts are joined in order and
/// the run's dump is read back.
/// </summary>
public abstract class ScriptedRunTests : IDisposable
{
    /// <summary>A folder of this test's own, removed with it.</summary>
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "kelvaro-flow-" + Guid.NewGuid().ToString("N"));

    protected ScriptedRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file that is still in use must not turn a passed test into a failed one, so an
        // IOException leaves the folder behind; other exceptions still come through.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected sealed record Dump(JsonElement Root)
    {
        public string Scene => Root.GetProperty("scene").GetString()!;

        public bool Paused => Root.GetProperty("gamePaused").GetBoolean();

        public float TimeScale => Root.GetProperty("timeScale").GetSingle();

        /// <summary>
        /// Throws when the dump has no level, as after a run that ends in the menu; use
        /// Root.TryGetProperty to test for that.
        /// </summary>
        public JsonElement Level => Root.GetProperty("level");

        public JsonElement Prefs => Root.GetProperty("prefs");

        public IEnumerable<string> Sounds => Root.GetProperty("sounds").EnumerateArray().Select(s => s.GetProperty("name").GetString()!);

        public IEnumerable<string> Log => Root.GetProperty("log").EnumerateArray().Select(s => s.GetProperty("text").GetString()!);

        /// <summary>
        /// The path must match exactly one object, so a missing or doubled path throws instead of
        /// returning a default.
        /// </summary>
        public JsonElement Object(string path) =>
            Root.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

        public bool Active(string path) => Object(path).GetProperty("active").GetBoolean();

        public string Text(string path) => Object(path).GetProperty("text").GetString()!;
    }

    /// <summary>
    /// Any exit code other than the expected one fails the test, so a run that is meant to fail
    /// must name its code. Without prefs or content the argument is left out and the runner's own
    /// default applies.
    /// </summary>
    protected Dump Run(string scene, string[] scripts, int frames = 1, string? prefs = null, string? content = null, int expected = ExitCodes.Ok)
    {
        var actions = new JsonArray();
        foreach (var s in scripts)
        {
            var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ui", "scripts", s + ".json")))!;
            // A JSON node can have only one parent, and adding one that still belongs to its
            // document throws, so each action is cloned.
            foreach (var a in doc["actions"]!.AsArray()) actions.Add(a!.DeepClone());
        }
        string script = Path.Combine(dir, "script.json");
        File.WriteAllText(script, new JsonObject { ["actions"] = actions }.ToJsonString());
        string dump = Path.Combine(dir, "dump.json");
        var args = new List<string> { "run", "--scene", scene, "--script", script, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--dump", dump };
        if (prefs is not null) args.AddRange(["--prefs", prefs]);
        if (content is not null) args.AddRange(["--content", content]);
        var console = new StringWriter();
        int code = HeadlessRunner.Run(LaunchOptions.Parse(args), new KelvaroModule(), console);
        Assert.True(code == expected, $"the run ended with {code}, not {expected}: {console}");
        // The clone does not depend on the parsed document, so the dump stays readable for as long
        // as the test holds it.
        return new Dump(JsonDocument.Parse(File.ReadAllText(dump)).RootElement.Clone());
    }

    /// <summary>
    /// Returns the path for Run. The store is flushed first, because the run reads the file and not
    /// this object. The file name is fixed, so a second call in one test works on the same file.
    /// </summary>
    protected string Prefs(Action<Kelvaro.Engine.Storage.PreferenceStore> fill)
    {
        string path = Path.Combine(dir, "prefs.json");
        var store = Kelvaro.Engine.Storage.PreferenceStore.Open(path, null);
        fill(store);
        store.Flush();
        return path;
    }
}
