using System.Collections.Concurrent;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Runtime;

/// <summary>
/// One running engine: its services, the running scene and the frame runner. The host that made it
/// makes it current; game code reaches it through the static facades (Time, Input, Log, ...).
/// </summary>
public sealed class EngineRuntime : IErrorSink
{
    private static EngineRuntime? current;
    private readonly ConcurrentQueue<Action> posted = new();

    public EngineRuntime(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Content = options.Content;
        Log = options.Log ?? new Logger();
        Prefs = options.Prefs ?? new PreferenceStore();
        Prefs.UseLog(Log);
        Clock = options.Clock ?? new VirtualClock();
        InputSource = options.Input;
        Platform = options.Platform ?? new RecordingPlatform();
        AudioBackend = options.Audio;
        Headless = options.Headless;
        StopOnError = options.StopOnError;
        Seed = options.Seed;
        DeveloperKeys = options.DeveloperKeys;
        DeveloperOverlays = options.DeveloperOverlays;
        CheckContentNeeds = options.CheckContentNeeds;
        Screen = new ScreenInfo(options.ScreenWidth ?? Content.Project.ScreenWidth, options.ScreenHeight ?? Content.Project.ScreenHeight);
        Time = new TimeState(Content.Project.FixedStep);
        Audio = new AudioSystem(AudioBackend, Time);
        Lifecycle = new Lifecycle(this, () => Time.GameTime);
        Scenes = new SceneDirector(this);
        Runner = new FrameRunner(this);
        UI = new UISystem(this);
        Particles.DrawnByCanvas = ps => ps.GetComponentInParent<Canvas>() is not null; // the canvas draws them in its own space
        Gestures = new GestureInput(this);
        Physics = new PhysicsWorld(Content.Project, PickOrder.Compare);
        ScreenPointResolvers.Add(ColliderScreenPoint.Of);
        DumpContributors.Add(new ViewDump(this));
        Log.Stamp = () => (Time.FrameCount, Time.GameTime);
    }

    /// <summary>The running engine; fails clearly when no host has started one.</summary>
    public static EngineRuntime Current => current ?? throw new InvalidOperationException("No engine is running: a host must create an EngineRuntime and make it current first.");

    public static EngineRuntime? CurrentOrNull => current;

    public ContentStore Content { get; }

    public Logger Log { get; }

    public PreferenceStore Prefs { get; }

    public IClock Clock { get; }

    public IInputSource? InputSource { get; set; }

    public IPlatformServices Platform { get; }

    /// <summary>The sound output the host gave; null means the audio system's own recorder.</summary>
    public IAudioBackend? AudioBackend { get; }

    public bool Headless { get; }

    public bool StopOnError { get; }

    public int Seed { get; }

    /// <summary>Whether the developer keys work (see <see cref="Facades.Input.GetDeveloperKeyDown"/>).</summary>
    public bool DeveloperKeys { get; set; }

    /// <summary>Whether the developers' overlays are asked for (see <see cref="Facades.App.DeveloperOverlays"/>).</summary>
    public bool DeveloperOverlays { get; }

    /// <summary>See <see cref="EngineOptions.CheckContentNeeds"/>.</summary>
    public bool CheckContentNeeds { get; }

    public ScreenInfo Screen { get; }

    public TimeState Time { get; }

    public InputState Input { get; } = new();

    public SceneDirector Scenes { get; }

    public CameraRegistry Cameras { get; } = new();

    public RenderRegistry Renderers { get; } = new();

    public ProcessState Statics { get; } = new();

    public PhysicsWorld Physics { get; }

    public UISystem UI { get; }

    public GestureInput Gestures { get; }

    public AudioSystem Audio { get; }

    public AnimationSystem Animation { get; } = new();

    public ParticleRegistry Particles { get; } = new();

    public FrameRunner Runner { get; }

    /// <summary>Subsystems and the game add their fields to the run dump here.</summary>
    public List<IDumpContributor> DumpContributors { get; } = new();

    /// <summary>What the game checks after every frame of a checked run (the monkey, replays), beside the engine's own checks.</summary>
    public List<IRunCheck> RunChecks { get; } = new();

