using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kelvaro.Desktop.Tests.Support;

/// <summary>
/// A display for window tests: the one in DISPLAY, else an Xvfb this fixture starts (and stops). Without either, the
/// tests skip themselves, or fail when KELVARO_REQUIRE_WINDOW=1.
/// </summary>
public sealed class WindowEnvironment : IDisposable
{
    public const string RequireVariable = "KELVARO_REQUIRE_WINDOW";
    private readonly Process? xvfb;

    public WindowEnvironment()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            Display = display;
            return;
        }
        if (!OperatingSystem.IsLinux())
        {
            Problem = "window tests run on Linux with X (Xvfb)";
            return;
        }
        string? exe = FindOnPath("Xvfb");
        if (exe is null)
        {
            Problem = "Xvfb is not installed (no DISPLAY either)";
            return;
        }
        (xvfb, Display, Problem) = StartXvfb(exe);
    }

    public string? Display { get; }

    /// <summary>Whether the display is an Xvfb this fixture started, which tests may drive (mouse, focus) without disturbing anyone.</summary>
    public bool OwnServer => xvfb is not null;

    public string? Problem { get; }

    /// <summary>
    /// Starts Xvfb on a display number it picks itself and reports on its standard output once it takes connections.
    /// The server claims that number through its own lock file, so two test runs starting at once never share a server,
    /// and a fixture never adopts a server that some other process started.
    /// </summary>
    private static (Process? Server, string? Display, string? Problem) StartXvfb(string exe)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (null, null, "Xvfb could not be started: " + e.Message);
        }
        var err = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (err) err.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        string? problem = null;
        if (!line.Wait(TimeSpan.FromSeconds(10))) problem = "Xvfb reported no display in 10 s";
        else if (line.Result is not { } text) problem = "Xvfb stopped before it took connections";
        else if (!int.TryParse(text.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            problem = $"Xvfb reported '{text}' instead of a display number";
        else
            return (p, ":" + n, null);
        try
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        string said;
        lock (err) said = err.ToString().Trim();
        p.Dispose();
        return (null, null, said.Length == 0 ? problem : $"{problem}: {said.Split('\n')[^1]}");
    }

    /// <summary>Skips the calling test when there is no display (fails instead when a window is required).</summary>
    public void RequireDisplay()
    {
        if (Display is not null) return;
        string why = "no display for window tests: " + Problem;
        if (Environment.GetEnvironmentVariable(RequireVariable) == "1") Assert.Fail(why + $" ({RequireVariable}=1)");
        Assert.Skip(why);
    }

    public Dictionary<string, string?> Env(IDictionary<string, string?>? more = null)
    {
        var env = new Dictionary<string, string?>(StringComparer.Ordinal) { ["DISPLAY"] = Display };
        if (more is not null)
            foreach (var (k, v) in more) env[k] = v;
        return env;
    }

    internal static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            if (!xvfb.HasExited)
            {
                Terminate(xvfb); // a terminated Xvfb removes its lock file and socket; a killed one leaves them
                if (!xvfb.WaitForExit(5000)) xvfb.Kill();
            }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    private static extern int SysKill(int pid, int signal);

    /// <summary>Asks a process to close as Ctrl+C would (SIGTERM).</summary>
    public static void Terminate(Process p)
    {
        ArgumentNullException.ThrowIfNull(p);
        _ = SysKill(p.Id, 15);
    }
}
