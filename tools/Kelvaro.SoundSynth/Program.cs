/*
 * Passes the arguments to Cli.Run and returns its exit code.
 */
using Kelvaro.SoundSynth;

return Cli.Run(args, Console.Out, Console.Error);
