
/// <summary>The music and sound switch buttons: shows an "off" mark on each while its switch is off.</summary>
public sealed class SoundManager : Behaviour
{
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
