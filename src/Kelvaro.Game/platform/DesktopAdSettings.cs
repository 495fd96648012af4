using System.Globalization;

namespace Kelvaro.Platform;

/// <summary>
/// How the stand-in network behaves, from the "config" of project.json: "ads.loadSeconds" (how long a load takes,
/// 0 to 30, default 1.5), "ads.fail" ("none", "banner", "interstitial" or "both": which loads fail) and the house
/// adverts, the "moreGames.N.id" and "moreGames.N.title" entries (N from 1 to 9) that the more-games screen lists too.
/// </summary>
public sealed record DesktopAdSettings
{
    public const double DefaultLoadSeconds = 1.5;

    private static readonly string[] FailChoices = ["none", "banner", "interstitial", "both"];

    public double LoadSeconds { get; init; } = DefaultLoadSeconds;

    public bool FailBanner { get; init; }

    public bool FailInterstitial { get; init; }

    public IReadOnlyList<HouseAd> HouseAds { get; init; } = [];

    /// <summary>Values that could not be used, one line each; their defaults stand in.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    /// <summary>
    /// Reads the settings through <paramref name="config"/> (key, fallback → value); <paramref name="storePage"/> gives
    /// a game's store address from its id.
    /// </summary>
    public static DesktopAdSettings Read(Func<string, string, string> config, Func<string, string> storePage)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(storePage);
        var problems = new List<string>();

        double seconds = DefaultLoadSeconds;
        string secondsText = config("ads.loadSeconds", "");
        if (secondsText.Length > 0)
        {
            if (double.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && s <= 30) seconds = s;
            else problems.Add($"project.json: field 'config.ads.loadSeconds': '{secondsText}' is not a number of seconds from 0 to 30; {DefaultLoadSeconds.ToString(CultureInfo.InvariantCulture)} is used");
        }

        string fail = config("ads.fail", "none");
        if (Array.IndexOf(FailChoices, fail) < 0)
        {
            problems.Add($"project.json: field 'config.ads.fail': '{fail}' is not one of {string.Join(", ", FailChoices)}; no load fails");
            fail = "none";
        }

        var ads = new List<HouseAd>();
        for (int i = 1; i <= 9; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            string id = config("moreGames." + n + ".id", ""), title = config("moreGames." + n + ".title", "");
            if (id.Length > 0 && title.Length > 0) ads.Add(new HouseAd(id, title, storePage(id)));
        }

        return new DesktopAdSettings
        {
            LoadSeconds = seconds,
            FailBanner = fail is "banner" or "both",
            FailInterstitial = fail is "interstitial" or "both",
            HouseAds = ads,
            Problems = problems,
        };
    }

    /// <summary>The settings of the running game's project.json.</summary>
    public static DesktopAdSettings OfProject() => Read(App.Config, StoreLinks.MainStorePage);
}
