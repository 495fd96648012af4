namespace Kelvaro.Desktop.Tests.Support;

/// <summary>
/// The kelvaro.log a run writes beside its --prefs, read from where it ended when the run started: the information
/// lines, which the console leaves out, are there.
/// </summary>
public sealed class LogFile
{
    private readonly long start;

    public LogFile(string path)
    {
        Path = path;
        start = File.Exists(path) ? new FileInfo(path).Length : 0;
    }

    public string Path { get; }

    /// <summary>The log file of a run with these arguments (beside its --prefs), or null when they name no preferences file.</summary>
    public static LogFile? Beside(IEnumerable<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var list = args.ToList();
        int i = list.IndexOf("--prefs");
        return i < 0 || i + 1 >= list.Count ? null : new LogFile(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(list[i + 1]))!, "kelvaro.log"));
    }

    /// <summary>What the run has written so far.</summary>
    public string Read()
    {
        if (!File.Exists(Path)) return "";
        using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length <= start) return "";
        stream.Seek(start, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
