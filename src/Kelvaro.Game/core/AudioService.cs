using Kelvaro.Engine.Audio;

/// <summary>
/// Plays the background music as a playlist and the game's named one-shot sounds. What must outlive a
/// scene (the switches, the playlist position, the current service and its sources) is class-wide, so a
/// newly loaded scene's service takes over from the previous one.
/// </summary>
public sealed class AudioService : Behaviour
{
    public AudioClip? levelEndSound;

    public AudioClip? gameOverSound;

    public AudioClip[]? MusicClips;

    private readonly Dictionary<string, AudioClip?> sounds = new(StringComparer.Ordinal);

    private static Shared S => ProcessState.Of(() => new Shared());

    /// <summary>The service of the current scene (the one that started last).</summary>
    public static AudioService? Instance
    {
        get => S.Instance;
        set => S.Instance = value;
    }

    public static AudioSource? AudioSourceSoundExtra
    {
        get => S.Extra;
        set => S.Extra = value;
    }

    public static int currentMusicClipIndex
    {
        get => S.MusicIndex;
        set => S.MusicIndex = value;
    }

    public static bool SoundOn
    {
        get => S.SoundOn;
        set => S.SoundOn = value;
    }

    public static string SoundsPath
    {
        get => S.SoundsPath;
        set => S.SoundsPath = value;
    }

    /// <summary>The music switch; switching it pauses or plays the music source.</summary>
    public static bool MusicOn
    {
        get => S.MusicOn;
        set
        {
            S.MusicOn = value;
            var music = S.Music;
            if (!Component.IsAlive(music)) return;
            if (value) music.Play();
            else music.Pause();
        }
    }

    internal static AudioSource? MusicSource => S.Music;

    internal static AudioSource? SoundSource => S.Sound;

    /// <summary>Names looked up so far by this service, with what they loaded (null: nothing).</summary>
    internal IReadOnlyDictionary<string, AudioClip?> Cache => sounds;

    protected override void Start()
    {
        Instance = this;
        var sources = GetComponentsInChildren<AudioSource>();
        S.Music = sources.Count > 0 ? sources[0] : null;
        S.Sound = sources.Count > 1 ? sources[1] : null;
        Log.Info("AudioListener volume = " + AudioListener.Volume.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayMusic();
    }

    protected override void Update()
    {
        var music = S.Music;
        if (Component.IsAlive(music) && S.MusicOn && !music.IsPlaying) PlayMusic();
    }

    public void PlayMusic()
    {
        if (!S.MusicOn || MusicClips is null) return;
        if (!Component.IsAlive(S.Music)) S.Music = GetComponentInChildren<AudioSource>();
        if (currentMusicClipIndex >= MusicClips.Length) currentMusicClipIndex = 0;
        if (MusicClips.Length == 0 || S.Music is null) return;
        S.Music.Clip = MusicClips[currentMusicClipIndex];
        currentMusicClipIndex++;
        S.Music.Play();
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
        var clip = Resources.Load<AudioClip>(SoundsPath + sound);
        sounds[sound] = clip;
        return clip;
    }

    /// <summary>Plays a clip once on the sound source, or the extra source when asked and present; ignores the sound switch.</summary>
    public void MakeSound(AudioClip? originalClip, bool extraPlayer)
    {
        var source = extraPlayer && Component.IsAlive(AudioSourceSoundExtra) ? AudioSourceSoundExtra : S.Sound;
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
        public string SoundsPath = "Sounds/";
    }
}
