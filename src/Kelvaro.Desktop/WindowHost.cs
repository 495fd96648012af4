using Kelvaro.Engine.Hosting;

namespace Kelvaro.Desktop;

/// <summary>Plays the game, or takes a screenshot, in a real window.</summary>
public static class WindowHost
{
    public static int Run(LaunchOptions options, IGameModule game)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(game);
        Console.Error.WriteLine("kelvaro: the window is not built yet");
        return ExitCodes.Failed;
    }
}
