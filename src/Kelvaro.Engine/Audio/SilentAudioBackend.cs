namespace Kelvaro.Engine.Audio;

/// <summary>
/// Plays nothing, but keeps every voice's state as a real output would: a voice plays for its clip's
/// length of real time (the time passed to <see cref="Update"/> after it started); pausing and
/// suspension stop that clock, a looping voice never ends. The desktop uses it
/// when there is no audio device, so the game behaves the same with and without sound.
/// </summary>
public class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int nextVoice = 1;
    private float masterVolume = 1f;

    /// <summary>Real seconds this backend has been updated for.</summary>
    public double Now { get; private set; }

    public bool Suspended { get; private set; }

    /// <summary>Voices started and not yet stopped or finished.</summary>
    public int VoiceCount => voices.Count;

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public virtual int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = nextVoice++;
        voices[id] = new Voice(clip, Math.Clamp(volume, 0f, 1f), loop);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = false;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused && !v.Ended;

    /// <summary>The voice's current volume, or null when it is gone.</summary>
    public float? VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : null;

    /// <summary>Seconds the voice has played (looping voices keep counting), or null when it is gone.</summary>
    public double? ElapsedOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Elapsed : null;

    public bool IsPaused(int voice) => voices.TryGetValue(voice, out var v) && v.Paused;

    /// <summary>Suspension stops every clock; a voice paused on its own stays paused when it ends.</summary>
    public void SetSuspended(bool suspended) => Suspended = suspended;

    public void Update(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        Now += unscaledDelta;
        foreach (var (id, v) in voices)
        {
            if (v.Paused || Suspended) continue;
            v.Elapsed += unscaledDelta;
            if (v.Ended) finished.Add(id);
        }
        foreach (int id in finished) voices.Remove(id);
        finished.Clear();
    }

    private sealed class Voice(AudioClip clip, float volume, bool loop)
    {
        public float Volume { get; set; } = volume;

        public bool Paused { get; set; }

        public double Elapsed { get; set; }

        public bool Ended => !loop && Elapsed >= clip.Length - 1e-6;
    }
}
