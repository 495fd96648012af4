/*
 * Starts the built program as a child process for tests and hands back its exit code and both
 * output streams as text. StartInfo picks the launcher and sets arguments, redirection and
 * environment; Run starts the process, gathers lines from both streams as they arrive and waits
 * under a time limit. WindowDriver calls StartInfo alone, because it keeps its process running and
 * stops it itself.
 */
using System.Diagnostics;
using System.Text;

namespace Kelvaro.Desktop.Tests.Support;

/// <summary>Runs the built <c>kelvaro</c> executable (copied beside the tests by the project reference) and collects its output.</summary>
public static class KelvaroProcess
{
    public sealed record Result(int ExitCode, string StdErr, string StdOut)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stderr ---\n{StdErr}\n--- stdout ---\n{StdOut}";
    }

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        string dir = AppContext.BaseDirectory;
        string host = Path.Combine(dir, OperatingSystem.IsWindows() ? "kelvaro.exe" : "kelvaro");
        ProcessStartInfo psi;
        if (File.Exists(host))
        {
            psi = new ProcessStartInfo(host);
        }
        else
        {
            // With no native host beside the tests, dotnet runs the dll, whose path has to come
            // before the caller's arguments.
            psi = new ProcessStartInfo("dotnet");
            psi.ArgumentList.Add(Path.Combine(dir, "kelvaro.dll"));
        }
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        psi.UseShellExecute = false;
        psi.WorkingDirectory = Path.GetTempPath();
        if (env is not null)
        {
            foreach (var (k, v) in env)
            {
                // A null value removes a variable that the child would otherwise inherit from the
                // test process.
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        }
        return psi;
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutMs = 60000)
    {
        using var p = new Process { StartInfo = StartInfo(args, env) };
        var err = new StringBuilder();
        var output = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (err) err.AppendLine(e.Data); };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        // Both streams are read while the child runs; a redirected pipe that fills up unread would
        // block it until the timeout.
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            // Waiting again after the kill lets the remaining stderr lines arrive before they go
            // into the message.
            p.WaitForExit();
            throw new TimeoutException($"kelvaro {string.Join(' ', args)} did not finish in {timeoutMs} ms\n{err}");
        }
        p.WaitForExit(); // drains the redirected output
        return new Result(p.ExitCode, err.ToString(), output.ToString());
    }
}
