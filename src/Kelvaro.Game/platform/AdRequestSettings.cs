namespace Kelvaro.Platform;

/// <summary>The settings every request to the network carries.</summary>
public sealed record AdRequestSettings
{
    /// <summary>The app is treated as directed at children, so only adverts fit for them are served.</summary>
    public bool ChildDirected { get; init; }
}
