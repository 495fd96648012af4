using Kelvaro.Engine.UI;

namespace Kelvaro.GUI;

/// <summary>The HUD's count of finished snowmen beside the progress bar: "1/3" when one of three is complete.</summary>
public sealed class SnowmenDone : Behaviour
{
    private Text? text;
    private Snowman[] snowmen = [];
    private string? shown;
    private int shownDone;

    protected override void Start()
    {
        text = GetComponent<Text>();
        snowmen = SceneObject.FindComponents<Snowman>().ToArray();
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        if (text is null) return;
        int done = 0;
        foreach (var s in snowmen)
            if (Component.IsAlive(s) && s.allSet) done++;
        // formatted only when the count changes: this runs every frame
        if (shown is not null && done == shownDone && ReferenceEquals(text.Content, shown)) return;
        shownDone = done;
        shown = Format(done, snowmen.Length);
        text.Content = shown;
    }

    public static string Format(int done, int all) =>
        done.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + all.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
