using System.Diagnostics;
using System.Text.Json;

namespace Kelvaro.AutoPlayer;

/// <summary>
/// Plays runs: one in this process, or many side by side in child processes of this tool (the engine keeps one
/// running engine per process).
/// </summary>
internal static class Runner
{
    /// <summary>The prefix of the one line a child prints with its result.</summary>
    public const string ResultPrefix = "RESULT ";

    /// <summary>How long a child process may play one run.</summary>
    public static readonly TimeSpan ChildTimeout = TimeSpan.FromMinutes(5);

    public static RunResult Play(RunRequest request)
    {
        using var session = new Session(request.Scene, request.Seed, request.DifficultyLevel, request.ContentDir);
        var player = new Player(session, request.Idle, request.Trace ? Console.Error : null);
        RunResult result;
        try
        {
            result = player.Play(request.Difficulty, request.Seed, request.Seconds);
        }
        finally
        {
            if (request.DumpFile is { } dump) session.WriteDump(dump);
        }
        return result;
    }

    /// <summary>Plays every request, <paramref name="jobs"/> at a time; the results come in the order of the requests.</summary>
    public static List<RunResult> PlayAll(IReadOnlyList<RunRequest> requests, int jobs, Action<RunResult>? done = null)
    {
        var results = new RunResult?[requests.Count];
        if (jobs <= 1 || requests.Count == 1)
        {
            for (int i = 0; i < requests.Count; i++)
            {
                results[i] = Play(requests[i]);
                done?.Invoke(results[i]!);
            }
        }
        else
        {
            var gate = new Lock();
            Parallel.For(0, requests.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                var r = PlayInChild(requests[i]);
                results[i] = r;
                lock (gate) done?.Invoke(r);
            });
        }
        return results.Select(r => r!).ToList();
    }

    private static RunResult PlayInChild(RunRequest request)
    {
        var start = ChildStart();
        foreach (var a in request.ChildArguments()) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the player's child process did not start");
        var errors = child.StandardError.ReadToEndAsync();
        var outputRead = child.StandardOutput.ReadToEndAsync();
        // a run takes seconds; one that hangs is stopped and reported rather than holding up the rest
        if (!child.WaitForExit(ChildTimeout))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return new RunResult(request.Scene, request.Seed, request.Difficulty, request.Idle, Outcome.Error, 0, 0, 0, 0,
                $"the run did not end within {ChildTimeout.TotalMinutes:0} minutes and was stopped");
        }
        string output = outputRead.Result;
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
                return JsonSerializer.Deserialize<RunResult>(line[ResultPrefix.Length..]) ?? throw new InvalidDataException("an empty result");
        }
        return new RunResult(request.Scene, request.Seed, request.Difficulty, request.Idle, Outcome.Error, 0, 0, 0, 0,
            $"the child process ended ({child.ExitCode}) without a result: {Last(errors.Result)}");
    }

    private static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return lines.Length == 0 ? "no message" : lines[^1].Trim();
    }

    // this tool again: its own executable, or the dotnet host with its assembly
    private static ProcessStartInfo ChildStart()
    {
        string dll = typeof(Runner).Assembly.Location;
        string host = Path.Combine(Path.GetDirectoryName(dll)!, Path.GetFileNameWithoutExtension(dll) + (OperatingSystem.IsWindows() ? ".exe" : ""));
        if (File.Exists(host)) return new ProcessStartInfo(host);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet ? dotnet : "dotnet");
        start.ArgumentList.Add(dll);
        return start;
    }
}
