using System.Globalization;
using Common.GUI;
using Kelvaro.Engine.UI;
using Kelvaro.GUI;

namespace Kelvaro;

/// <summary>The level chooser inside the main menu: one button per level, locked until the level has been reached.</summary>
public sealed class LevelChooser : PauseBaseForm
{
    public MainMenu? menu;

    // made in Awake, when the component is created in a running scene
    private TimeTracker tr = null!;

    protected override void Awake() => tr = new TimeTracker();

    protected override void Start()
    {
        allowGoBack = true;
        SetLocks();
    }

    protected override void Update() => OnUpdate();

    /// <summary>Every level button's handler; the pressed button is the selected object.</summary>
    public void LevelChosen()
    {
        if (tr.TotalSeconds < 0.5) return;
        var selected = EventSystem.CurrentSelected;
        Log.Info("LevelChooser selectedBtn = " + selected?.Name);
        if (selected is null) return;
        if (selected.Transform.Find("lock") is { } lk && lk.SceneObject.ActiveInHierarchy)
        {
            Log.Info("LevelChooser selectedBtn locked!");
            return;
        }
        Resume();
        HideBase();
        int number = int.Parse(selected.Name[1..], CultureInfo.InvariantCulture);
        menu?.LoadLevel(number);
    }

    public void GotoMainMenu()
    {
        Resume();
        HideBase();
    }

    private void SetLocks()
    {
        var levels = Transform.Find("levels");
        if (levels is null) return;
        int max = App.GameProgress.MaxEverPlayedLevel;
        for (int i = 2; i <= 9; i++)
        {
            var button = levels.Find("l" + i.ToString(CultureInfo.InvariantCulture));
            var lk = button?.Find("lock");
            lk?.SceneObject.SetActive(i > max);
        }
    }
}
