using System.Globalization;
using Common.GUI;
using Kelvaro.Engine.UI;
using Kelvaro.GUI;

/// <summary>
/// Shown after the last level, with what the whole game added up to (levels, best times, creatures) and the credits;
/// it neither fades nor reacts to the back key.
/// </summary>
public sealed class GameFinishedFrom : PauseBaseForm
{
    protected override void Start() => Common.LanguageManager.SetChildText(SceneObject, "Text", "GameFinished", "");

    public override void Show()
    {
        base.Show();
        var totals = GameTotals.Stored();
        SetValue("levelsValue", string.Create(CultureInfo.InvariantCulture, $"{totals.LevelsFinished} of {totals.Levels}"));
        SetValue("timeValue", GameTotals.Duration(totals.BestTimes));
        SetValue("creaturesValue", totals.Creatures.ToString(CultureInfo.InvariantCulture));
    }

    private void SetValue(string name, string value)
    {
        if (Transform.Find("totals/" + name)?.SceneObject.GetComponent<Text>() is { } text) text.Content = value;
    }
}
