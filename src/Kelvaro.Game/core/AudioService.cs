using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Runtime;

/// <summary>
/// Plays the background music as a playlist and the game's named one-shot sounds. What must outlive a
/// scene (the switches, the playlist position, the current service and its sources) is class-wide, so a
/// newly loaded scene's service takes over from the previous one.
/// </summary>
public sealed class AudioService : Behaviour
{
    public AudioClip? levelEndSound;

    public AudioClip? gameOverSound;

    private static AudioSource? audioSourceMusic
    {
        get => S.Music;
        set => S.Music = value;
    }

    private static AudioSource? audioSourceSound
    {
        get => S.Sound;
        set => S.Sound = value;
    }

    /// <summary>Optional second one-shot player: a level hands it its ball-rolling source.</summary>
    public static AudioSource? AudioSourceSoundExtra
    {
        get => S.Extra;
        set => S.Extra = value;
    }

    public AudioClip[]? MusicClips;

    /// <summary>Index of the next playlist clip to start; class-wide, so the next scene continues the playlist.</summary>
    public static int currentMusicClipIndex
    {
        get => S.MusicIndex;
        set => S.MusicIndex = value;
    }

    private static bool musicOn
    {
        get => S.MusicOn;
        set => S.MusicOn = value;
    }

    public static bool SoundOn
    {
        get => S.SoundOn;
        set => S.SoundOn = value;
    }

    /// <summary>The resource folder of the named sounds at every launch.</summary>
    public const string DefaultSoundsPath = "Sounds/";

    public static string SoundsPath
    {
        get => S.SoundsPath;
        set => S.SoundsPath = value;
    }

    /// <summary>The service of the current scene (the one that started last).</summary>
    public static AudioService? Instance
    {
        get => S.Instance;
        set => S.Instance = value;
    }

    private readonly Dictionary<string, AudioClip?> sounds = new(StringComparer.Ordinal);

    // Class-wide state lives in the run's process state, so a new engine (a test) starts with both switches on.
    private static Shared S => ProcessState.Of(() => new Shared());

    /// <summary>The music switch; switching it pauses or plays the music source.</summary>
    public static bool MusicOn
    {
        get => S.MusicOn;
        set
        {
            musicOn = value;
            var music = audioSourceMusic;
            if (!Component.IsAlive(music)) return;
            if (value) music.Play();
            else music.Pause();
        }
    }

    internal static AudioSource? MusicSource => audioSourceMusic;

    internal static AudioSource? SoundSource => audioSourceSound;

    /// <summary>Names looked up so far by this service, with what they loaded (null: nothing).</summary>
    internal IReadOnlyDictionary<string, AudioClip?> Cache => sounds;

    protected override void Start()
    {
        Instance = this;
        var sources = GetComponentsInChildren<AudioSource>();
        audioSourceMusic = sources.Count > 0 ? sources[0] : null;
        audioSourceSound = sources.Count > 1 ? sources[1] : null;
        Log.Info("AudioListener volume = " + AudioListener.Volume.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayMusic();
    }

    protected override void Update()
    {
        var music = audioSourceMusic;
        if (Component.IsAlive(music) && musicOn && !music.IsPlaying) PlayMusic();
    }

    public void PlayMusic()
    {
        if (!musicOn || MusicClips is null) return;
        if (!Component.IsAlive(audioSourceMusic)) audioSourceMusic = GetComponentInChildren<AudioSource>();
        if (currentMusicClipIndex >= MusicClips.Length) currentMusicClipIndex = 0;
        var music = audioSourceMusic;
        if (MusicClips.Length == 0 || music is null) return;
        music.Clip = MusicClips[currentMusicClipIndex];
        currentMusicClipIndex++;
        music.Play();
    }

    /// <summary>Plays the sound "Sounds/" + name once, if the sound switch is on.</summary>
    public void PlaySound(string? sound, bool extraPlayer)
    {
        if (!SoundOn || string.IsNullOrEmpty(sound)) return;
        MakeSound(GetClip(sound), extraPlayer);
    }

    /// <summary>The clip for a name, from the cache or loaded (a missing clip is cached as none).</summary>
    public AudioClip? GetClip(string sound)
    {
        if (sounds.TryGetValue(sound, out var cached)) return cached;
        AudioClip? clip;
        try
        {
            clip = Resources.Load<AudioClip>(SoundsPath + sound);
        }
        catch (Kelvaro.Engine.Content.ContentException e)
        {
            // a damaged file plays as silence, with one warning: the sound is not worth stopping the game for
            sounds[sound] = null;
            Log.Warning($"The sound '{SoundsPath}{sound}' cannot be played ({e.Message}); playing it plays nothing.");
            return null;
        }
        sounds[sound] = clip;
        // Said once per service: later plays of the name are silent without another lookup.
        if (clip is null) Log.Warning($"There is no sound '{SoundsPath}{sound}'; playing it plays nothing.");
        return clip;
    }

    /// <summary>Plays a clip once on the sound source, or the extra source when asked and present; ignores the sound switch.</summary>
    public void MakeSound(AudioClip? originalClip, bool extraPlayer)
    {
        var source = extraPlayer && Component.IsAlive(AudioSourceSoundExtra) ? AudioSourceSoundExtra : audioSourceSound;
        if (originalClip is null || !Component.IsAlive(source)) return;
        source.PlayOneShot(originalClip);
    }

    public void MakeGameOverSound() => MakeSound(gameOverSound, false);

    public void MakeLevelEndSound() => MakeSound(levelEndSound, false);

    private sealed class Shared
    {
        public AudioService? Instance;
        public AudioSource? Music;
        public AudioSource? Sound;
        public AudioSource? Extra;
        public int MusicIndex;
        public bool MusicOn = true;
        public bool SoundOn = true;
        public string SoundsPath = DefaultSoundsPath;
    }
}
