using System.Globalization;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Runtime;

namespace Kelvaro;

/// <summary>
/// The level clock in a checked run (the monkey, replays): its time left is the limit less the scaled time the level
/// ran while neither paused nor won, however long the level is played. A frame in which the pause or the won state
/// changed counted or not, as the change came before or after the clock's own step in that frame: the clock must show
/// one of the two. It may stray from the exact sum by the rounding of its float steps, and no more.
/// </summary>
internal sealed class LevelClockCheck : IRunCheck
{
    private GameManager? level;
    private double expected; // the time left, summed exactly
    private bool stopped;    // paused, won or switched off at the end of the last frame
    private long counted;
    private double ran;

    public string? AfterFrame(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var gm = GameManager.Instance;
        if (!Component.IsAlive(gm) || gm.Statistics is not { } stats)
        {
            level = null;
            return null;
        }
        bool stoppedNow = gm.LevelWon || ApplicationService.Instance.GamePaused || !gm.IsActiveAndEnabled;
        if (!ReferenceEquals(gm, level))
        {
            (level, expected, stopped, counted, ran) = (gm, stats.TimeLeft, stoppedNow, 0, 0);
            return null;
        }
        double dt = runtime.Time.DeltaTime;
        bool either = stopped != stoppedNow;
        bool ranNow = !stopped && !stoppedNow;
        stopped = stoppedNow;
        if (ranNow || either) counted++;
        float limit = stats.OrginalTimeLeft;
        double rounding = counted * (MathF.BitIncrement(limit) - limit) / 2 + 1e-6;
        double ifRan = Math.Max(expected - dt, 0);
        if (ranNow || (either && Math.Abs(stats.TimeLeft - ifRan) <= rounding))
        {
            expected = ifRan;
            ran += dt;
        }
        if (Math.Abs(stats.TimeLeft - expected) <= rounding) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"the level clock of '{gm.SceneObject.Scene?.Name}' shows {stats.TimeLeft:0.####} s left, where the limit of {limit} s less the {ran:0.####} s it ran leave {expected:0.####} s");
    }
}
