using System.Text.Json;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// Adds what the screen shows to the run dump: the screen's size in pixels ("screen"), each camera's half height in
/// world units ("orthographicSize"), and the world box of each sprite drawn ("bounds": min x, min y, max x, max y).
/// With the camera's position that is enough to find any object's point on the screen.
/// </summary>
internal sealed class ViewDump : IDumpContributor
{
    private readonly EngineRuntime runtime;

    public ViewDump(EngineRuntime runtime) => this.runtime = runtime;

    public void WriteTop(Utf8JsonWriter writer)
    {
        writer.WriteStartArray("screen");
        writer.WriteNumberValue(runtime.Screen.Width);
        writer.WriteNumberValue(runtime.Screen.Height);
        writer.WriteEndArray();
    }

    public void WriteObject(SceneObject obj, Utf8JsonWriter writer)
    {
        if (obj.GetComponent<Camera>() is { } cam) writer.WriteNumber("orthographicSize", MathF.Round(cam.OrthographicSize, 4));
        if (obj.GetComponent<SpriteRenderer>() is { Enabled: true, Sprite: not null } sr && obj.ActiveInHierarchy)
        {
            var b = sr.Bounds;
            writer.WriteStartArray("bounds");
            writer.WriteNumberValue(MathF.Round(b.Min.X, 3));
            writer.WriteNumberValue(MathF.Round(b.Min.Y, 3));
            writer.WriteNumberValue(MathF.Round(b.Max.X, 3));
            writer.WriteNumberValue(MathF.Round(b.Max.Y, 3));
            writer.WriteEndArray();
        }
    }
}
