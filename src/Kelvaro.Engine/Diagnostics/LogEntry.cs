namespace Kelvaro.Engine.Diagnostics;

/// <summary>
/// One line of the log, with the frame and game time it was written at. <see cref="Detail"/>
/// (a stack trace, say) goes to the log file only, never to the player's terminal. <see cref="ToldByHost"/> marks a
/// line the program prints itself as its last word (the error that ended the run), so the terminal shows it once.
/// </summary>
public sealed record LogEntry(LogLevel Level, string Text, long Frame, double Time, string? Detail = null, bool ToldByHost = false);
