using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.InputSystem;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Storage;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Replays;

/// <summary>
/// A session played without a window, frame by frame, from <see cref="ReplayFrame"/>s: what a replay reads from its
/// file and what the monkey makes up as it goes. Each frame applies what happened to the window before it (a restart
/// after the game quit, focus changes, the size, the wall clock) and then runs with its time and input, as a played
/// window does. The wall clock moves only by the frames' amounts, so a session plays the same every time.
/// </summary>
public sealed class HeadlessSession
{
    private readonly ContentStore content;
    private readonly IGameModule game;
    private readonly Func<PreferenceStore?, PreferenceStore> openPrefs;
    private readonly FrameInput input = new();
    private readonly SteppedClock clock;

    /// <param name="openPrefs">The preferences of a start: given null at the first, and the last run's store after the game quit and started again.</param>
    public HeadlessSession(ContentStore content, IGameModule game, Logger log, ReplayHeader start, Func<PreferenceStore?, PreferenceStore> openPrefs)
    {
        this.content = content ?? throw new ArgumentNullException(nameof(content));
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        Start = start ?? throw new ArgumentNullException(nameof(start));
        this.openPrefs = openPrefs ?? throw new ArgumentNullException(nameof(openPrefs));
        clock = new SteppedClock(start.ClockStart);
        Runtime = Launch(null);
    }

    public ReplayHeader Start { get; }

    public Logger Log { get; }

    /// <summary>The running engine (a new one after each restart).</summary>
    public EngineRuntime Runtime { get; private set; }

    /// <summary>Frames run so far, over every start.</summary>
    public long Frames { get; private set; }

    /// <summary>How often the game quit and was started again.</summary>
    public int Restarts { get; private set; }

    /// <summary>Raised with each new engine, before its first scene loads (checks attach to it here).</summary>
    public event Action<EngineRuntime>? Launched;

    /// <summary>Loads the first scene; call once, after subscribing to <see cref="Launched"/>.</summary>
    public void Begin()
    {
        Launched?.Invoke(Runtime);
        Runtime.Start(Start.Scene);
    }

    /// <summary>Runs one frame as recorded.</summary>
    public void Step(ReplayFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.Restart) Relaunch();
        var rt = Runtime;
        foreach (bool focused in frame.Focus) rt.SetFocus(focused);
        rt.Screen.Resize(frame.Width, frame.Height);
        clock.Advance(frame.Clock);
        input.Frame = frame;
        try
        {
            rt.Frame(frame.Delta);
        }
        finally
        {
            input.Frame = null;
        }
        Frames++;
    }

    /// <summary>Writes the preferences and tears the scene down.</summary>
    public void End() => Runtime.Shutdown();

    /// <summary>The game quit and the player starts it again: a new engine on the preferences the last one left.</summary>
    private void Relaunch()
    {
        var old = Runtime;
        old.Shutdown();
        Restarts++;
        Runtime = Launch(old.Prefs);
        Launched?.Invoke(Runtime);
        Runtime.Start(Start.Scene);
    }

    private EngineRuntime Launch(PreferenceStore? before)
    {
        var rt = Boot.CreateRuntime(new EngineOptions
        {
            Content = content,
            Log = Log,
            Prefs = openPrefs(before),
            Clock = clock,
            Input = input,
            ScreenWidth = Start.Width,
            ScreenHeight = Start.Height,
            Headless = true,
            Seed = Start.Seed,
            DeveloperKeys = Start.DeveloperKeys,
            DeveloperOverlays = Start.DeveloperOverlays,
            CheckContentNeeds = true,
        }, game);
        return rt;
    }

    /// <summary>Preferences held in memory, holding what <paramref name="values"/> holds.</summary>
    public static PreferenceStore PrefsOf(IReadOnlyDictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var store = new PreferenceStore();
        foreach (var (k, v) in values)
        {
            switch (v)
            {
                case int i: store.SetInt(k, i); break;
                case float f: store.SetFloat(k, f); break;
                case string s: store.SetString(k, s); break;
            }
        }
        return store;
    }

    /// <summary>Hands each frame its recorded input.</summary>
    private sealed class FrameInput : IInputSource
    {
        public ReplayFrame? Frame { get; set; }

        public void Poll(RawInput into) => Frame?.FillInput(into);
    }
}
