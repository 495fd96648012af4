namespace Kelvaro.Engine.Audio;

/// <summary>The audio sources of the running scene and the output they play through.</summary>
public sealed class AudioSystem
{
    private readonly List<PlayedSound> played = new();

    /// <summary>Every sound started since the engine started, for dumps and tests.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    internal void Update(float unscaledDelta) => _ = unscaledDelta;

    /// <summary>Pauses or resumes everything that plays (the window lost or regained focus).</summary>
    public void SetSuspended(bool suspended) => _ = suspended;

    internal void Reset() { }
}
