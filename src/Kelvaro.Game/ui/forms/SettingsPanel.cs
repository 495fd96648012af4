using Kelvaro.Engine.UI;
using Kelvaro.Engine.Content;

/// <summary>
/// Moves the stored settings into the toggles when the form opens, and back into the settings when it closes. The
/// music, sound and fullscreen switches act at once instead: they mirror the audio switches and the window, which
/// the game does not store with the settings.
/// </summary>
public sealed class SettingsPanel : Behaviour, IContentNeeds
{
    /// <summary>What the content must hold for this component (see <c>kelvaro check</c>).</summary>
    public static IEnumerable<ContentNeed> Needs =>
    [
        ContentNeed.Child("Other/useParticles", typeof(Toggle)),
        ContentNeed.Child("Difficulty/normal", typeof(Toggle)),
        ContentNeed.Child("Difficulty/easy", typeof(Toggle)),
    ];

    private Toggle? useDynamicBackgrounds;
    private Toggle? difficultyNormal;
    private Toggle? difficultyEasy;
    private Toggle? music;
    private Toggle? sound;
    private Toggle? fullscreen;

    protected override void Start()
    {
        SetMembers();
        Load();
    }

    /// <summary>A window switched with F11 while the form is open: the switch follows.</summary>
    protected override void Update()
    {
        if (fullscreen is not null && fullscreen.IsOn != App.IsFullscreen) fullscreen.SetIsOnWithoutNotify(App.IsFullscreen);
    }

    public void SetMembers()
    {
        if (useDynamicBackgrounds is not null) return;
        var other = Transform.Find("Other");
        Log.Info("other = " + (other?.SceneObject.ToString() ?? ""));
        useDynamicBackgrounds = other?.Find("useParticles")?.SceneObject.GetComponent<Toggle>();
        var difficulty = Transform.Find("Difficulty");
        Log.Info("Difficulty = " + (difficulty?.SceneObject.ToString() ?? ""));
        difficultyNormal = difficulty?.Find("normal")?.SceneObject.GetComponent<Toggle>();
        difficultyEasy = difficulty?.Find("easy")?.SceneObject.GetComponent<Toggle>();
        music = Switch(other, "music", OnMusic);
        sound = Switch(other, "sound", OnSound);
        fullscreen = Switch(other, "fullscreen", OnFullscreen);
    }

    private static Toggle? Switch(Transform? other, string name, Action<bool> changed)
    {
        var toggle = other?.Find(name)?.SceneObject.GetComponent<Toggle>();
        if (toggle is not null) toggle.ValueChanged += changed;
        return toggle;
    }

    public void Load()
    {
        try
        {
            if (useDynamicBackgrounds is null) SetMembers();
            var settings = GameSettings.Instance;
            Require(useDynamicBackgrounds, "useParticles").IsOn = settings.UseDynamicBackgrounds;
            bool normal = settings.DifficultyLevel == GameSettings.Difficulty.Normal;
            Require(difficultyNormal, "normal").IsOn = normal;
            Require(difficultyEasy, "easy").IsOn = !normal;
            Log.Info(" difficultyNormal.isOn = " + (difficultyNormal!.IsOn ? "True" : "False"));
            music?.SetIsOnWithoutNotify(AudioService.MusicOn);
            sound?.SetIsOnWithoutNotify(AudioService.SoundOn);
            fullscreen?.SetIsOnWithoutNotify(App.IsFullscreen);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public void Save()
    {
        var settings = GameSettings.Instance;
        settings.UseDynamicBackgrounds = Require(useDynamicBackgrounds, "useParticles").IsOn;
        settings.DifficultyLevel = Require(difficultyNormal, "normal").IsOn ? GameSettings.Difficulty.Normal : GameSettings.Difficulty.Easy;
    }

    private void OnMusic(bool on)
    {
        if (on != AudioService.MusicOn) AudioService.MusicOn = on;
        ShowAudioSwitches();
    }

    private void OnSound(bool on)
    {
        AudioService.SoundOn = on;
        ShowAudioSwitches();
    }

    private static void OnFullscreen(bool on)
    {
        if (on != App.IsFullscreen) App.SetFullscreen(on);
    }

    /// <summary>The screen's own music and sound buttons show the switches as they now stand.</summary>
    private static void ShowAudioSwitches()
    {
        foreach (var buttons in SceneObject.FindComponents<SoundManager>())
        {
            buttons.SetMusicState();
            buttons.SetSoundState();
        }
    }

    private Toggle Require(Toggle? t, string name) =>
        t ?? throw new InvalidOperationException($"the settings panel '{SceneObject.Path}' has no toggle '{name}'");
}
