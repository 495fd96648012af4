using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>Something drawn in the world, sorted by sorting layer, then order, then depth.</summary>
public abstract class Renderer : Behaviour
{
    private string sortingLayerName = "Default";

    [ContentField]
    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = value ?? "Default";
            SortingLayerIndex = -2;
        }
    }

    [ContentField]
    public int SortingOrder { get; set; }

    /// <summary>Texture offset of this renderer's own material, for scrolling textures.</summary>
    [ContentField]
    public Vector2 MaterialOffset { get; set; }

    internal int SortingLayerIndex { get; set; } = -2;

    /// <summary>The world-space box the renderer covers.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The position of the renderer's sorting layer in the project's list (an unknown name counts as the first).</summary>
    public int ResolveSortingLayer()
    {
        if (SortingLayerIndex == -2)
        {
            int i = EngineRuntime.CurrentOrNull?.Content?.Project.SortingLayerIndex(sortingLayerName) ?? 0;
            SortingLayerIndex = i < 0 ? 0 : i;
        }
        return SortingLayerIndex;
    }

    /// <summary>Whether the renderer's bounds touch the camera's view volume.</summary>
    public bool IsVisibleFrom(Camera camera) => Enabled && camera.IsInView(Bounds);
}
