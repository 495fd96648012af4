using Kelvaro.Engine.Runtime;

namespace Kelvaro.Platform;

/// <summary>The phone-platform services of the run; desktop stand-ins unless a test swaps them.</summary>
public sealed class GamePlatform
{
    private static GamePlatform Current => ProcessState.Of(() => new GamePlatform());

    private IAndroidBridge android = new DesktopAndroidBridge();

    private IGamesService games = new LocalGamesService();

    private IAdNetwork? ads;

    public static IAndroidBridge Android
    {
        get => Current.android;
        set => Current.android = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IGamesService Games
    {
        get => Current.games;
        set => Current.games = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The advertising network: the desktop's stand-in, made from project.json on first use.</summary>
    public static IAdNetwork Ads
    {
        get => Current.ads ??= new DesktopAdNetwork();
        set => Current.ads = value ?? throw new ArgumentNullException(nameof(value));
    }
}
