using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Runtime;

/// <summary>
/// The runtime's scene loader: loads scenes by name or build index; a load asked for during a frame happens
/// at its end, or a few frames later while the scene's <see cref="Curtain"/> closes. Game code goes through the
/// <see cref="Facades.SceneManager"/> facade.
/// </summary>
public sealed class SceneDirector
{
    private readonly EngineRuntime runtime;
    private string? requested;
    private int heldFrames;

    /// <summary>The most frames a curtain can hold a requested load back.</summary>
    public const int MaxHeldFrames = 8;

    internal SceneDirector(EngineRuntime runtime) => this.runtime = runtime;

    public Scene? ActiveScene { get; private set; }

    public string ActiveName => ActiveScene?.Name ?? "";

    public int ActiveBuildIndex => ActiveScene?.BuildIndex ?? -1;

    public int BuildCount => runtime.Content.Project.Scenes.Count;

    public string? PendingLoad => requested;

    /// <summary>The first load asked for that could not be done, or null; a headless run ends non-zero on it.</summary>
    public SceneLoadFailure? FailedLoad { get; private set; }

    /// <summary>The running scene's curtain, if it has one; every load forgets it (the next scene brings its own).</summary>
    public ISceneCurtain? Curtain { get; set; }

    /// <summary>Raised after a scene has been loaded and its objects have woken.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Asks for a load at the end of the frame; false (with one error line) when there is no such scene.</summary>
    public bool Load(string name)
    {
        if (!runtime.Content.SceneExists(name))
            return Refuse($"Scene '{name}' cannot be loaded: there is no {ContentStore.SceneFile(name)} in the content folder.",
                runtime.Content.Project.BuildIndexOf(name) >= 0);
        requested = name;
        return true;
    }

    public bool Load(int buildIndex)
    {
        var scenes = runtime.Content.Project.Scenes;
        if (buildIndex < 0 || buildIndex >= scenes.Count)
            return Refuse($"Scene {buildIndex} cannot be loaded: the build list has {scenes.Count} scenes.", false);
        return Load(scenes[buildIndex]);
    }

    private bool Refuse(string message, bool contentError)
    {
        runtime.Log.Error(message);
        FailedLoad ??= new SceneLoadFailure(message, contentError);
        return false;
    }

    /// <summary>Runs a requested load; called by the frame runner at the very end of a frame.</summary>
    internal void ApplyPendingLoad()
    {
        if (requested is null) return;
        if (CurtainHolds(requested))
        {
            heldFrames++;
            return;
        }
        string name = requested;
        requested = null;
        heldFrames = 0;
        LoadNow(name);
    }

    private bool CurtainHolds(string scene)
    {
        if (Curtain is not { } curtain || heldFrames >= MaxHeldFrames) return false;
        try
        {
            return !curtain.ReadyToLoad(scene);
        }
        catch (Exception e)
        {
            runtime.LogException(e, "the scene's curtain");
            return false;
        }
    }

    /// <summary>Destroys the current scene and builds the named one at once.</summary>
    internal void LoadNow(string name)
    {
        List<SceneObject> roots = runtime.Content.BuildScene(name); // a content error leaves the old scene alone
        if (runtime.CheckContentNeeds && CommandLine.ContentRules.Problems(runtime.Content, ContentStore.SceneFile(name), name, roots) is [var first, ..])
            throw first;
        if (ActiveScene is { } old)
        {
            runtime.Lifecycle.Unload(old);
            runtime.OnSceneUnloaded();
        }
        Curtain = null;
        var scene = new Scene(name, runtime.Content.Project.BuildIndexOf(name), runtime.Lifecycle);
        ActiveScene = scene;
        runtime.Lifecycle.PlaceRoots(roots, scene);
        Loaded?.Invoke(scene);
    }
}
