using Kelvaro.Engine.Content;

/// <summary>The music and sound switch buttons: shows an "off" mark on each while its switch is off.</summary>
public sealed class SoundManager : Behaviour, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.Child("Music/off"),
        ContentNeed.Child("Sound/off"),
    ];

    private SceneObject? musicOff;
    private SceneObject? soundOff;

    protected override void Awake()
    {
        musicOff = Transform.Find("Music/off")?.SceneObject;
        SetMusicState();
        soundOff = Transform.Find("Sound/off")?.SceneObject;
        SetSoundState();
    }

    public void SetMusicState() => musicOff?.SetActive(!AudioService.MusicOn);

    public void SetSoundState() => soundOff?.SetActive(!AudioService.SoundOn);

    public void SwitchMusic()
    {
        AudioService.MusicOn = !AudioService.MusicOn;
        SetMusicState();
    }

    public void SwitchSound()
    {
        AudioService.SoundOn = !AudioService.SoundOn;
        SetSoundState();
    }
}
