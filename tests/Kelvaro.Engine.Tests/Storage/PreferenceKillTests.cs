/*
 * Runs the preference writer as a separate dotnet process, kills it, and reopens its file in this
 * process to judge what survived. RunAndKill collects the "change" and "saved" lines the writer
 * prints; KillOver compares the last announced change with the file and repeats this on the same
 * folder, so each run starts from what the previous kill left. Folders are worked on in parallel,
 * and failures travel back as text in a tuple for the test to assert once all are done.
 */
using System.Diagnostics;
using System.Globalization;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Storage;
using Churn = Kelvaro.PrefsChurn.Program;

namespace Kelvaro.Engine.Tests.Storage;

/// <summary>
/// A process that changes and saves preferences without pause is killed (SIGKILL) at random moments, 200 times over
/// four folders at once; every next start finds the state before or after the last change the process announced,
/// whole, and leaves no temporary file behind.
/// </summary>
public sealed class PreferenceKillTests : IDisposable
{
    private const int Folders = 4;
    private const int KillsPerFolder = 50;
    private readonly string root = Path.Combine(Path.GetTempPath(), "kelvaro-kills-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that cannot be removed does not turn a finished test into a failure.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_process_killed_at_any_moment_leaves_the_state_before_or_after_its_last_change_and_no_temporary_file()
    {
        var outcomes = new (int Kills, int TemporariesLeft, string? Failure)[Folders];
        // Each worker writes only its own array slot, so the results need no lock.
        Parallel.For(0, Folders, new ParallelOptions { MaxDegreeOfParallelism = Folders }, i => outcomes[i] = KillOver(i));

        // Failures are asserted before the count, because a folder that stops early also lowers
        // the sum and its message says more.
        Assert.All(outcomes, o => Assert.True(o.Failure is null, o.Failure));
        Assert.Equal(Folders * KillsPerFolder, outcomes.Sum(o => o.Kills));
        TestContext.Current.TestOutputHelper?.WriteLine($"{outcomes.Sum(o => o.TemporariesLeft)} of {Folders * KillsPerFolder} kills left a temporary file, removed at the next start");
    }

    private (int Kills, int TemporariesLeft, string? Failure) KillOver(int folder)
    {
        string dir = Path.Combine(root, folder.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        string prefs = Path.Combine(dir, "prefs.json");
        // A fixed seed per folder repeats the same delays on each run, though process timing still
        // varies.
        var random = new Random(1000 + folder);
        int left = 0;
        for (int kill = 1; kill <= KillsPerFolder; kill++)
        {
            var (announced, stdout) = RunAndKill(prefs, random.Next(0, 40));
            // Returns kill - 1 because this round produced nothing to check.
            if (announced is null) return (kill - 1, left, $"folder {folder}, kill {kill}: the process announced no change\n{stdout}");
            // Counted before the store is opened, since opening removes the leftovers.
            left += Directory.GetFiles(dir, "*.tmp").Length;

            var log = new Logger();
            var next = PreferenceStore.Open(prefs, log);

            string where = $"folder {folder}, kill {kill}, last change announced {announced}";
            // Any log entry counts as failure: a half-written file would show up here as a
            // warning.
            if (log.Entries.Count > 0) return (kill, left, $"{where}: {log.Entries[0].Text}");
            int n = next.GetInt("n");
            // A change is announced before its save is complete. With change 8 announced, the file
            // may hold 8, or 7 if the kill came before the new file took its place.
            if (n != announced && n != announced - 1) return (kill, left, $"{where}: the file holds {n}");
            // Both other values derive from n, so n = 7 requires f = 3.5 and the text for 7;
            // anything else mixes two saves.
            if (n > 0 && (next.GetString("s") != Churn.TextFor(n) || next.GetFloat("f") != n * 0.5f))
                return (kill, left, $"{where}: the values of {n} are mixed with others");
            // Only prefs.json itself may remain.
            if (Directory.GetFiles(dir).Length != 1) return (kill, left, $"{where}: left {string.Join(", ", Directory.GetFiles(dir))}");
        }
        return (KillsPerFolder, left, null);
    }

    /// <summary>Starts the process, lets it change and save for <paramref name="ms"/> ms after its first save, and kills it.</summary>
    private static (int? LastAnnounced, string Output) RunAndKill(string prefs, int ms)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvaro.PrefsChurn.dll"));
        psi.ArgumentList.Add(prefs);
        using var p = Process.Start(psi)!;
        var lines = new List<string>();
        var firstSave = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // Output arrives on another thread, so the list is locked here and when it is read.
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("saved ", StringComparison.Ordinal)) firstSave.Set();
        };
        p.BeginOutputReadLine();
        // Waiting for a first save puts the kill inside the change-and-save loop instead of
        // runtime startup; the limit keeps a silent process from hanging the test.
        firstSave.Wait(TimeSpan.FromSeconds(30));
        Thread.Sleep(ms);
        p.Kill(); // SIGKILL: no handler, no flush
        // Without a timeout this also waits for the redirected output to end, so the last
        // announced change is in the list before it is read.
        p.WaitForExit();
        lock (lines)
        {
            var last = lines.LastOrDefault(l => l.StartsWith("change ", StringComparison.Ordinal));
            return (last is null ? null : int.Parse(last["change ".Length..], CultureInfo.InvariantCulture), string.Join('\n', lines.TakeLast(5)));
        }
    }
}
