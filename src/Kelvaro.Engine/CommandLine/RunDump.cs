/*
 * Turns the engine's state at the end of a run into one indented JSON object and saves it.
 * TryWrite wraps Write for commands: it turns a file failure into a console line and false, which
 * ReplayRunner maps to a failed exit code. Write passes a memory-backed writer to WriteTo, which
 * emits the sections in a fixed order and calls WriteObject for each scene object. ReplayRunner
 * calls this before ending its session.
 */
using System.Text.Json;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.CommandLine;

/// <summary>
/// The JSON record of a run's final state: scene, frame, time, time scale, every object, the
/// preferences, the sounds played and the log. Subsystems add fields through <see cref="IDumpContributor"/>.
/// </summary>
public static class RunDump
{
    public static void Write(EngineRuntime rt, string path, string? error)
    {
        ArgumentNullException.ThrowIfNull(rt);
        using var stream = new MemoryStream();
        // The inner using disposes the writer, which flushes its buffered JSON into the stream;
        // ToArray before that could return a truncated document. If WriteTo throws, the file has
        // not been touched.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            WriteTo(rt, w, error);
        }
        Storage.AtomicFile.WriteAllBytes(path, stream.ToArray());
    }

    /// <summary>Writes the dump of a command's run; false, with one line on <paramref name="console"/>, when it cannot be written.</summary>
    public static bool TryWrite(EngineRuntime rt, string path, string? error, TextWriter console)
    {
        ArgumentNullException.ThrowIfNull(console);
        // Only I/O and access failures become false; any other exception, such as one from a
        // contributor, reaches the caller.
        try
        {
            Write(rt, path, error);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"kelvaro: the dump '{path}' cannot be written: {e.Message}");
            return false;
        }
    }

    public static void WriteTo(EngineRuntime rt, Utf8JsonWriter w, string? error)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(w);
        var scene = rt.Scenes.ActiveScene;
        w.WriteStartObject();
        // With no active scene the dump keeps its shape: an empty name, build index -1 and an
        // empty objects list.
        w.WriteString("scene", scene?.Name ?? "");
        w.WriteNumber("buildIndex", scene?.BuildIndex ?? -1);
        w.WriteNumber("frame", rt.Time.FrameCount);
        // Four decimals, so 1.23456 is written as 1.2346.
        w.WriteNumber("time", Math.Round(rt.Time.GameTime, 4));
        w.WriteNumber("timeScale", rt.Time.TimeScale);
        if (error is not null) w.WriteString("error", error);
        // Contributors write inside the still open root object, so each must add named properties
        // and close whatever it opens.
        foreach (var c in rt.DumpContributors) c.WriteTop(w);

        w.WriteStartArray("objects");
        if (scene is not null)
        {
            foreach (var o in scene.AllObjects()) WriteObject(rt, o, w);
        }
        w.WriteEndArray();

        w.WriteStartObject("prefs");
        foreach (var (k, v) in rt.Prefs.Snapshot())
        {
            // Int and float stay JSON numbers; other preference values become strings through
            // ToString.
            switch (v)
            {
                case int i: w.WriteNumber(k, i); break;
                case float f: w.WriteNumber(k, f); break;
                default: w.WriteString(k, v.ToString()); break;
            }
        }
        w.WriteEndObject();

        w.WriteStartArray("sounds");
        foreach (var s in rt.Audio.Played)
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(s.Time, 4));
            w.WriteString("name", s.Name);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("log");
        foreach (var e in rt.Log.Entries)
        {
            w.WriteStartObject();
            w.WriteString("level", e.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" });
            w.WriteString("text", e.Text);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteObject(EngineRuntime rt, SceneObject o, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("path", o.Path);
        w.WriteString("name", o.Name);
        w.WriteString("tag", o.Tag);
        w.WriteString("layer", rt.Content.Project.LayerName(o.Layer));
        w.WriteBoolean("activeSelf", o.ActiveSelf);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        WriteVector(w, "position", o.Transform.Position);
        WriteVector(w, "scale", o.Transform.LocalScale);
        w.WriteStartArray("components");
        // Gives the name the component was registered under, or the plain type name if it has
        // none.
        foreach (var c in o.Components) w.WriteStringValue(rt.Content.Registry.NameOf(c.GetType()));
        w.WriteEndArray();
        // Runs before the object closes, so contributed fields sit beside the built-in ones.
        foreach (var c in rt.DumpContributors) c.WriteObject(o, w);
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(MathF.Round(v.X, 4));
        w.WriteNumberValue(MathF.Round(v.Y, 4));
        w.WriteNumberValue(MathF.Round(v.Z, 4));
        w.WriteEndArray();
    }
}
