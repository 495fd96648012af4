using System.Globalization;
using Kelvaro.Engine.CommandLine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Replays;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Monkey;

/// <summary>
/// Plays a <see cref="HeadlessSession"/> and checks after every frame that nothing went wrong: no error escaped the frame,
/// no error line was logged, every object's position, rotation and scale and every body's velocity is a finite number,
/// the scene holds a bounded number of objects, and what the game checks itself (<see cref="EngineRuntime.RunChecks"/>).
/// The first problem is kept, with the frame it showed in.
/// </summary>
public sealed class RunChecker
{
    /// <summary>A scene may grow to this many times the objects it had when it loaded (plus <see cref="ObjectHeadroom"/>).</summary>
    public const int ObjectGrowth = 4;

    public const int ObjectHeadroom = 500;

    private readonly HeadlessSession session;
    private readonly ErrorLines errors = new();
    private Scene? scene;
    private int sceneObjects;

    public RunChecker(HeadlessSession session)
    {
        this.session = session ?? throw new ArgumentNullException(nameof(session));
        session.Log.AddSink(errors);
    }

    /// <summary>The first problem found, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>The frame (counted over the whole session, from 1) in which <see cref="Problem"/> showed.</summary>
    public long ProblemFrame { get; private set; }

    /// <summary>What escaped a frame, when that was the problem (its stack goes to the log file, not the console).</summary>
    public Exception? Escaped { get; private set; }

    /// <summary>The most objects the running scene held after a frame, over the session.</summary>
    public int MostObjects { get; private set; }

    /// <summary>Runs the frame and checks; false once a problem was found (the frame ran all the same).</summary>
    public bool Step(ReplayFrame frame)
    {
        try
        {
            session.Step(frame);
        }
        catch (Exception e)
        {
            Escaped = e;
            session.Log.Write(LogLevel.Error, $"{e.GetType().Name} escaped the frame: {e.Message}", e.ToString());
            Report($"{e.GetType().Name} escaped the frame: {e.Message}");
            return false;
        }
        if (Problem is not null) return false;
        var rt = session.Runtime;
        string? problem = errors.First is { } line ? "an error was logged: " + line
            : rt.FatalError is { } fatal ? $"the run stopped: {fatal.GetType().Name}: {fatal.Message}"
            : NotFinite(rt) ?? TooMany(rt);
        if (problem is null)
        {
            foreach (var check in rt.RunChecks)
                if ((problem = check.AfterFrame(rt)) is not null) break;
        }
        if (problem is null) return true;
        Report(problem);
        return false;
    }

    private void Report(string problem)
    {
        Problem ??= problem;
        if (ProblemFrame == 0) ProblemFrame = session.Frames;
    }

    private static string? NotFinite(EngineRuntime rt)
    {
        if (rt.Scenes.ActiveScene is not { } s) return null;
        foreach (var o in s.AllObjects())
        {
            var t = o.Transform;
            // each local value is refused unless finite, but a world value can still overflow through its parents
            if (!Finite(t.Position)) return $"'{o.Path}' stands at {Show(t.Position)}";
            if (!Finite(t.LossyScale)) return $"'{o.Path}' has the scale {Show(t.LossyScale)}";
            var q = t.LocalRotation;
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W)) return $"'{o.Path}' has the rotation {q}";
            if (o.GetComponent<Rigidbody2D>() is { } body && (!float.IsFinite(body.Velocity.X) || !float.IsFinite(body.Velocity.Y) || !float.IsFinite(body.AngularVelocity)))
                return $"'{o.Path}' moves at {body.Velocity} turning {body.AngularVelocity}";
        }
        return null;
    }

    private string? TooMany(EngineRuntime rt)
    {
        if (rt.Scenes.ActiveScene is not { } s) return null;
        int n = s.AllObjects().Count();
        MostObjects = Math.Max(MostObjects, n);
        if (!ReferenceEquals(s, scene))
        {
            scene = s;
            sceneObjects = n;
            return null;
        }
        int bound = sceneObjects * ObjectGrowth + ObjectHeadroom;
        return n > bound ? $"scene '{s.Name}' holds {n} objects, more than {bound} ({sceneObjects} when it loaded)" : null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})");

    /// <summary>Keeps the first error line of the session.</summary>
    private sealed class ErrorLines : ILogSink
    {
        public string? First { get; private set; }

        public void Write(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error) First ??= entry.Text;
        }
    }
}
