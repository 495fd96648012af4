using System.Globalization;
using System.Text.Json;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Replays;

/// <summary>
/// What a session leaves behind when an error nobody caught ends it: one JSON file with the error and its stack, the
/// log's last lines and the session's replay (its lines as the values of "replay"), so that <c>kelvaro replay</c> can
/// play the report itself.
/// </summary>
public static class CrashReport
{
    public const string Format = "kelvaro-crash";

    public const int Version = 1;

    /// <summary>How many of the log's last lines a report keeps.</summary>
    public const int LogTail = 200;

    /// <summary>Writes the report into <paramref name="folder"/> and gives its path.</summary>
    public static string Write(ReplayFolder folder, Exception error, IReadOnlyList<LogEntry> log, string? replayFile, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(log);
        string path = folder.NewFile(now);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteString("time", now.ToString("o", CultureInfo.InvariantCulture));
            w.WriteStartObject("error");
            w.WriteString("type", error.GetType().FullName);
            w.WriteString("message", error.Message);
            w.WriteString("stack", error.ToString());
            w.WriteEndObject();
            w.WriteStartArray("log");
            for (int i = Math.Max(0, log.Count - LogTail); i < log.Count; i++)
            {
                var e = log[i];
                w.WriteStartObject();
                w.WriteNumber("frame", e.Frame);
                w.WriteString("level", e.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" });
                w.WriteString("text", e.Text);
                if (e.Detail is not null) w.WriteString("detail", e.Detail);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (replayFile is not null) w.WriteString("replayFile", replayFile);
            w.WriteStartArray("replay");
            foreach (string line in ReplayLines(replayFile)) w.WriteRawValue(line, skipInputValidation: true);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        Storage.AtomicFile.WriteAllBytes(path, buffer.ToArray());
        return path;
    }

    /// <summary>The replay's whole lines; one torn by the crash, or a file that cannot be read, ends them.</summary>
    private static IEnumerable<string> ReplayLines(string? file)
    {
        if (file is null) yield break;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            yield break;
        }
        foreach (string line in lines)
        {
            if (!IsJson(line)) yield break;
            yield return line;
        }
    }

    private static bool IsJson(string line)
    {
        try
        {
            Content.Json.JsonCursor.Parse(line, "replay", machineWritten: true);
            return true;
        }
        catch (Content.ContentException)
        {
            return false;
        }
    }
}
