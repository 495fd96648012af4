namespace Kelvaro.Platform;

/// <summary>
/// The advertising network as the game uses it, by role: a request configuration for every request, a start-up
/// with a completion callback, and the two kinds of advert. Its adverts report through events that may arrive
/// later than the call that caused them, always on the main thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The settings every later request carries.</summary>
    void Configure(AdRequestSettings settings);

    /// <summary>Starts the network; <paramref name="completed"/> runs once it is ready.</summary>
    void Initialize(Action completed);

    /// <summary>A new banner, not loaded yet.</summary>
    IBannerAd CreateBanner(string unitId, BannerSize size, BannerPosition position);

    /// <summary>A new interstitial (an advert over the whole screen), not loaded yet.</summary>
    IInterstitialAd CreateInterstitial(string unitId);
}
