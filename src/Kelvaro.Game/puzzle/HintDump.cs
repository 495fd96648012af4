using System.Text.Json;
using Commons.Effects;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.UI;

namespace Kelvaro;

/// <summary>Adds the hint panel to the run dump: on the tutorial's object, whether the panel fades and how far its line has.</summary>
internal sealed class HintDump : IDumpContributor
{
    public void WriteObject(SceneObject obj, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(writer);
        if (obj.GetComponent<Tutorial>() is null) return;
        writer.WriteStartObject("hint");
        writer.WriteBoolean("fading", obj.GetComponentsInChildren<AlphaChanger>(includeInactive: true).Exists(f => f.Active));
        var line = Commons.SceneObjectExtensions.GetChildByName(obj, "description")?.GetComponent<Text>();
        writer.WriteNumber("alpha", MathF.Round(line?.Color.A ?? 0, 3));
        writer.WriteEndObject();
    }
}
