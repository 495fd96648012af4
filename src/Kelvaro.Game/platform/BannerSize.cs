namespace Kelvaro.Platform;

/// <summary>How wide a banner is.</summary>
public enum BannerSize
{
    /// <summary>As wide as the screen.</summary>
    FullWidth = 0,
}
