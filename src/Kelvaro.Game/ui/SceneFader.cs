using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.UI;

namespace Kelvaro.GUI;

/// <summary>
/// The curtain between scenes: a veil over the whole screen, on a canvas above everything the scene shows. When a load
/// is asked for, the veil fades in over <see cref="OutSeconds"/> (or <see cref="OutFrames"/> frames, whichever is
/// sooner) while the load waits; the next scene's veil starts closed and fades away over <see cref="InSeconds"/>.
/// While it shows it catches every press and nothing takes the back key, so a second click or key during the change
/// does nothing. Times are unscaled: a pausing form may have stopped the game's time.
/// </summary>
public sealed class SceneFader : Behaviour, ISceneCurtain
{
    public const float OutSeconds = 0.1f;

    public const int OutFrames = 6;

    public const float InSeconds = 0.3f;

    private enum Phase
    {
        Clear,
        Closing,
        Opening,
    }

    private CanvasGroup? veil;
    private Phase phase;
    private float seconds;
    private int frames;

    public static SceneFader? Instance
    {
        get => InstanceSlot<SceneFader>.Get();
        private set => InstanceSlot<SceneFader>.Set(value);
    }

    /// <summary>The screen is changing: the veil shows, on its way in or out.</summary>
    public static bool Busy => Instance is { } f && Component.IsAlive(f) && f.phase != Phase.Clear;

    /// <summary>How much the veil covers now, 0 to 1.</summary>
    public float Cover => veil?.Alpha ?? 0f;

    protected override void Awake()
    {
        Instance = this;
        veil = GetComponentInChildren<CanvasGroup>(includeInactive: true);
        EngineRuntime.Current.Scenes.Curtain = this;
        var shared = ProcessState.Of(() => new Shared());
        // the previous scene closed its veil in this very frame, just before this scene was built
        phase = shared.ClosedInFrame == Time.FrameCount ? Phase.Opening : Phase.Clear;
        SetCover(phase == Phase.Opening ? 1f : 0f);
    }

    public bool ReadyToLoad(string scene)
    {
        if (!IsActiveAndEnabled || veil is null) return true;
        if (phase != Phase.Closing)
        {
            phase = Phase.Closing;
            seconds = 0;
            frames = 0;
            SetCover(Math.Max(Cover, 0.01f)); // catches presses from now on
            return false;
        }
        if (Cover < 1f) return false;
        ProcessState.Of(() => new Shared()).ClosedInFrame = Time.FrameCount;
        return true;
    }

    protected override void Update()
    {
        if (phase == Phase.Clear) return;
        seconds += Ease.FrameSeconds;
        if (phase == Phase.Closing)
        {
            frames++;
            SetCover(Math.Max(Cover, Math.Max(seconds / OutSeconds, (float)frames / OutFrames)));
            return;
        }
        float t = seconds / InSeconds;
        SetCover(1f - Ease.InOut(t));
        if (t >= 1f) phase = Phase.Clear;
    }

    private void SetCover(float alpha)
    {
        if (veil is null) return;
        veil.Alpha = Math.Clamp(alpha, 0f, 1f);
    }

    private sealed class Shared
    {
        public long ClosedInFrame = -1;
    }
}
