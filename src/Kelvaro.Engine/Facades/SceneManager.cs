using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Facades;

/// <summary>
/// Scene loading as game code asks for it; loads happen at the end of the frame. The runtime's
/// <see cref="Runtime.SceneDirector"/> does the work.
/// </summary>
public static class SceneManager
{
    /// <summary>Asks for the load; false when there is no such scene (the log has one error line saying so).</summary>
    public static bool LoadScene(string name) => EngineRuntime.Current.Scenes.Load(name);

    public static bool LoadScene(int buildIndex) => EngineRuntime.Current.Scenes.Load(buildIndex);

    public static string ActiveSceneName => EngineRuntime.Current.Scenes.ActiveName;

    /// <summary>The running scene's index in the build list, -1 for a scene outside it.</summary>
    public static int ActiveSceneBuildIndex => EngineRuntime.Current.Scenes.ActiveBuildIndex;

    public static int SceneCountInBuildSettings => EngineRuntime.Current.Scenes.BuildCount;
}
