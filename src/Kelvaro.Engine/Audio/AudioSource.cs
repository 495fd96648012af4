using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// Plays a clip (the main voice, which <see cref="IsPlaying"/> and <see cref="Time"/> describe) and any
/// number of one-shots layered over it. Sounds play only while the source is enabled on an active
/// object in a scene; disabling or destroying it stops all its voices. Changes of <see cref="Volume"/> and
/// <see cref="Mute"/> reach the voices already playing; <see cref="Loop"/> and <see cref="Clip"/> take effect at the next <see cref="Play"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<(int Voice, float Scale)> oneShots = new();
    private AudioSystem? system;
    private float volume = 1f;
    private bool mute;
    private int mainVoice;
    private bool paused;
    private double mainTime;
    private float mainLength;
    private bool mainLoops;

    [ContentField]
    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    [ContentField]
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            ApplyVolumes();
        }
    }

    [ContentField]
    public bool Loop { get; set; }

    /// <summary>Start the clip each time the source becomes enabled in a scene.</summary>
    [ContentField]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Voices keep running (and their time passing) but are silent.</summary>
    [ContentField]
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>The main clip is playing: started, not paused, not stopped and not at its end.</summary>
    public bool IsPlaying
    {
        get
        {
            if (mainVoice == 0 || paused || system is null) return false;
            if (system.Suspended || system.Backend.IsPlaying(mainVoice)) return true;
            mainVoice = 0; // ran out
            return false;
        }
    }

    /// <summary>Seconds into the main clip (real time; 0 when nothing plays).</summary>
    public float Time
    {
        get
        {
            if (mainVoice == 0 || mainLength <= 0) return 0f;
            return mainLoops ? (float)(mainTime % mainLength) : (float)Math.Min(mainTime, mainLength);
        }
    }

    internal int MainVoice => mainVoice;

    internal IReadOnlyList<(int Voice, float Scale)> OneShotVoices => oneShots;

    /// <summary>Resumes a paused source; otherwise (or when nothing of the main clip was paused) starts <see cref="Clip"/> from its beginning.</summary>
    [ContentOperation]
    public void Play()
    {
        if (system is null) return;
        ForgetEndedMain();
        if (paused)
        {
            UnPause();
            if (mainVoice != 0) return;
        }
        if (Clip is null) return;
        StopMain();
        paused = false;
        mainLength = Clip.Length;
        mainLoops = Loop;
        mainTime = 0;
        mainVoice = system.Start(this, Clip, EffectiveVolume(1f), Loop, oneShot: false);
    }

    /// <summary>Pauses the main clip and the one-shots; <see cref="UnPause"/> or <see cref="Play"/> resumes them.</summary>
    [ContentOperation]
    public void Pause()
    {
        if (system is null || paused) return;
        ForgetEndedMain();
        if (mainVoice == 0 && oneShots.Count == 0) return;
        paused = true;
        if (mainVoice != 0) system.Backend.Pause(mainVoice);
        foreach (var (v, _) in oneShots) system.Backend.Pause(v);
    }

    [ContentOperation]
    public void UnPause()
    {
        if (system is null || !paused) return;
        paused = false;
        if (mainVoice != 0) system.Backend.Resume(mainVoice);
        foreach (var (v, _) in oneShots) system.Backend.Resume(v);
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    [ContentOperation]
    public void Stop() => StopAll();

    /// <summary>Plays a clip once over whatever plays, at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            EngineRuntime.CurrentOrNull?.Log.Warning($"PlayOneShot on '{SceneObject.Path}' without a clip.");
            return;
        }
        if (system is null) return;
        float scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        int voice = system.Start(this, clip, EffectiveVolume(scale), loop: false, oneShot: true);
        oneShots.Add((voice, scale));
    }

    internal void StopAll()
    {
        paused = false;
        StopMain();
        if (system is not null)
            foreach (var (v, _) in oneShots) system.Backend.Stop(v);
        oneShots.Clear();
    }

    private void StopMain()
    {
        if (mainVoice != 0) system?.Backend.Stop(mainVoice);
        mainVoice = 0;
        mainTime = 0;
    }

    /// <summary>The output may end a voice between the engine's looks at it; a finished clip must not count as paused.</summary>
    private void ForgetEndedMain()
    {
        if (mainVoice != 0 && !paused && system is { Suspended: false } && !system.Backend.IsPlaying(mainVoice)) mainVoice = 0;
    }

    private float EffectiveVolume(float scale) => mute ? 0f : Math.Clamp(volume * scale, 0f, 1f);

    private void ApplyVolumes()
    {
        if (system is null) return;
        if (mainVoice != 0) system.Backend.SetVolume(mainVoice, EffectiveVolume(1f));
        foreach (var (v, s) in oneShots) system.Backend.SetVolume(v, EffectiveVolume(s));
    }

    /// <summary>After the output's update: the main clip's clock moves, finished voices are forgotten.</summary>
    internal void AfterOutputUpdate(float unscaledDelta)
    {
        if (system is null || paused) return;
        if (mainVoice != 0)
        {
            mainTime += unscaledDelta;
            if (!system.Backend.IsPlaying(mainVoice)) mainVoice = 0;
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!system.Backend.IsPlaying(oneShots[i].Voice)) oneShots.RemoveAt(i);
    }

    internal override void EngineEnable()
    {
        system = EngineRuntime.CurrentOrNull?.Audio;
        system?.Add(this);
        if (PlayOnAwake && Clip is not null) Play();
    }

    internal override void EngineDisable()
    {
        StopAll();
        system?.Remove(this);
        system = null;
    }
}
