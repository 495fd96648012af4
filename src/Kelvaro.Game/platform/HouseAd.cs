namespace Kelvaro.Platform;

/// <summary>An advert of the stand-in network: one of the maker's other games and the address of its store page.</summary>
public sealed record HouseAd(string Id, string Title, string StoreUrl);
