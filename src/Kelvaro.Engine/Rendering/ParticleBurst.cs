using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle of the system.</summary>
[ContentData]
public sealed class ParticleBurst
{
    public float Time;

    public int Count;
}
