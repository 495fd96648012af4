namespace Kelvaro.Engine.Diagnostics;

/// <summary>
/// One line of the log, with the frame and game time it was written at. <see cref="Detail"/>
/// (a stack trace, say) goes to the log file only, never to the player's terminal.
/// </summary>
public sealed record LogEntry(LogLevel Level, string Text, long Frame, double Time, string? Detail = null);
