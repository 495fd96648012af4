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
        for (int n = 90; n < 190 && Display is null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { ":" + n, "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.ElapsedMilliseconds < 10000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                xvfb = p;
                Display = ":" + n;
            }
            else
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
        }
        if (Display is null) Problem = "Xvfb did not start";
    }

    public string? Display { get; }

    public string? Problem { get; private set; }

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

    private static string? FindOnPath(string name)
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
