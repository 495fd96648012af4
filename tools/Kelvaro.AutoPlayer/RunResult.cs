using System.Globalization;

namespace Kelvaro.AutoPlayer;

internal enum Outcome
{
    Won,
    Lost,
    Error,
}

/// <summary>How one run of a level ended, as the player saw it.</summary>
internal sealed record RunResult(
    string Scene,
    int Seed,
    string Difficulty,
    bool Idle,
    Outcome Outcome,
    float TimeLeft,
    float TimeLimit,
    int Actions,
    int Kills,
    string? Reason)
{
    public float PercentLeft => TimeLimit > 0 ? 100f * TimeLeft / TimeLimit : 0f;

    /// <summary>A playing run is meant to win; an idle one to lose when the time runs out.</summary>
    public bool AsExpected => Idle ? Outcome == Outcome.Lost && TimeLeft <= 0 : Outcome == Outcome.Won;

    public string Line()
    {
        var c = CultureInfo.InvariantCulture;
        string what = Outcome switch { Outcome.Won => "won", Outcome.Lost => "lost", _ => "error" };
        string line = string.Format(c, "{0,-8} seed {1,-3} {2,-7} {3,-5} time left {4,6:0.0} s of {5,3:0} ({6,3:0} %)  actions {7,4}  kills {8,2}",
            Scene, Seed, Difficulty, what, TimeLeft, TimeLimit, PercentLeft, Actions, Kills);
        if (Idle) line += "  idle";
        if (Reason is not null) line += "  (" + Reason + ")";
        return line;
    }
}
