namespace Kelvaro.Platform;

/// <summary>A strip advert at an edge of the screen. A shown banner that is not loaded yet appears once it is.</summary>
public interface IBannerAd : IAd
{
    void Show();

    void Hide();
}
