namespace Kelvaro.Engine.CommandLine;

/// <summary>A wrong command line; its message is the one line the user sees.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }

    public UsageException() { }

    public UsageException(string message, Exception inner) : base(message, inner) { }

    /// <summary>The message already names everything the command takes, so no usage text needs to follow it.</summary>
    public bool ListsOptions { get; init; }
}
