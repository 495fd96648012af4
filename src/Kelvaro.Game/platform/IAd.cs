namespace Kelvaro.Platform;

/// <summary>What every advert of the network does: it loads for a request, reports four events and can be destroyed.</summary>
public interface IAd
{
    /// <summary>The advert is loaded and can be shown.</summary>
    event EventHandler? Loaded;

    /// <summary>The load failed; the arguments say why.</summary>
    event EventHandler<AdFailedEventArgs>? FailedToLoad;

    /// <summary>The advert took over the screen, or the player opened it.</summary>
    event EventHandler? Opening;

    /// <summary>The advert gave the screen back.</summary>
    event EventHandler? Closed;

    /// <summary>Loads an advert for the request; a load still under way is dropped.</summary>
    void Load(AdRequest request);

    /// <summary>Hides the advert for good; it can neither load nor show any more.</summary>
    void Destroy();
}
