/*
 * Runs the puzzle test scene in process through the headless runner, with a recorded input script,
 * and judges it by the JSON dump written at the end. The dump gives the final state of objects,
 * the sounds with their times and the log. Final states show that the snowman is complete; sound
 * times show the order in which it was built.
 */
using System.Text.Json;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Game.Tests.puzzle;

/// <summary>The puzzle test scene of the real content, played headless with a script that builds its snowman.</summary>
public sealed class PuzzleTestRunTests
{
    [Fact]
    public void The_scripted_run_rolls_the_balls_and_fills_every_placeholder_in_building_order()
    {
        string root = Repository.Root;
        string script = Path.Combine(root, "tests", "Kelvaro.Game.Tests", "puzzle", "fixtures", "BuildSnowman.script.json");
        // A fresh name for each run keeps parallel or repeated runs from reading each other's
        // dump.
        string dump = Path.Combine(Path.GetTempPath(), "kelvaro-puzzle-" + Guid.NewGuid().ToString("N") + ".json");
        var console = new StringWriter();
        try
        {
            var options = LaunchOptions.Parse(["run", "--scene", "dev/PuzzleTest", "--script", script, "--frames", "30",
                "--dump", dump, "--content", Path.Combine(root, "content")]);
            int code = HeadlessRunner.Run(options, new KelvaroModule(), console);
            // The runner's console output becomes the failure message, as a failed run may leave
            // no dump to look at.
            Assert.True(code == ExitCodes.Ok, console.ToString());

            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
            // Single makes a missing path, or one that occurs twice, fail the test.
            JsonElement Obj(string path) => objects.Single(o => o.GetProperty("path").GetString() == path);

            var snowman = Obj("snowman1");
            Assert.True(snowman.GetProperty("allSet").GetBoolean());
            var filled = snowman.GetProperty("placeholders").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetBoolean());
            // The count comes first because Assert.All would also pass on an empty collection.
            Assert.Equal(12, filled.Count);
            Assert.All(filled.Values, Assert.True);
            foreach (var ball in new[] { "ballBig", "ballMedium", "ballSmall" })
                Assert.Equal("Still", Obj("snowman1Parts/" + ball).GetProperty("ballMode").GetString());
            Assert.True(Obj("snowman1/placeholders/smile").GetProperty("active").GetBoolean());

            // every ball grew to its full size by rolling, and chimed once
            var sounds = doc.RootElement.GetProperty("sounds").EnumerateArray().Select(s => s.GetProperty("name").GetString()).ToList();
            // One magic_short for each of the three balls, and below one fairy for each of the
            // twelve placements.
            Assert.Equal(3, sounds.Count(s => s == "magic_short"));
            Assert.Equal(12, sounds.Count(s => s == "fairy"));
            Assert.True(Obj("snowman1Parts/ballBig").GetProperty("scale")[0].GetSingle() >= 2.2f);

            // the parts went on in building order: the three balls' chimes all come before the first placement
            var times = doc.RootElement.GetProperty("sounds").EnumerateArray()
                .Select(s => (Name: s.GetProperty("name").GetString(), Time: s.GetProperty("time").GetDouble())).ToList();
            // Comparing the latest magic_short with the earliest fairy covers all pairs at once:
            // chimes at 2, 4 and 6 seconds pass if the first placement sounds at 7, but not at 5.
            Assert.True(times.Where(t => t.Name == "magic_short").Max(t => t.Time) < times.Where(t => t.Name == "fairy").Min(t => t.Time));
            Assert.DoesNotContain(doc.RootElement.GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() == "error");
        }
        finally
        {
            // The current runtime is shared static state, so it is cleared even when an assertion
            // fails, before other tests run. File.Delete accepts a file that was never written.
            EngineRuntime.ClearCurrent();
            File.Delete(dump);
        }
    }
}
