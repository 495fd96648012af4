using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Content.Json;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Storage;

/// <summary>
/// Integers, floats and texts by key, kept in one JSON file. Changes are written at the end of the
/// frame in which they happen (<see cref="Flush"/>) and at exit, atomically. A damaged file is set aside
/// under a timestamped name and the defaults apply. A file the game may not write (read-only, unreadable,
/// or a folder in its place) is left exactly as it is: play goes on with the changes kept in memory.
/// Each of these is one warning naming the file; so is a write that fails, however often it fails again.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private Logger? log;
    private bool leftAlone;
    private bool writeFailing;

    /// <summary>A store kept in memory only (no file).</summary>
    public PreferenceStore() { }

    private PreferenceStore(string path, Logger? log)
    {
        FilePath = path;
        this.log = log;
    }

    public string? FilePath { get; }

    /// <summary>Gives a store made without a log (one kept in memory) the running engine's, for its warnings.</summary>
    internal void UseLog(Logger engineLog) => log ??= engineLog;

    public bool IsDirty { get; private set; }

    /// <summary>Whether changes reach the file; false for a store in memory and for a file the game leaves alone.</summary>
    public bool SavesToFile => FilePath is not null && !leftAlone;

    /// <summary>Opens the store at <paramref name="path"/>, reading what is there.</summary>
    public static PreferenceStore Open(string path, Logger? log, Func<DateTime>? now = null)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), log);
        store.Load(now ?? (() => DateTime.Now));
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        floats.TryGetValue(key, out float v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (!Writable(key, null)) return;
        RemoveOthers(key, ints);
        if (ints.TryGetValue(key, out int old) && old == value) return;
        ints[key] = value;
        IsDirty = true;
    }

    /// <summary>A number that is not finite cannot be written to the file: it is refused with a warning and the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!Writable(key, float.IsFinite(value) ? null : value.ToString(CultureInfo.InvariantCulture) + " is not a finite number")) return;
        RemoveOthers(key, floats);
        if (floats.TryGetValue(key, out float old) && old.Equals(value)) return;
        floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (!Writable(key, IsWellFormed(value) ? null : "the text holds half a character (a lone surrogate)")) return;
        RemoveOthers(key, strings);
        if (strings.TryGetValue(key, out string? old) && old == value) return;
        strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) IsDirty = true;
    }

    /// <summary>
    /// Whether a change may be held: only what the file can take back unchanged is, so that a flush at the end of a
    /// frame never fails on it and what the game reads is what the next start reads.
    /// </summary>
    private bool Writable(string key, string? valueProblem)
    {
        string? problem = IsWellFormed(key) ? valueProblem : "the key holds half a character (a lone surrogate)";
        if (problem is null) return true;
        log?.Warning($"Preference '{key}' was not changed: {problem}; the old value is kept.");
        return false;
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 == text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
            i++;
        }
        return true;
    }

    /// <summary>Every key with its value, for the run dump.</summary>
    public SortedDictionary<string, object> Snapshot()
    {
        var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in ints) all[k] = v;
        foreach (var (k, v) in floats) all[k] = v;
        foreach (var (k, v) in strings) all[k] = v;
        return all;
    }

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void Flush()
    {
        if (!IsDirty || FilePath is null) return;
        IsDirty = false; // a failed write is tried again at the next change, not every frame
        if (leftAlone) return;
        try
        {
            AtomicFile.WriteAllText(FilePath, Serialize());
            if (writeFailing) log?.Info($"Preferences saved to '{FilePath}' again.");
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a read-only folder fails every write: one warning until a write goes through again.
            if (!writeFailing) log?.Warning($"Preferences could not be saved to '{FilePath}' ({e.Message}); play goes on and the changes are kept in memory.");
            writeFailing = true;
        }
    }

    internal string Serialize()
    {
        var root = new JsonObject
        {
            ["int"] = ToObject(ints, v => JsonValue.Create(v)),
            ["float"] = ToObject(floats, v => JsonValue.Create(v)),
            ["string"] = ToObject(strings, v => JsonValue.Create(v)),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> map, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var key in map.Keys.Order(StringComparer.Ordinal)) o[key] = make(map[key]);
        return o;
    }

    private void RemoveOthers<T>(string key, Dictionary<string, T> keep)
    {
        if (!ReferenceEquals(keep, ints) && ints.Remove(key)) IsDirty = true;
        if (!ReferenceEquals(keep, floats) && floats.Remove(key)) IsDirty = true;
        if (!ReferenceEquals(keep, strings) && strings.Remove(key)) IsDirty = true;
    }

    private void Load(Func<DateTime> now)
    {
        if (FilePath is null) return;
        var read = SettingsFile.Read(FilePath);
        leftAlone = read.LeftAlone;
        if (read.Text is null && read.Problem is null) return; // no file yet
        string? problem = read.Problem ?? Parse(read.Text!);
        if (problem is not null)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
        }
        if (leftAlone)
        {
            string what = problem is null ? "is read-only" : $"could not be read ({problem})";
            string values = problem is null ? "its values are used" : "the defaults are used";
            log?.Warning($"Preferences file '{FilePath}' {what}: it is left as it is, {values}, and this session's changes are kept in memory only.");
            return;
        }
        if (problem is null) return;
        string? aside = SettingsFile.SetAside(FilePath, now, out string? failure);
        if (aside is not null)
        {
            log?.Warning($"Preferences file '{FilePath}' could not be read ({problem}); it was kept as '{aside}' and the defaults are used.");
            return;
        }
        // Not set aside, so not replaced either: the damaged file stays for whoever wants to look at it.
        leftAlone = true;
        log?.Warning($"Preferences file '{FilePath}' could not be read ({problem}) and could not be set aside ({failure}); it is left as it is, the defaults are used, and this session's changes are kept in memory only.");
    }

    /// <summary>Fills the maps from the file text; returns what is wrong, or null when it is fine.</summary>
    private string? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "the file is empty";
        try
        {
            var root = JsonCursor.Parse(text, Path.GetFileName(FilePath!), machineWritten: true);
            if (!root.IsObject) throw root.Error("the top level is not a JSON object");
            foreach (var section in root.OnlyKeys(["int", "float", "string"], "unknown section (expected int, float or string)").Properties())
            {
                if (!section.IsObject) throw section.Error("a section is an object of values by key");
                foreach (var value in section.Properties())
                {
                    switch (section.Key)
                    {
                        case "int": ints[value.Key!] = value.Int(); break;
                        case "float": floats[value.Key!] = value.Float(); break;
                        default: strings[value.Key!] = value.String(); break;
                    }
                }
            }
            return null;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
    }
}
