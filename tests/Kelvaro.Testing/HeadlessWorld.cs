using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Testing;

/// <summary>A running headless engine that a test drives with injected input, 60 frames per virtual second.</summary>
public abstract class HeadlessWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    protected HeadlessWorld(EngineRuntime runtime, InjectedInput input)
    {
        Runtime = runtime;
        Input = input;
    }

    public EngineRuntime Runtime { get; }

    public InjectedInput Input { get; }

    public Logger Log => Runtime.Log;

    public IEnumerable<string> LogLines => Log.Entries.Select(e => e.Text);

    /// <summary>Runs frames of <paramref name="seconds"/> each; fails the test at the first error of game code.</summary>
    public void Step(int frames = 1, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(seconds);
            if (Runtime.FatalError is { } e) throw new InvalidOperationException("A frame failed: " + e.Message, e);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Runs one frame, and more while a requested scene load is still waiting for the scene's curtain (a fade), so the
    /// next scene is running afterwards. The curtain's wait is capped, and so are the frames this runs.
    /// </summary>
    public void StepThroughLoad()
    {
        Step();
        for (int i = 0; i < SceneDirector.MaxHeldFrames && Runtime.Scenes.PendingLoad is not null; i++) Step();
    }

    public virtual void Dispose()
    {
        Runtime.Shutdown();
        EngineRuntime.ClearCurrent();
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts the scene; <paramref name="what"/> opens the message when that fails.</summary>
    protected static void StartScene(EngineRuntime runtime, string scene, string what)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Start(scene);
        if (runtime.FatalError is { } e) throw new InvalidOperationException(what + e.Message, e);
    }
}
