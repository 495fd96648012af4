using System.Text.Json;
using Kelvaro.Engine.CommandLine;

namespace Kelvaro;

/// <summary>Adds the game's pause flag and, while a level runs, its clock and progress ("level") to the run dump.</summary>
public sealed class LevelDump : IDumpContributor
{
    public void WriteTop(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteBoolean("gamePaused", ApplicationService.Instance.GamePaused);
        var gm = GameManager.Instance;
        if (!Component.IsAlive(gm) || gm.Statistics is not { } stats) return;
        writer.WriteStartObject("level");
        writer.WriteNumber("timeLeft", Math.Round(stats.TimeLeft, 4));
        writer.WriteNumber("originalTimeLeft", stats.OrginalTimeLeft);
        writer.WriteNumber("timeSpend", Math.Round(stats.TimeSpend, 4));
        writer.WriteNumber("percentJobDone", stats.PercentJobDone);
        writer.WriteNumber("donePuzzles", gm.DonePuzzlesCount);
        writer.WriteNumber("allPuzzles", gm.AllPuzzlesCount);
        writer.WriteEndObject();
    }
}
