/*
 * Drops entries below the minimum level, writes the others as one prefixed line and flushes after
 * each. Format is static so that FileLogSink produces the same line layout.
 */
namespace Kelvaro.Engine.Diagnostics;

/// <summary>Writes "[level] text" lines to a text writer such as standard error.</summary>
public sealed class StreamLogSink : ILogSink
{
    private readonly TextWriter writer;
    private readonly LogLevel minimum;

    public StreamLogSink(TextWriter writer, LogLevel minimum = LogLevel.Info)
    {
        this.writer = writer;
        this.minimum = minimum;
    }

    public void Write(LogEntry entry)
    {
        if (entry.Level < minimum || entry.ToldByHost) return;
        writer.WriteLine(Format(entry));
        writer.Flush();
    }

    /// <summary>
    /// A level other than Warning or Error falls through to the "[info]" prefix.
    /// </summary>
    public static string Format(LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => "[warning] " + entry.Text,
        LogLevel.Error => "[error] " + entry.Text,
        _ => "[info] " + entry.Text,
    };
}
