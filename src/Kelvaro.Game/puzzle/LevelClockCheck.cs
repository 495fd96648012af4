using System.Globalization;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Runtime;

namespace Kelvaro;

/// <summary>
/// The level clock in a checked run (the monkey, replays): its time left is the limit less the scaled time the level
/// ran while neither paused nor won, however long the level is played. A frame in which the pause or the won state
/// changed may have counted or not, as the change came before or after the clock's own step in that frame; and the
/// clock may stray from the exact sum by the rounding of its float steps, and no more.
/// </summary>
internal sealed class LevelClockCheck : IRunCheck
{
    private GameManager? level;
    private double least; // the time left, as little as it may be
    private double most;  // and as much
    private bool stopped; // paused, won or switched off at the end of the last frame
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
            (level, least, most, stopped, counted, ran) = (gm, stats.TimeLeft, stats.TimeLeft, stoppedNow, 0, 0);
            return null;
        }
        double dt = runtime.Time.DeltaTime;
        if (!stopped && !stoppedNow)
        {
            (least, most, ran) = (least - dt, most - dt, ran + dt);
            counted++;
        }
        else if (stopped != stoppedNow)
        {
            least -= dt;
            counted++;
        }
        stopped = stoppedNow;
        (least, most) = (Math.Max(least, 0), Math.Max(most, 0));
        float limit = stats.OrginalTimeLeft;
        double rounding = counted * (MathF.BitIncrement(limit) - limit) / 2 + 1e-6;
        if (stats.TimeLeft >= least - rounding && stats.TimeLeft <= most + rounding) return null;
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv, $"the level clock of '{gm.SceneObject.Scene?.Name}' shows {stats.TimeLeft:0.####} s left, where the limit of {limit} s less the {ran:0.####} s it ran leave ")
            + (least == most ? string.Create(inv, $"{least:0.####} s") : string.Create(inv, $"{least:0.####} to {most:0.####} s"));
    }
}
