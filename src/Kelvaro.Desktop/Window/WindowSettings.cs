using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Content.Json;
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
    public const int MinWidth = ProjectSettings.MinScreenWidth;
    public const int MinHeight = ProjectSettings.MinScreenHeight;
    public const int MaxSide = ProjectSettings.MaxScreenSide;

    public static string PathBeside(string preferencesPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferencesPath)) ?? ".", FileName);

    /// <summary>What the file says, or null when there is none; a damaged file gives one warning and null.</summary>
    public static WindowSettings? Load(string path, Logger log) => Load(path, log, out _);

    /// <summary>
    /// As <see cref="Load(string, Logger)"/>; <paramref name="writable"/> is false for a file the game must leave as it
    /// is (read-only, unreadable, a folder in its place), which <see cref="Save"/> is then not to be asked to replace.
    /// </summary>
    public static WindowSettings? Load(string path, Logger log, out bool writable)
    {
        ArgumentNullException.ThrowIfNull(log);
        var read = SettingsFile.Read(path);
        writable = !read.LeftAlone;
        string? problem = read.Problem;
        if (read.Text is { } text)
        {
            try
            {
                var settings = Parse(text, FileName);
                if (!writable) log.Warning($"Window settings '{path}' are read-only: they are used, and the window's size is not saved.");
                return settings;
            }
            catch (ContentException e)
            {
                problem = e.Message;
            }
        }
        if (problem is null) return null;
        log.Warning(writable
            ? $"Window settings '{path}' are ignored ({problem})."
            : $"Window settings '{path}' are ignored ({problem}): the file is left as it is, and the window's size is not saved.");
        return null;
    }

    /// <summary>Reads the file's text; any problem is a <see cref="ContentException"/> naming <paramref name="file"/> and the field.</summary>
    internal static WindowSettings Parse(string text, string file)
    {
        var root = JsonCursor.Parse(text, file, machineWritten: true);
        if (!root.IsObject) throw root.Error("the top level is not a JSON object");
        root.Properties(); // keys of later versions are let be, but none may stand twice
        int w = root.Required("width").Int(MinWidth, MaxSide);
        int h = root.Required("height").Int(MinHeight, MaxSide);
        bool full = root.Optional("fullscreen")?.Bool() ?? false;
        return new WindowSettings(w, h, full);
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
