namespace Kelvaro.Engine.Diagnostics;

/// <summary>
/// Fans log lines out to its sinks and keeps the most recent lines in memory
/// (tests and the run dump read them from there).
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = new();
    private readonly List<LogEntry> memory = new();
    private readonly int memoryLimit;
    private readonly Lock gate = new();
    private bool writing;

    public Logger(int memoryLimit = 20000) => this.memoryLimit = memoryLimit;

    /// <summary>Supplies the frame and game time stamped on each line.</summary>
    public Func<(long Frame, double Time)>? Stamp { get; set; }

    public IReadOnlyList<LogEntry> Entries => memory;

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string? text, string? detail = null, bool toldByHost = false)
    {
        var (frame, time) = Stamp?.Invoke() ?? (0, 0);
        var entry = new LogEntry(level, text ?? "", frame, time, detail, toldByHost);
        // Workers log while the window opens (the sound device, the font, the engine's start): one entry at a time.
        lock (gate)
        {
            if (memory.Count >= memoryLimit) memory.RemoveRange(0, memoryLimit / 10);
            memory.Add(entry);
            if (writing) return; // a sink that logs must not recurse
            writing = true;
            try
            {
                foreach (var sink in sinks)
                {
                    try { sink.Write(entry); }
                    catch (IOException) { }
                }
            }
            finally { writing = false; }
        }
    }

    public void Clear()
    {
        lock (gate) memory.Clear();
    }
}
