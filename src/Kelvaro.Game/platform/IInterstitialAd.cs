namespace Kelvaro.Platform;

/// <summary>An advert over the whole screen, shown once per load until the player closes it.</summary>
public interface IInterstitialAd : IAd
{
    /// <summary>Loaded and not shown since.</summary>
    bool IsLoaded();

    /// <summary>Shows the loaded advert; without one nothing happens.</summary>
    void Show();
}
