using Kelvaro.Engine.UI;

/// <summary>Moves the stored settings into the toggles when the form opens, and back into the settings when it closes.</summary>
public sealed class SettingsPanel : Behaviour
{
    private Toggle? useDynamicBackgrounds;
    private Toggle? difficultyNormal;
    private Toggle? difficultyEasy;

    protected override void Start()
    {
        SetMembers();
        Load();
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

    private Toggle Require(Toggle? t, string name) =>
        t ?? throw new InvalidOperationException($"the settings panel '{SceneObject.Path}' has no toggle '{name}'");
}
