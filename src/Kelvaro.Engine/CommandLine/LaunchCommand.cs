namespace Kelvaro.Engine.CommandLine;

/// <summary>What the program was asked to do.</summary>
public enum LaunchCommand
{
    Play,
    Run,
    Shot,
    Check,
    Help,
    SoundCheck,
    Monkey,
    Replay,
}
