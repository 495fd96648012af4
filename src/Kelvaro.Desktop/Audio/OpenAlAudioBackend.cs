/*
 * Plays clips through MonoGame sound effects and hands out integer ids for the running voices.
 * Play takes an idle instance of the clip, or creates one from the clip's cached effect; Stop and
 * Update hand instances back through Release. Update has to be called regularly, because a voice
 * that has ended keeps its place among the voices until then. A pause by the caller and a
 * suspension of the whole output are recorded separately on each voice, so ending one does not
 * undo the other.
 */
using System.Runtime.InteropServices;
using Kelvaro.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Kelvaro.Desktop.Audio;

/// <summary>
/// Sound through MonoGame's OpenAL output. One <see cref="SoundEffect"/> per clip; voices are pooled instances, at most
/// <see cref="MaxVoices"/> at once (OpenAL refuses more than about 255): past that, the oldest voice that does not loop
/// is cut. Muting keeps every voice running at volume 0, so playing states stay the same as with sound.
/// </summary>
public sealed class OpenAlAudioBackend : IAudioBackend, IDisposable
{
    public const int MaxVoices = 192;

    /// <summary>
    /// Keyed by reference, so two clip objects with the same samples get separate effects, which
    /// are kept until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, SoundEffect> effects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Stack<SoundEffectInstance>> idle = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private readonly bool muted;
    private float master = 1f;
    private bool isSuspended;
    /// <summary>
    /// Ids count upwards, so a lower id means an earlier start; CutOldest relies on this.
    /// </summary>
    private int nextVoice = 1;

    /// <summary>Call only after <see cref="SoundEffect.Initialize"/> succeeded.</summary>
    public OpenAlAudioBackend(bool muted)
    {
        this.muted = muted;
        ApplyMaster();
    }

    public int VoiceCount => voices.Count;

    public float MasterVolume
    {
        get => master;
        set
        {
            // Out of range values are clamped, so 1.5 becomes 1, while NaN and infinity become 0.
            master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyMaster();
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Cutting comes first, so an instance it frees can be reused at once if it belongs to the
        // same clip.
        if (voices.Count >= MaxVoices) CutOldest();
        var instance = InstanceOf(clip);
        // A pooled instance still carries the settings of its last voice, so loop and volume are
        // set on each start.
        instance.IsLooped = loop;
        instance.Volume = Volume(volume);
        instance.Play();
        int id = nextVoice++;
        var voice = new Voice(clip, instance, loop);
        voices[id] = voice;
        if (isSuspended)
        {
            instance.Pause();
            // Marking the voice as held lets SetSuspended start it later and keeps Update from
            // collecting it.
            voice.HeldBySuspend = true;
        }
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.Instance.Volume = Volume(volume);
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        // A held voice is already paused by the suspension, so only the flag changes.
        if (!v.HeldBySuspend) v.Instance.Pause();
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (!isSuspended) v.Instance.Resume();
    }

    public void Stop(int voice)
    {
        // The id is dropped before the instance returns to the pool, so an old id cannot reach the
        // sound that uses it next; unknown ids are ignored.
        if (voices.Remove(voice, out var v)) Release(v);
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused) return false;
        // While suspended, a held voice still counts as playing: it goes on where it was.
        return v.HeldBySuspend || v.Instance.State == SoundState.Playing;
    }

    public void SetSuspended(bool suspended)
    {
        if (isSuspended == suspended) return;
        isSuspended = suspended;
        foreach (var v in voices.Values)
        {
            // Only voices that really sound are held; one that has already ended stays unmarked,
            // so Update can still collect it.
            if (suspended && !v.Paused && v.Instance.State == SoundState.Playing)
            {
                v.Instance.Pause();
                v.HeldBySuspend = true;
            }
            else if (!suspended && v.HeldBySuspend)
            {
                v.HeldBySuspend = false;
                // A voice paused during the suspension stays silent here, and a later Resume
                // starts it again.
                if (!v.Paused) v.Instance.Resume();
            }
        }
    }

    /// <summary>Returns the instances of voices that reached their end to the pool.</summary>
    public void Update(float unscaledDelta)
    {
        finished.Clear();
        foreach (var (id, v) in voices)
            if (!v.Paused && !v.HeldBySuspend && v.Instance.State == SoundState.Stopped) finished.Add(id);
        foreach (int id in finished)
        {
            if (voices.Remove(id, out var v)) Release(v);
        }
    }

    private SoundEffectInstance InstanceOf(AudioClip clip)
    {
        if (idle.TryGetValue(clip, out var pool) && pool.Count > 0) return pool.Pop();
        if (!effects.TryGetValue(clip, out var effect))
        {
            byte[] pcm = MemoryMarshal.AsBytes(clip.ReadPcm().AsSpan()).ToArray(); // the output keeps its own copy
            if (!BitConverter.IsLittleEndian) SwapBytes(pcm);
            // Any channel count other than 2 is passed on as mono.
            effect = new SoundEffect(pcm, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            effects[clip] = effect;
        }
        return effect.CreateInstance();
    }

    private void Release(Voice v)
    {
        // An immediate stop, so that the pool holds only instances ready to be played again.
        v.Instance.Stop(true);
        if (!idle.TryGetValue(v.Clip, out var pool)) idle[v.Clip] = pool = new Stack<SoundEffectInstance>();
        pool.Push(v.Instance);
    }

    /// <summary>
    /// Picks the lowest id among voices that do not loop, or the lowest of all if every voice
    /// loops. With 3 looping and 5 not, 5 is cut. int.MaxValue means that none was found.
    /// </summary>
    private void CutOldest()
    {
        int oldest = int.MaxValue, oldestAny = int.MaxValue;
        foreach (var (id, v) in voices)
        {
            oldestAny = Math.Min(oldestAny, id);
            if (!v.Loop) oldest = Math.Min(oldest, id);
        }
        Stop(oldest != int.MaxValue ? oldest : oldestAny);
    }

    /// <summary>
    /// SoundEffect.MasterVolume is static and so applies to the whole process; when muted, master
    /// still remembers the requested value.
    /// </summary>
    private void ApplyMaster() => SoundEffect.MasterVolume = muted ? 0f : master;

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static void SwapBytes(byte[] pcm)
    {
        // Swaps the two bytes of each 16-bit sample, as SoundEffect expects little-endian data.
        for (int i = 0; i + 1 < pcm.Length; i += 2) (pcm[i], pcm[i + 1]) = (pcm[i + 1], pcm[i]);
    }

    public void Dispose()
    {
        // Instances, both playing and idle, go before the effects they were created from.
        foreach (var v in voices.Values) v.Instance.Dispose();
        voices.Clear();
        foreach (var pool in idle.Values)
            foreach (var i in pool) i.Dispose();
        idle.Clear();
        foreach (var e in effects.Values) e.Dispose();
        effects.Clear();
    }

    private sealed class Voice(AudioClip clip, SoundEffectInstance instance, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public SoundEffectInstance Instance { get; } = instance;

        public bool Loop { get; } = loop;

        public bool Paused { get; set; }

        /// <summary>
        /// True only while a suspension, not the caller, keeps the instance paused.
        /// </summary>
        public bool HeldBySuspend { get; set; }
    }
}
