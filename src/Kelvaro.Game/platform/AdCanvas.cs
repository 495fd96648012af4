using Common.GUI;
using Commons;
using Kelvaro.Engine.UI;

namespace Kelvaro.Platform;

/// <summary>
/// Draws what the desktop's stand-in network shows, with the scene's own widgets: the banner strip (the descendant
/// "banner", on a canvas scaled like the HUD) and the interstitial card (the descendant "card", on a canvas scaled
/// like the forms), each with a "title" text that names the advertised game. Its buttons call
/// <see cref="OnBannerClicked"/>, <see cref="OnCardClicked"/> and <see cref="OnCardClosed"/>. While the card is up the
/// engine's time stands still, as a phone's game stops while an advert covers it (its wall clock runs on), and runs at
/// its old scale again once the card closes.
/// </summary>
public sealed class AdCanvas : Behaviour
{
    private SceneObject? banner;
    private SceneObject? card;
    private CanvasScaler? cardScaler;
    private ScreenSizeWatch? screenSize;
    private DesktopAdNetwork? network;
    private float? held;

    /// <summary>The engine's time is held for the card.</summary>
    public bool Holding => held is not null;

    protected override void Awake()
    {
        banner = SceneObject.GetChildByName("banner");
        card = SceneObject.GetChildByName("card");
        cardScaler = card?.GetComponentInParent<CanvasScaler>();
        screenSize = new ScreenSizeWatch();
        Rescale();
    }

    protected override void OnEnable()
    {
        network = GamePlatform.Ads as DesktopAdNetwork;
        if (network is not null) network.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (network is not null) network.Changed -= Refresh;
        Release();
    }

    protected override void Update()
    {
        if (screenSize?.Changed() == true) Rescale();
    }

    public void OnBannerClicked() => network?.ClickBanner();

    public void OnCardClicked() => network?.ClickInterstitial();

    public void OnCardClosed() => network?.CloseInterstitial();

    private void Rescale()
    {
        if (cardScaler is not null && Component.IsAlive(cardScaler)) cardScaler.ScaleFactor = Gui.GetScaleFactor();
    }

    private void Refresh()
    {
        Show(banner, network?.ShownBanner);
        if (network?.ShownBannerBackground is { } tint && banner?.GetComponent<Image>() is { } strip) strip.Color = tint;
        var ad = network?.ShownInterstitial;
        Show(card, ad);
        if (ad is not null) Hold();
        else Release();
    }

    private static void Show(SceneObject? widget, HouseAd? ad)
    {
        if (!SceneObject.IsAlive(widget)) return;
        if (ad is not null && widget.GetChildByName("title")?.GetComponent<Text>() is { } title) title.Content = ad.Title;
        widget.SetActive(ad is not null);
    }

    private void Hold()
    {
        if (held is not null) return;
        held = Time.TimeScale;
        Time.TimeScale = 0;
    }

    private void Release()
    {
        if (held is not { } was) return;
        held = null;
        Time.TimeScale = was;
    }
}
