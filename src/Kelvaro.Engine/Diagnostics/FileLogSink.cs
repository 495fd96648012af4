using System.Globalization;

namespace Kelvaro.Engine.Diagnostics;

/// <summary>
/// Appends lines to a log file. A file that grew past the size limit is moved to "name.1"
/// at start, so the log never grows without bound.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? writer;

    public FileLogSink(string path, long maxBytes = 2_000_000)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (File.Exists(path) && new FileInfo(path).Length > maxBytes)
                File.Move(path, path + ".1", overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
            writer.WriteLine($"--- {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} ---");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writer = null; // a read-only home must not stop the game
        }
    }

    public void Write(LogEntry entry)
    {
        if (writer is null) return;
        writer.WriteLine(StreamLogSink.Format(entry));
        if (entry.Detail is not null) writer.WriteLine(entry.Detail);
    }

    public void Dispose() => writer?.Dispose();
}
