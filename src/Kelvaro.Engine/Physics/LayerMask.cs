using Kelvaro.Engine.Runtime;

namespace Kelvaro.Engine.Physics;

/// <summary>A set of layers as bits (bit i = layer i). Content gives it as a list of layer names or a number.</summary>
public readonly record struct LayerMask(int Value)
{
    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer >= 0 && layer < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The index of the named layer of the project, or -1.</summary>
    public static int NameToLayer(string name) =>
        EngineRuntime.CurrentOrNull?.Content.Project.LayerIndex(name) ?? -1;

    /// <summary>The name of the layer, or "" for an unnamed one.</summary>
    public static string LayerToName(int layer) =>
        EngineRuntime.CurrentOrNull?.Content.Project.LayerName(layer) ?? "";

    /// <summary>The mask of the named layers; names the project does not have add nothing.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int i = NameToLayer(name);
            if (i >= 0) mask |= 1 << i;
        }
        return new LayerMask(mask);
    }

    public override string ToString() => $"LayerMask({Value})";
}
