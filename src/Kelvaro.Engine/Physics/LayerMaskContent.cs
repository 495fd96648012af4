using System.Text.Json;
using Kelvaro.Engine.Content;

namespace Kelvaro.Engine.Physics;

/// <summary>Reads a layer mask from content: a list of layer names, one name, or the bits as a number.</summary>
internal static class LayerMaskContent
{
    public static object Read(JsonElement v, BindContext ctx)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number when v.TryGetInt64(out long n) && n >= int.MinValue && n <= uint.MaxValue:
                return new LayerMask(unchecked((int)n));
            case JsonValueKind.String:
                return new LayerMask(1 << Layer(v.GetString()!, ctx));
            case JsonValueKind.Array:
                int mask = 0;
                foreach (var item in v.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String) throw ctx.Error("expected layer names");
                    mask |= 1 << Layer(item.GetString()!, ctx);
                }
                return new LayerMask(mask);
            default:
                throw ctx.Error("expected a list of layer names or a number");
        }
    }

    private static int Layer(string name, BindContext ctx)
    {
        int i = ctx.Store.Project.LayerIndex(name);
        return i >= 0 ? i : throw ctx.Error($"unknown layer '{name}'");
    }
}
