/*
 * Turns the command line into one run of the game and its result into the process exit code.
 * Arguments are parsed first, so a usage error ends the process before the game module is built.
 * The parsed command then picks one runner, whose return value becomes the exit code, while a
 * content error escaping it becomes a single line on standard error.
 */
using Kelvaro.Desktop.Audio;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Content;

namespace Kelvaro.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 done, 1 the game failed, 2 the content is wrong, 64 the command line is wrong.</summary>
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (UsageException e)
        {
            // One line, as every other failure: what is wrong, and where the whole usage is.
            Console.Error.WriteLine("kelvaro: " + e.Message + (e.ListsOptions ? "" : " (kelvaro --help lists the commands and options)"));
            return ExitCodes.Usage;
        }
        var game = new KelvaroModule();
        try
        {
            // Both writers have the same type, so the compiler won't catch a swap: Check takes
            // output before error, Monkey the reverse. Commands without an arm of their own open
            // the window.
            return options.Command switch
            {
                LaunchCommand.Help => Help(),
                LaunchCommand.Check => ContentChecker.Run(options, game, Console.Out, Console.Error, Text.FontFileCheck.CheckFolder),
                LaunchCommand.Run => HeadlessRunner.Run(options, game, Console.Error),
                LaunchCommand.Monkey => MonkeyRunner.Run(options, game, Console.Error, Console.Out),
                LaunchCommand.Replay => ReplayRunner.Run(options, game, Console.Error),
                LaunchCommand.SoundCheck => SoundCheck.Run(options, Console.Error),
                _ => WindowHost.Run(options, game),
            };
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("kelvaro: " + e.Message);
            return ExitCodes.Content;
        }
    }

    private static int Help()
    {
        Console.Out.WriteLine(LaunchOptions.Usage);
        return ExitCodes.Ok;
    }
}
