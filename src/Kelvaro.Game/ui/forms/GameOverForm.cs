using Common.GUI;

namespace Orvane.GUI;

/// <summary>Opens when the level's time has run out; its buttons reload the level or go to the main menu.</summary>
public sealed class GameOverForm : PauseBaseForm
{
    protected override void Awake() => appearMode = AppearMode.Alpha;

    protected override void Start() => SetTitle("GameOver");

    protected override void Update() => OnUpdate();
}
