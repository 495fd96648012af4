using System.Text.Json;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>Adds the UI to the run dump: the string of every text, and whether each canvas shows.</summary>
internal sealed class UiDump : IDumpContributor
{
    public void WriteObject(SceneObject obj, Utf8JsonWriter writer)
    {
        if (obj.GetComponent<Text>() is { } text) writer.WriteString("text", text.Content ?? "");
        if (obj.GetComponent<Canvas>() is { } canvas)
            writer.WriteBoolean("visible", obj.ActiveInHierarchy && canvas.Enabled && GroupAlpha(obj) > 0f);
    }

    /// <summary>The product of the enabled canvas groups on the object and above it.</summary>
    internal static float GroupAlpha(SceneObject obj)
    {
        float alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is CanvasGroup { Enabled: true } g) alpha *= g.Alpha;
        }
        return alpha;
    }
}
