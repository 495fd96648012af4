using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests.creatures;

/// <summary>
/// The creatures' test scene of the real content, played as <c>kelvaro run --scene dev/Creatures --script S --seed 1</c>
/// does: the scripts under creatures/scripts are joined in order (the story of one run: a bunny comes in from the left,
/// eats the carrot, is crushed by the ice block; a witch is crushed by the icicle; a second bunny eats the mushroom
/// dragged into its way) and the run's dump is read back.
/// </summary>
public sealed class CreaturesRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kelvaro-creatures-" + Guid.NewGuid().ToString("N"));

    public CreaturesRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        EngineRuntime.ClearCurrent();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private sealed record Dump(JsonElement Root, string Text)
    {
        public int Kills => Root.GetProperty("killedEnemies").GetInt32();

        public List<string> Sounds => Root.GetProperty("sounds").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToList();

        public List<string> Log => Root.GetProperty("log").EnumerateArray().Select(s => s.GetProperty("text").GetString()!).ToList();

        public List<JsonElement> Named(string name) =>
            Root.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("name").GetString() == name).ToList();

        public JsonElement Object(string path) =>
            Root.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

        public static float X(JsonElement o) => o.GetProperty("position")[0].GetSingle();
    }

    private Dump Run(params string[] scripts)
    {
        var actions = new JsonArray();
        foreach (var s in scripts)
        {
            var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "creatures", "scripts", s + ".json")))!;
            foreach (var a in doc["actions"]!.AsArray()) actions.Add(a!.DeepClone());
        }
        string script = Path.Combine(dir, "script.json");
        File.WriteAllText(script, new JsonObject { ["actions"] = actions }.ToJsonString());
        string dump = Path.Combine(dir, "dump.json");
        var console = new StringWriter();
        int code = HeadlessRunner.Run(LaunchOptions.Parse(["run", "--scene", "dev/Creatures", "--script", script, "--frames", "1", "--dump", dump, "--seed", "1",
            "--content", Path.Combine(Repository.Root, "content")]), new KelvaroModule(), console);
        Assert.True(code == ExitCodes.Ok, $"the run failed ({code}): {console}");
        string text = File.ReadAllText(dump);
        return new Dump(JsonDocument.Parse(text).RootElement.Clone(), text);
    }

    [Fact]
    public void A_bunny_spawned_left_of_the_view_lights_the_left_danger_marker()
    {
        var d = Run("danger");
        var bunny = Assert.Single(d.Named("bunny(Clone)"));
        float marker = Dump.X(d.Object("Main Camera/dangerL"));
        Assert.True(Dump.X(bunny) < marker, $"the bunny at {Dump.X(bunny)} is not beyond the marker at {marker}");
        Assert.True(d.Object("Main Camera/dangerL").GetProperty("active").GetBoolean());
        Assert.False(d.Object("Main Camera/dangerR").GetProperty("active").GetBoolean());
        Assert.Contains("Create EntityBase! bunny", d.Log);
    }

    [Fact]
    public void The_bunny_eats_the_carrot_and_is_crushed_by_the_ice_block_dropped_on_it()
    {
        var d = Run("danger", "carrot", "crush");
        Assert.Empty(d.Named("carrot"));
        Assert.Contains("carrot TriggerEnter2DEvent bunny(Clone)", d.Log);
        Assert.Contains("Die carrot", d.Log);
        Assert.Equal(1, d.Sounds.Count(s => s == "eat_chip"));

        Assert.Equal(1, d.Kills);
        Assert.Contains("Die bunny(Clone)", d.Log);
        Assert.Equal(1, d.Sounds.Count(s => s == "bunny_die"));
        Assert.Single(d.Named("bunnyGhost(Clone)"));
        Assert.Empty(d.Named("explosionPoison(Clone)")); // a crushed bunny leaves no puff
        // the block came down on it and then on the ground: it wore, and is still whole
        var block = d.Object("iceBlock");
        Assert.InRange(block.GetProperty("wear").GetInt32(), 1, 2);
        Assert.Contains("stone1", d.Sounds);
    }

    [Fact]
    public void The_icicle_tapped_three_times_falls_on_the_witch_below_and_is_replaced()
    {
        var d = Run("danger", "carrot", "crush", "icicle");
        Assert.Equal(2, d.Kills);
        Assert.Contains("Die witch(Clone)", d.Log);
        Assert.Single(d.Named("witchGhostWalk(Clone)")); // crushed: the walking ghost
        Assert.Empty(d.Named("witchGhost(Clone)"));
        Assert.Equal(1, d.Sounds.Count(s => s == "icicle_fall"));
        var icicles = d.Named("icicle(Clone)");
        Assert.Equal(2, icicles.Count); // the fallen one shrinking away, and its replacement growing on the branch
        Assert.Single(icicles, i => i.GetProperty("falling").GetBoolean() && i.GetProperty("stage").GetInt32() == 3);
        Assert.Single(icicles, i => !i.GetProperty("falling").GetBoolean() && i.GetProperty("stage").GetInt32() == 0);
        Assert.Equal(1, d.Object("icicleTree/icicleSpawner").GetProperty("autoCreated").GetInt32()); // a replacement is not counted
        // the witch came into view and is gone: her marker is off; the second bunny still waits beyond the left edge
        Assert.False(d.Object("Main Camera/dangerR").GetProperty("active").GetBoolean());
        Assert.True(d.Object("Main Camera/dangerL").GetProperty("active").GetBoolean());
    }

    [Fact]
    public void A_mushroom_dragged_into_the_second_bunnys_way_poisons_it_uncounted_and_the_same_seed_plays_the_same_run()
    {
        var d = Run("danger", "carrot", "crush", "icicle", "mushroom");
        Assert.Contains("enemy OnTriggerEnter2D!  other = mushroom(Clone)", d.Log);
        Assert.Single(d.Log, l => l == "Mushroom Destroy");
        Assert.Equal(2, d.Log.Count(l => l == "Die bunny(Clone)"));
        Assert.Equal(2, d.Kills); // poison is not a kill
        Assert.Equal(2, d.Sounds.Count(s => s == "eat_chip"));
        Assert.Single(d.Named("bunnyGhost(Clone)"));
        Assert.Empty(d.Named("bunny(Clone)"));
        // its spawner grew a new one where the first stood
        var mushroom = Assert.Single(d.Named("mushroom(Clone)"));
        Assert.Equal(-1f, Dump.X(mushroom), 2);
        Assert.False(mushroom.GetProperty("locked").GetBoolean());
        Assert.DoesNotContain(d.Root.GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() == "error");
        Assert.False(d.Object("Main Camera/dangerL").GetProperty("active").GetBoolean());

        Assert.Equal(d.Text, Run("danger", "carrot", "crush", "icicle", "mushroom").Text);
    }

    [Fact]
    public void The_level_hears_which_bunny_ate_the_carrot()
    {
        using var w = ContentWorld.Start("dev/Creatures");
        w.Step();
        SceneObject? eater = null;
        GameManager.Instance!.carrotEaten += (s, e) => eater = e.Value;
        w.StepSeconds(8);
        Assert.NotNull(eater);
        Assert.Equal("bunny(Clone)", eater.Name);
        // it turned to the player and chews
        Assert.Contains(eater.GetComponent<Kelvaro.Engine.Animation.Animator>()!.GetCurrentStateName(0), new[] { "turn", "chew" });
        Assert.Equal(1, w.Count("eat_chip"));
    }
}
