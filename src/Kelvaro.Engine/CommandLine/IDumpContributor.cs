using System.Text.Json;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.CommandLine;

/// <summary>Adds fields to the run dump: at the top level, and to the record of each object.</summary>
public interface IDumpContributor
{
    void WriteTop(Utf8JsonWriter writer);

    void WriteObject(SceneObject obj, Utf8JsonWriter writer);
}
