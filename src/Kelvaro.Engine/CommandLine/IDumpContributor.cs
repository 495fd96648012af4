using System.Text.Json;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.CommandLine;

/// <summary>Adds fields to the run dump: at the top level, to the record of each object, or both (each writes nothing
/// unless a contributor has something to add there).</summary>
public interface IDumpContributor
{
    void WriteTop(Utf8JsonWriter writer) { }

    void WriteObject(SceneObject obj, Utf8JsonWriter writer) { }
}
