using Kelvaro.Engine.Content;
using Kelvaro.Engine.Content.Json;

namespace Kelvaro.Engine.Physics;

/// <summary>Reads a layer mask from content: a list of layer names, one name, or the bits as a number.</summary>
internal static class LayerMaskContent
{
    public static object Read(JsonCursor v, ProjectSettings project)
    {
        if (v.IsNumber) return new LayerMask(unchecked((int)v.Long(int.MinValue, uint.MaxValue)));
        if (v.IsString) return new LayerMask(1 << Layer(v, project));
        if (!v.IsArray) throw v.Error("expected a list of layer names or a number");
        int mask = 0;
        foreach (var item in v.Items()) mask |= 1 << Layer(item, project);
        return new LayerMask(mask);
    }

    private static int Layer(JsonCursor name, ProjectSettings project)
    {
        string s = name.String();
        int i = project.LayerIndex(s);
        return i >= 0 ? i : throw name.Error($"unknown layer '{s}'");
    }
}
