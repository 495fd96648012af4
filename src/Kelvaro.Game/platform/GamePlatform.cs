namespace Kelvaro.Platform;

/// <summary>The phone-platform services of the run; desktop stand-ins unless a test swaps them.</summary>
public sealed class GamePlatform
{
    private static GamePlatform Current => ProcessState.Of(() => new GamePlatform());

    private IAndroidBridge android = new DesktopAndroidBridge();

    public static IAndroidBridge Android
    {
        get => Current.android;
        set => Current.android = value ?? throw new ArgumentNullException(nameof(value));
    }
}
