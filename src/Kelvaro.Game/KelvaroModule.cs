/*
 * Plugs the game into the engine: component types go to the registry, dump writers, a run check
 * and a scene listener to the runtime, and content problems come back as text.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Runtime;

namespace Kelvaro;

/// <summary>The game as the engine sees it: its component types and its own content checks.</summary>
public sealed class KelvaroModule : IGameModule
{
    public void RegisterComponents(ComponentRegistry registry) => GameComponents.Register(registry);

    /// <summary>
    /// Each call adds new instances and another Loaded handler, so attach a runtime once.
    /// </summary>
    public void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.DumpContributors.Add(new LevelDump());
        runtime.DumpContributors.Add(new PuzzleDump());
        runtime.DumpContributors.Add(new HintDump());
        runtime.DumpContributors.Add(new Platform.AdsDump());
        runtime.DumpContributors.Add(new CreatureDump());
        runtime.RunChecks.Add(new LevelClockCheck());
        // Instance is read at each load, not while attaching.
        runtime.Scenes.Loaded += scene => ApplicationService.Instance.FollowLoadedScene(scene.Name);
    }

    public IEnumerable<string> CheckContent(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var problems = GameSounds.Check(content).ToList();
        // Only the problems are kept; the settings read are dropped.
        problems.AddRange(Platform.DesktopAdSettings.Read(content.Project.ConfigValue, _ => "").Problems);
        return problems;
    }
}
