using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Animation;

/// <summary>
/// A state machine of animations, loaded from <c>content/animations/NAME.json</c>: parameters, layers of
/// states with clips, transitions between them, and the clips. The file format is described in
/// docs/animation-format.md.
/// </summary>
public sealed class AnimatorController : IAsset
{
    internal AnimatorController(string path, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorLayer> layers,
        IReadOnlyList<AnimationClip> clips)
    {
        Path = path;
        Parameters = parameters;
        Layers = layers;
        Clips = clips;
    }

    public string Path { get; }

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    public IReadOnlyList<AnimationClip> Clips { get; }

    public int LayerCount => Layers.Count;

    internal IReadOnlyList<AnimatorParameter> Parameters { get; }

    internal IReadOnlyList<AnimatorLayer> Layers { get; }

    /// <summary>The names of a layer's states, in file order.</summary>
    public IEnumerable<string> StateNames(int layer) =>
        layer >= 0 && layer < Layers.Count ? Layers[layer].States.Select(s => s.Name) : [];

    internal int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>Reads a controller file; sprite paths in its clips are loaded through <paramref name="loadSprite"/>.</summary>
    public static AnimatorController Load(string path, string fullPath, Func<string, Sprite> loadSprite) =>
        AnimatorControllerReader.Parse(path, File.ReadAllText(fullPath), loadSprite);

    public override string ToString() => Path;
}
