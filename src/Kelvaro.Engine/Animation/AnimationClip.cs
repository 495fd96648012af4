namespace Kelvaro.Engine.Animation;

/// <summary>One animation of a controller: sprite frames, property keys and events over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, float frameRate, bool loop,
        IReadOnlyList<SpriteTrack> sprites, IReadOnlyList<AnimationCurve> curves, IReadOnlyList<AnimationEvent> events)
    {
        Name = name;
        Length = length;
        FrameRate = frameRate;
        Loop = loop;
        Sprites = sprites;
        Curves = curves;
        Events = events;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public float FrameRate { get; }

    public bool Loop { get; }

    internal IReadOnlyList<SpriteTrack> Sprites { get; }

    internal IReadOnlyList<AnimationCurve> Curves { get; }

    /// <summary>In time order.</summary>
    internal IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>The time within the clip at a state's running time: wrapped when looping, else held at the end.</summary>
    internal float LocalTime(double time)
    {
        if (Length <= 0) return 0f;
        return Loop ? (float)(time % Length) : (float)Math.Min(time, Length);
    }

    public override string ToString() => Name;
}
