namespace Kelvaro.Engine.Replays;

/// <summary>A replay file that cannot be played: one line naming the file and what is wrong.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException() { }

    public ReplayException(string message) : base(message) { }

    public ReplayException(string message, Exception inner) : base(message, inner) { }
}
