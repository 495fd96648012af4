using System.Text.Json;
using Kelvaro.Engine.CommandLine;

namespace Kelvaro;

/// <summary>Adds the puzzle to the run dump: each snowman's filled placeholders and completion, each ball's mode.</summary>
internal sealed class PuzzleDump : IDumpContributor
{
    public void WriteObject(SceneObject obj, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(writer);
        if (obj.GetComponent<Snowman>() is { } snowman)
        {
            writer.WriteBoolean("allSet", snowman.allSet);
            writer.WriteStartObject("placeholders");
            foreach (var (name, filled) in snowman.State) writer.WriteBoolean(name, filled);
            writer.WriteEndObject();
        }
        if (obj.GetComponent<Ball>() is { } ball) writer.WriteString("ballMode", ball.CurrentMode.ToString());
    }
}
