using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Storage;

namespace Kelvaro.Desktop.Window;

/// <summary>
/// The window's size and fullscreen state between runs, in <c>window.json</c> beside the preferences file.
/// The size is the windowed size, also while fullscreen, so leaving fullscreen gives the user's window back.
/// </summary>
public sealed record WindowSettings(int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    public const int MinWidth = 200;
    public const int MinHeight = 150;
    public const int MaxSide = 8192;

    public static string PathBeside(string preferencesPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferencesPath)) ?? ".", FileName);

    /// <summary>What the file says, or null when there is none; a damaged file gives one warning and null.</summary>
    public static WindowSettings? Load(string path, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!File.Exists(path)) return null;
        string? problem;
        WindowSettings? result = null;
        try
        {
            (result, problem) = Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null) return result;
        log.Warning($"Window settings '{path}' are ignored ({problem}).");
        return null;
    }

    internal static (WindowSettings? Settings, string? Problem) Parse(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            return (null, "not valid JSON: " + e.Message);
        }
        if (root is not JsonObject o) return (null, "the top level is not a JSON object");
        try
        {
            int w = o["width"]?.GetValue<int>() ?? throw new FormatException("no width");
            int h = o["height"]?.GetValue<int>() ?? throw new FormatException("no height");
            bool full = o["fullscreen"]?.GetValue<bool>() ?? false;
            if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return (null, $"the size {w}x{h} is out of range");
            return (new WindowSettings(w, h, full), null);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            return (null, e.Message);
        }
    }

    /// <summary>Writes the file atomically; a failure is a warning, never a crash at exit.</summary>
    public void Save(string path, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var o = new JsonObject
        {
            ["width"] = Math.Clamp(Width, MinWidth, MaxSide),
            ["height"] = Math.Clamp(Height, MinHeight, MaxSide),
            ["fullscreen"] = Fullscreen,
        };
        try
        {
            AtomicFile.WriteAllText(path, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window settings could not be saved to '{path}': {e.Message}");
        }
    }
}
