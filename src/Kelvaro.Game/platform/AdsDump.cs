/*
 * Writes one "ads" object into the run's JSON dump, taking the shown adverts from the desktop
 * network and the pacing values from AdvertisingController.
 */
using System.Text.Json;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Runtime;

namespace Kelvaro.Platform;

/// <summary>Adds the adverts to the run dump: what the stand-in network shows and the pacing state.</summary>
internal sealed class AdsDump : IDumpContributor
{
    public void WriteTop(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // Without a controller the "ads" key is absent altogether.
        if (AdvertisingController.Instance is null) return;
        writer.WriteStartObject("ads");
        // Any other network gives null here, so both titles below are written as null.
        var network = GamePlatform.Ads as DesktopAdNetwork;
        Title(writer, "banner", network?.ShownBanner);
        Title(writer, "interstitial", network?.ShownInterstitial);
        writer.WriteBoolean("fullEverShown", AdvertisingController.FullEverShown);
        // Omitted while no time is recorded or no runtime exists; otherwise engine-clock seconds
        // to three decimals, so 12.34567 becomes 12.346.
        if (AdvertisingController.lastShowed is { } last && EngineRuntime.CurrentOrNull is { } rt)
            writer.WriteNumber("secondsSinceLastShowed", Math.Round((rt.Clock.Now - last).TotalSeconds, 3));
        writer.WriteEndObject();
    }

    private static void Title(Utf8JsonWriter writer, string name, HouseAd? ad)
    {
        if (ad is null) writer.WriteNull(name);
        else writer.WriteString(name, ad.Title);
    }
}
