namespace Kelvaro.Platform;

/// <summary>One load request: extra key-value pairs that the network may use to fit the advert to the app.</summary>
public sealed class AdRequest
{
    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Extras => extras;

    public AdRequest AddExtra(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        extras[key] = value ?? "";
        return this;
    }
}
