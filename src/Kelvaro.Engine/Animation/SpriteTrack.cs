using Kelvaro.Engine.Rendering;

namespace Kelvaro.Engine.Animation;

/// <summary>Sprite frames for the sprite renderer of one object: each shows from its time until the next.</summary>
internal sealed class SpriteTrack
{
    private readonly float[] times;
    private readonly Sprite[] sprites;

    public SpriteTrack(string path, float[] times, Sprite[] sprites)
    {
        Path = path;
        this.times = times;
        this.sprites = sprites;
    }

    public string Path { get; }

    public float LastTime => times[^1];

    public Sprite Sample(float t)
    {
        int i = Array.BinarySearch(times, t);
        if (i < 0) i = ~i - 1;
        return sprites[Math.Clamp(i, 0, sprites.Length - 1)];
    }
}