    /// <summary>
    /// Ways to find an object's point on the screen for scripts (a widget's rect centre, a collider's
    /// centre); the first that answers wins, the object's position is the fallback.
    /// </summary>
    public List<Func<SceneObject, Vector2?>> ScreenPointResolvers { get; } = new();

    internal Lifecycle Lifecycle { get; }

    /// <summary>Whether the window has focus; without it the host stops stepping.</summary>
    public bool HasFocus { get; set; } = true;

    public bool QuitRequested { get; private set; }

    /// <summary>The first failure that ends the run: a content error always, game code errors when <see cref="StopOnError"/>.</summary>
    public Exception? FatalError { get; private set; }

    public void MakeCurrent() => current = this;

    /// <summary>Forgets the current engine (tests and hosts call it when they are done).</summary>
    internal static void ClearCurrent() => current = null;

    /// <summary>Loads the first scene right away and wakes its objects.</summary>
    public void Start(string sceneName)
    {
        MakeCurrent();
        try
        {
            if (!Content.SceneExists(sceneName))
                throw new ContentException(ContentStore.SceneFile(sceneName), null, null, $"there is no scene '{sceneName}'");
            Scenes.LoadNow(sceneName);
        }
        catch (ContentException e)
        {
            Fail(e);
        }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();
        Runner.RunFrame(unscaledDelta);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Ends every press now without what its release would do: no button or toggle is clicked, no overlay button
    /// either, no swipe is raised and polled input sees no button-up. Fingers still get their up event in the next
    /// frame, so whatever they drag is let go. A pointer the host still reports as down is ignored until it is lifted.
    /// Hosts call it when the window loses focus, since the release happens where the game cannot see it.
    /// </summary>
    public void CancelPointers()
    {
        Input.CancelPointers();
        UI.CancelPointers();
        Gestures.CancelPointers();
    }

    /// <summary>
    /// The window gained or lost the focus: without it the host stops stepping, held presses are cancelled (their release
    /// happens where the game cannot see it) and the sound pauses, as a phone pauses a game in the background.
    /// </summary>
    public void SetFocus(bool focused)
    {
        if (!focused) CancelPointers();
        HasFocus = focused;
        Audio.SetSuspended(!focused);
    }

    /// <summary>Runs an action on the main thread at the next frame (for callbacks from other threads).</summary>
    public void Post(Action action) => posted.Enqueue(action);

    internal void RunPosted()
    {
        int n = posted.Count;
        while (n-- > 0 && posted.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { LogException(e, "a posted callback"); }
        }
    }

    /// <summary>Writes preferences and tears the scene down; the host calls it once at exit.</summary>
    public void Shutdown()
    {
        MakeCurrent();
        try
        {
            if (Scenes.ActiveScene is { } s) Lifecycle.Unload(s);
        }
        catch (Exception e)
        {
            LogException(e, "shutdown");
        }
        Prefs.Flush();
    }

    internal void OnSceneUnloaded()
    {
        Cameras.Clear();
        Renderers.Clear();
        Physics.Reset();
        UI.Reset();
        Gestures.Reset();
        Audio.Reset();
        Animation.Reset();
        Particles.Reset();
    }

    internal void Fail(Exception e)
    {
        bool first = FatalError is null;
        FatalError ??= e;
        // the first is the run's end, which the host prints as its one last line
        if (e is ContentException) Log.Write(LogLevel.Error, e.Message, toldByHost: first);
    }

    void IErrorSink.ReportException(Exception e, Component where, string phase)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        string path = where.IsDestroyed || !SceneObject.IsAlive(where.SceneObject) ? where.GetType().Name : where.SceneObject.Path;
        Log.Write(LogLevel.Error, $"{e.GetType().Name} in {where.GetType().Name}.{phase} on '{path}': {e.Message}", e.ToString());
        if (e is ContentException ce) Fail(ce);
        else if (StopOnError) FatalError ??= e;
    }

    void IErrorSink.Warning(string text) => Log.Warning(text);

    internal void LogException(Exception e, string where)
    {
        Log.Write(LogLevel.Error, $"{e.GetType().Name} in {where}: {e.Message}", e.ToString());
        if (StopOnError) FatalError ??= e;
    }
}
