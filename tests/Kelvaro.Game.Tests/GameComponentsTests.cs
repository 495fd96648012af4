using System.Text.Json.Nodes;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Game.Tests;

public sealed class GameComponentsTests
{
    /// <summary>
    /// <c>kelvaro check</c> builds scenes with no engine running; a component that reached for the engine (a stopwatch, the
    /// clock, the preferences) while it was made would stop the check. One scene holds every type content may name, each
    /// alone on its object, so all the check may say is what each component declares it needs and does not find there.
    /// </summary>
    [Fact]
    public void The_check_builds_a_scene_holding_every_component_type_with_no_engine_running()
    {
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        GameComponents.Register(registry);
        var objects = new JsonArray();
        foreach (string name in registry.Names.Order(StringComparer.Ordinal))
            objects.Add(new JsonObject { ["name"] = "with " + name, ["components"] = new JsonArray(new JsonObject { ["type"] = name }) });
        Assert.Contains("Flicker", registry.Names);
        using var content = new TestContent(new Dictionary<string, string>
        {
            ["scenes/Empty.json"] = new JsonObject { ["objects"] = objects }.ToJsonString(),
            ["prefabs/every.json"] = new JsonObject { ["name"] = "every", ["children"] = objects.DeepClone() }.ToJsonString(),
        });
        EngineRuntime.ClearCurrent();

        var problems = ContentChecker.Check(content.Root, new TestContent.Module(GameComponents.Register), out int files);

        Assert.All(problems, p =>
        {
            var m = System.Text.RegularExpressions.Regex.Match(p, @"^(scenes/Empty|prefabs/every)\.json: object '(every/)?with (\w+)', field '(\w+)': (.*)$");
            Assert.True(m.Success, p);
            Assert.Equal(m.Groups[3].Value, m.Groups[4].Value);
            Assert.True(registry.TryGet(m.Groups[3].Value, out var type));
            Assert.Contains(registry.Needs(type), n => n.Missing() == m.Groups[5].Value);
        });
        Assert.Contains(problems, p => p.StartsWith("scenes/Empty.json: object 'with LevelFinishedForm', field 'LevelFinishedForm': has no child 'ParticleStars'", StringComparison.Ordinal));
        Assert.Equal(1 + 3 + 1, files);
    }
}
