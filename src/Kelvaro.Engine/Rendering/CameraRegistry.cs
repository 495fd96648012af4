using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>The enabled cameras of the running scene, in the order they were enabled.</summary>
public sealed class CameraRegistry
{
    private readonly List<Camera> cameras = new();

    public IReadOnlyList<Camera> All => cameras;

    public Camera? Main
    {
        get
        {
            foreach (var c in cameras)
                if (Component.IsAlive(c) && c.Tag == "MainCamera") return c;
            return null;
        }
    }

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Clear() => cameras.Clear();
}
