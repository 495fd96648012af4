using BenchmarkDotNet.Attributes;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Bench.Levels;

/// <summary>
/// The real levels, headless, as a window steps them: one steady frame of a level that has settled (run for two minutes:
/// its creatures have come and stopped and nothing spawns; frames that spawn or kill a creature allocate what they
/// build), and a reload of the level (the scene load at the end of a frame: the old objects destroyed, the new ones
/// built and started). A steady frame is meant to allocate nothing; a reload only the objects it builds.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBench
{
    private const int SettleFrames = 2 * 60 * 60;

    private EngineRuntime rt = null!;

    [Params("Scene1", "Scene4")]
    public string Scene { get; set; } = "Scene1";

    [GlobalSetup]
    public void Setup()
    {
        var module = new KelvaroModule();
        var content = Boot.OpenContent(Boot.FindContentDirectory(null), module);
        rt = new EngineRuntime(new EngineOptions
        {
            Content = content, Prefs = new PreferenceStore(), Clock = new VirtualClock(), Input = new InjectedInput(),
            Audio = new SilentAudioBackend(), ScreenWidth = 1280, ScreenHeight = 720,
        });
        module.Attach(rt);
        rt.Start(Scene);
        for (int i = 0; i < SettleFrames; i++) rt.Frame(1f / 60f);
        if (rt.FatalError is { } e) throw new InvalidOperationException("the level failed: " + e.Message, e);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        rt.Shutdown();
        EngineRuntime.ClearCurrent();
    }

    [Benchmark]
    public void SteadyFrame() => rt.Frame(1f / 60f);

    [Benchmark]
    public void Reload()
    {
        rt.Scenes.Load(Scene);
        rt.Frame(1f / 60f);
    }
}
