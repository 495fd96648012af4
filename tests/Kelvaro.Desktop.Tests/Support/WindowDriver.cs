using System.Diagnostics;
using System.Text;

namespace Kelvaro.Desktop.Tests.Support;

/// <summary>
/// The real window playing (with --dev) on the tests' own Xvfb, driven by xdotool. Its log is what it wrote to
/// standard error (warnings and errors) and to the log file beside its --prefs (every line) since it started.
/// <see cref="Picture"/> takes the developer's screenshot (F12) and gives its file.
/// </summary>
public sealed class WindowDriver : IDisposable
{
    private readonly Process game;
    private readonly StringBuilder err = new();
    private readonly string xdotool;
    private readonly string display;
    private readonly LogFile? logFile;
    private int pictures;

    private WindowDriver(string xdotool, WindowEnvironment env, IEnumerable<string> args)
    {
        this.xdotool = xdotool;
        display = env.Display!;
        logFile = LogFile.Beside(args);
        game = new Process { StartInfo = KelvaroProcess.StartInfo(args, env.Env()) };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (err) err.AppendLine(e.Data); };
        game.OutputDataReceived += (_, _) => { };
        game.Start();
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
    }

    /// <summary>Starts the game, or skips the test when it cannot drive a window of its own (fails with KELVARO_REQUIRE_WINDOW=1).</summary>
    public static WindowDriver Start(WindowEnvironment env, IEnumerable<string> args)
    {
        ArgumentNullException.ThrowIfNull(env);
        env.RequireDisplay();
        if (!env.OwnServer) Assert.Skip("this test moves the mouse and the focus: it runs only on an Xvfb of its own (unset DISPLAY)");
        if (WindowEnvironment.FindOnPath("xdotool") is not { } exe)
        {
            const string why = "xdotool is not installed";
            if (Environment.GetEnvironmentVariable(WindowEnvironment.RequireVariable) == "1") Assert.Fail(why + $" ({WindowEnvironment.RequireVariable}=1)");
            Assert.Skip(why);
            throw new InvalidOperationException(why);
        }
        var d = new WindowDriver(exe, env, args);
        try
        {
            Assert.True(WaitFor(() => d.Log.Contains("[info] Window ", StringComparison.Ordinal)), "the window never came up:\n" + d.Log);
            d.Window = d.Xdo("search", "--sync", "--pid", d.game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            d.Root = d.Xdo("search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();
        }
        catch
        {
            d.Dispose();
            throw;
        }
        return d;
    }

    public string Log
    {
        get
        {
            string console;
            lock (err) console = err.ToString();
            return console + (logFile?.Read() ?? "");
        }
    }

    /// <summary>The game's X window id.</summary>
    public string Window { get; private set; } = "";

    /// <summary>The root window, to give the focus to something else.</summary>
    public string Root { get; private set; } = "";

    public string Xdo(params string[] args)
    {
        var (code, output, error) = RunXdo(args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed ({code}): {error}");
        return output;
    }

    /// <summary>An xdotool command whose refusal by the X server is no fault of the game's (a focus the server declines).</summary>
    public bool TryXdo(params string[] args) => RunXdo(args).Code == 0;

    private (int Code, string Output, string Error) RunXdo(string[] args)
    {
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var x = Process.Start(psi)!;
        var output = x.StandardOutput.ReadToEndAsync();
        var error = x.StandardError.ReadToEndAsync();
        if (!x.WaitForExit(15000))
        {
            x.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        return (x.ExitCode, output.Result, error.Result);
    }

    /// <summary>Moves the mouse to a point of the window's client area.</summary>
    public void MoveTo(int x, int y) =>
        Xdo("mousemove", "--window", Window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Presses F12 and waits for the window picture it saves.</summary>
    public string Picture() => TryPicture(30000) ?? throw new Xunit.Sdk.XunitException("no window picture was saved:\n" + Log);

    /// <summary>Presses F12 and waits up to <paramref name="ms"/> for the picture; null when none came (a key sent before the window took the keys is lost).</summary>
    public string? TryPicture(int ms)
    {
        int before = pictures;
        Xdo("key", "F12");
        if (!WaitFor(() => Lines("Window picture").Count > before, ms)) return null;
        string line = Lines("Window picture")[before];
        pictures = Lines("Window picture").Count;
        return line[(line.IndexOf('\'', StringComparison.Ordinal) + 1)..line.LastIndexOf('\'')];
    }

    private List<string> Lines(string containing) => Log.Split('\n').Where(l => l.Contains(containing, StringComparison.Ordinal)).ToList();

    public static bool WaitFor(Func<bool> condition, int ms = 30000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > ms) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>Closes the game as Ctrl+C would, waits for it and gives its exit code.</summary>
    public int Close()
    {
        Dispose();
        return exitCode ?? -1;
    }

    private int? exitCode;

    /// <summary>Closes the game as Ctrl+C would and waits for it.</summary>
    public void Dispose()
    {
        if (exitCode is not null) return;
        try
        {
            if (!game.HasExited)
            {
                WindowEnvironment.Terminate(game);
                if (!game.WaitForExit(30000)) game.Kill(entireProcessTree: true);
            }
            game.WaitForExit();
            exitCode = game.ExitCode;
        }
        catch (InvalidOperationException) { }
        exitCode ??= -1;
        game.Dispose();
    }
}
