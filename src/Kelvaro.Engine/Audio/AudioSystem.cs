using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// The audio sources of the running scene and the output they play through: the host's backend, or a
/// <see cref="RecordingAudioBackend"/> when the host gave none. Sounds run on real time, so they keep
/// playing while the time scale is 0; only a suspension (the window lost focus) holds them.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<PlayedSound> played = new();
    private readonly List<AudioSource> sources = new();
    private readonly TimeState time;

    internal AudioSystem(IAudioBackend? backend, TimeState time)
    {
        Backend = backend ?? new RecordingAudioBackend();
        this.time = time;
    }

    public IAudioBackend Backend { get; }

    /// <summary>How many of the last sounds <see cref="Played"/> keeps: a long session must not keep them all.</summary>
    public const int PlayedLimit = 20000;

    /// <summary>The sounds started since the engine started (the last <see cref="PlayedLimit"/> of them), for dumps and tests.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    public bool Suspended { get; private set; }

    /// <summary>The listener's volume, 0..1, applied by the backend on top of every voice's own.</summary>
    public float MasterVolume
    {
        get => Backend.MasterVolume;
        set => Backend.MasterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Enabled sources of the running scene.</summary>
    public int SourceCount => sources.Count;

    /// <summary>Pauses or resumes everything that plays (the window lost or regained focus).</summary>
    public void SetSuspended(bool suspended)
    {
        if (Suspended == suspended) return;
        Suspended = suspended;
        Backend.SetSuspended(suspended);
    }

    internal int Start(AudioSource source, AudioClip clip, float volume, bool loop, bool oneShot)
    {
        int voice = Backend.Play(clip, volume, loop);
        string where = SceneObject.IsAlive(source.SceneObject) ? source.SceneObject.Path : "";
        if (played.Count >= PlayedLimit) played.RemoveRange(0, PlayedLimit / 10);
        played.Add(new PlayedSound(time.GameTime, time.FrameCount, clip.Name, volume, where, oneShot));
        return voice;
    }

    internal void Add(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal void Remove(AudioSource source) => sources.Remove(source);

    /// <summary>The start of the frame: the output catches up with the real time that passed, sources forget finished voices.</summary>
    internal void Update(float unscaledDelta)
    {
        Backend.Update(unscaledDelta);
        if (Suspended) return;
        for (int i = sources.Count - 1; i >= 0; i--) sources[i].AfterOutputUpdate(unscaledDelta);
    }

    /// <summary>The scene was unloaded: its sources are gone (they stopped their voices as they were disabled).</summary>
    internal void Reset()
    {
        foreach (var s in sources.ToArray()) s.StopAll();
        sources.Clear();
    }
}
