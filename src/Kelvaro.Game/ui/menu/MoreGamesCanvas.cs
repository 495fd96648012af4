/*
 * Scales the more-games canvas to the screen and, once at start, wires each child OtherGameButton
 * that has a Button to its game's store page; later size changes only rescale.
 */
using Common.GUI;
using Kelvaro.Engine.UI;

/// <summary>The more-games screen: each button opens another game of the maker in the main store.</summary>
public sealed class MoreGamesCanvas : Behaviour
{
    private ScreenSizeWatch? screenSize;

    protected override void Start()
    {
        Scale();
        screenSize = new ScreenSizeWatch();
        foreach (var other in GetComponentsInChildren<OtherGameButton>())
        {
            // Read once here, so a GameName changed after Start does not reach the click.
            string name = other.GameName;
            if (other.GetComponent<Button>() is { } button) button.Clicked += () => App.OpenUrl(StoreLinks.MainStorePage(name));
        }
    }

    protected override void Update()
    {
        if (screenSize?.Changed() == true) Scale();
    }

    private void Scale()
    {
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.ScaleFactor = 0.5f * Gui.GetScaleFactor();
    }

    public void OnBack() => SceneManager.LoadScene("MainMenu");
}
