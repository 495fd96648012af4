/*
 * Holds the exit codes that tell content errors from other failures.
 */
namespace Kelvaro.Engine.CommandLine;

public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int Content = 2;
    public const int Usage = 64;
}
