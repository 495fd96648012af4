using Common.GUI;

/// <summary>Shown after the last level; it neither fades nor reacts to the back key.</summary>
public sealed class GameFinishedFrom : PauseBaseForm
{
    protected override void Start() => Common.LanguageManager.SetChildText(SceneObject, "Text", "GameFinished", "");
}
