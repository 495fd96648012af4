using System.Numerics;
using System.Text.Json;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;

namespace Kelvaro.AutoPlayer;

/// <summary>
/// One headless run of a scene, as <c>kelvaro run</c> plays it: 60 frames per virtual second, input injected the way a
/// script injects it, and the run's dump as the only view of the game. The engine keeps one current runtime per process,
/// so sessions of one process run one after the other.
/// </summary>
internal sealed class Session : IDisposable
{
    public const float FrameSeconds = HeadlessRunner.FrameSeconds;

    /// <summary>The stored setting the game reads its difficulty from, as the settings form writes it.</summary>
    public const string DifficultyKey = "DifficultyLevel";

    private readonly MemoryStream dumpBuffer = new();

    public Session(string scene, int seed, int difficulty, string? contentDir = null)
    {
        Scene = scene;
        Seed = seed;
        // each run reads the content afresh, so nothing one run changed can reach the next
        var content = Boot.OpenContent(Boot.FindContentDirectory(contentDir), new KelvaroModule());
        var options = LaunchOptions.Parse(["run", "--scene", scene, "--frames", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        var log = Boot.CreateLogger(null, TextWriter.Null);
        var prefs = new PreferenceStore();
        prefs.SetInt(DifficultyKey, difficulty);
        Input = new InjectedInput();
        Runtime = Boot.CreateRuntime(options, content, log, prefs, new KelvaroModule(), new Boot.Services(new VirtualClock(), Input, StopOnError: true));
        Runtime.Start(scene);
    }

    /// <summary>The scene asked for (the dump names none when it did not load).</summary>
    public string Scene { get; }

    /// <summary>The run's seed: the game's and the player's own random source start from it.</summary>
    public int Seed { get; }

    public EngineRuntime Runtime { get; }

    public InjectedInput Input { get; }

    /// <summary>Why the run cannot go on: a content error, or an error in the game's code.</summary>
    public string? Failure => Runtime.FatalError is { } e ? $"{e.GetType().Name}: {e.Message}" : Runtime.Scenes.FailedLoad?.Message;

    public long FrameCount => Runtime.Time.FrameCount;

    /// <summary>Seconds of the run so far (unscaled frames).</summary>
    public float Seconds => Runtime.Time.FrameCount * FrameSeconds;

    /// <summary>Where finger 0 was held down, frame by frame: the record of every press the run received.</summary>
    public List<(long Frame, Vector2 At)> Presses { get; } = new();

    public void Frame()
    {
        if (Input.PointerPosition(0) is { } at) Presses.Add((FrameCount, at));
        Runtime.Frame(FrameSeconds);
    }

    /// <summary>The dump of this moment, read back as a <see cref="Sight"/>.</summary>
    public Sight Look()
    {
        dumpBuffer.SetLength(0);
        using (var w = new Utf8JsonWriter(dumpBuffer)) RunDump.WriteTo(Runtime, w, Failure);
        return Sight.Parse(dumpBuffer.GetBuffer().AsMemory(0, (int)dumpBuffer.Length));
    }

    public void WriteDump(string path) => RunDump.Write(Runtime, path, Failure);

    public void Dispose()
    {
        Runtime.Shutdown();
        dumpBuffer.Dispose();
    }
}
